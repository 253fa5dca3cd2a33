using TwinFronts.Engine;

namespace TwinFronts.Cli;

public static partial class Replay
{
    /// <summary>A replay being played back, one step at a time.</summary>
    public sealed class Player
    {
        private readonly BinaryReader _reader;
        private readonly StepInput _current = Blank();
        private long _same;
        private long _served;
        private readonly string _shown;

        internal Player(ReplayStart start, long stepCount, BinaryReader reader, string shown)
        {
            Start = start;
            StepCount = stepCount;
            _reader = reader;
            _shown = shown;
            _same = (long)ReadVarint(reader);
        }

        public ReplayStart Start { get; }

        public long StepCount { get; }

        public long StepsPlayed => _served;

        /// <summary>The input of the next step; false once every recorded step has been given.</summary>
        public bool Next(out StepInput step)
        {
            step = _current;
            if (_served >= StepCount)
                return false;
            try
            {
                // A run of unchanged steps repeats the last input; after it comes the next change and the run that follows it.
                if (_same > 0)
                {
                    _same--;
                }
                else
                {
                    ReadStep(_reader, _current);
                    _same = (long)ReadVarint(_reader);
                }
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or OverflowException)
            {
                throw Damaged(_shown, e);
            }
            _served++;
            return true;
        }
    }
}
