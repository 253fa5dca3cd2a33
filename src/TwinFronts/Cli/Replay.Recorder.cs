/*
 * Turns the steps of a run into the bytes of a replay file. Add appends to a step stream held in
 * memory; ToBytes puts the run's start in front of that stream, compresses both and adds the
 * header; Write puts the result on disk. The stream alternates a count of unchanged steps with one
 * changed step, and the count still open is added only when the file is made. ToBytes leaves the
 * recording as it was, so more steps can follow.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using TwinFronts.Engine;

namespace TwinFronts.Cli;

public static partial class Replay
{
    /// <summary>Collects the steps of a run as it plays; <see cref="Write"/> makes the file.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The memory stream holds nothing but its array, which goes with the recorder.")]
    public sealed class Recorder
    {
        private readonly MemoryStream _steps = new();
        private readonly StepInput _previous = Blank();
        /// <summary>
        /// Steps equal to _previous that are not yet in _steps.
        /// </summary>
        private long _same;

        /// <param name="build">The build the file names as its recorder; null is the running one.</param>
        public Recorder(ReplayStart start, GameBuildId? build = null)
        {
            ArgumentNullException.ThrowIfNull(start);
            Start = start;
            Build = build ?? GameBuildId.Current;
        }

        public ReplayStart Start { get; }

        public GameBuildId Build { get; }

        public long StepCount { get; private set; }

        /// <summary>Adds the input one step began with.</summary>
        public void Add(StepInput step)
        {
            ArgumentNullException.ThrowIfNull(step);
            StepCount++;
            int changed = Changes(_previous, step);
            if (changed == 0)
            {
                _same++;
                return;
            }
            // The count goes out even when it is 0, since the player expects one before each
            // change. Two blank steps and then a key held for three give 2, the change, and an
            // open count of 2.
            WriteVarint(_steps, (ulong)_same);
            _same = 0;
            WriteStep(_steps, changed, step);
            // The player builds each step on top of the last one, so the next comparison must be
            // against this step.
            step.CopyTo(_previous);
        }

        /// <summary>The whole file, as <see cref="Replay.Read"/> takes it.</summary>
        public byte[] ToBytes()
        {
            using var body = new MemoryStream();
            using (var brotli = new BrotliStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var w = new BinaryWriter(brotli, Encoding.UTF8, leaveOpen: true);
                w.Write(Build.Version);
                w.Write(Build.Code);
                w.Write(Start.Seed);
                // The flag keeps a null scene apart from an empty one; the string follows either
                // way, so the layout stays fixed.
                w.Write(Start.Scene != null);
                w.Write(Start.Scene ?? string.Empty);
                w.Write((byte)Start.Ads);
                w.Write(Start.Autoplay);
                w.Write((byte)Start.Profile);
                w.Write(Start.Tester);
                w.Write(Start.Store.Count);
                foreach (var (key, value) in Start.Store)
                {
                    w.Write(key);
                    w.Write((byte)value.Kind);
                    switch (value.Kind)
                    {
                        case StoredKind.Int:
                            w.Write(value.Int);
                            break;
                        case StoredKind.Float:
                            w.Write(value.Float);
                            break;
                        default:
                            w.Write(value.String ?? string.Empty);
                            break;
                    }
                }
                w.Write(StepCount);
                w.Flush();
                _steps.WriteTo(brotli);
                // Closes the stream with the open count, which the player reads after the last
                // change.
                WriteVarint(brotli, (ulong)_same);
            }
            // Brotli writes its last block when disposed, so the body is complete only from here.
            var bytes = body.ToArray();
            var file = new byte[HeaderLength + bytes.Length];
            Magic.CopyTo(file);
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), Version);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), bytes.Length);
            // The hash covers the compressed bytes, so Parse can check them before unpacking
            // anything.
            SHA256.HashData(bytes, file.AsSpan(14, 32));
            bytes.CopyTo(file, HeaderLength);
            return file;
        }

        /// <summary>Writes the file whole or not at all: a temporary file beside it, then a rename.</summary>
        public void Write(string path)
        {
            var full = Path.GetFullPath(path);
            var temp = full + ".tmp";
            var bytes = ToBytes();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                stream.Write(bytes);
                // The bytes must reach the disk before the rename gives them the final name.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
    }
}
