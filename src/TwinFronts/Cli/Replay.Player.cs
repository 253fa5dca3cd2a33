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

        internal Player(ReplayStart start, GameBuildId? recordedBy, long stepCount, BinaryReader reader, string shown)
        {
            Start = start;
            RecordedBy = recordedBy;
            StepCount = stepCount;
            _reader = reader;
            _shown = shown;
            _same = (long)ReadVarint(reader);
        }

        public ReplayStart Start { get; }

        /// <summary>The build that recorded the replay; null for a file of the first format, which does not say.</summary>
        public GameBuildId? RecordedBy { get; }

        public long StepCount { get; }

        public long StepsPlayed => _served;

        /// <summary>
        /// The line to show before the replay plays on this build when another build recorded it, or
        /// its file does not say which; null when this build recorded it. It plays either way: a
        /// report sent from an older build must stay watchable on a newer one.
        /// </summary>
        public string? BuildNotice(GameBuildId playing)
        {
            ArgumentNullException.ThrowIfNull(playing);
            if (RecordedBy == playing)
                return null;
            var which = RecordedBy == null
                ? $"{_shown} does not say which build of Twin Fronts recorded it (an older replay format); this one is {playing}"
                : $"{_shown} was recorded by another build of Twin Fronts ({RecordedBy}) than this one ({playing})";
            return Printable.Line($"--replay: {which}; it plays, but it may play out differently");
        }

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
