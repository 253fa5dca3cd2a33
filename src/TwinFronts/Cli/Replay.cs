using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Cli;

/// <summary>A replay file that cannot be played: the one line the command line prints for it.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException()
    {
    }

    public ReplayFileException(string message)
        : base(message)
    {
    }

    public ReplayFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>How a recorded run began: everything beside the input that decides how it plays.</summary>
public sealed record ReplayStart(int Seed, string? Scene, AdsMode Ads, bool Autoplay, BotProfile Profile, bool Tester, IReadOnlyList<KeyValuePair<string, StoredValue>> Store);

/// <summary>
/// A recorded run: how it began and the input of every logic step. The file is a fixed header
/// (a magic word, the format's version, the body's length and its SHA-256) and a Brotli-compressed
/// body. Each step's input is written as the fields that changed since the step before, and runs
/// of steps that changed nothing as one count, so long stretches of held keys cost next to nothing.
/// </summary>
public static class Replay
{
    public const int Version = 1;

    /// <summary>The suffix the won and lose menus' kept replays carry.</summary>
    public const string FileSuffix = ".tfreplay";

    /// <summary>A replay file is never larger than this (hours of play take a few megabytes).</summary>
    public const int MaxFileBytes = 64 << 20;

    private static ReadOnlySpan<byte> Magic => "TFREPLAY"u8;

    private const int HeaderLength = 8 + 2 + 4 + 32;

    // The fields of a step, one bit each in the mask that says which changed.
    private const int KeysField = 1, KeyTapsField = 2, MouseField = 4, PadField = 8, AxesField = 16, MouseDeltaField = 32,
        WheelField = 64, PointerField = 128, GamepadField = 256, TypedField = 512, WindowField = 1024;

    /// <summary>The step every recording starts from: nothing held, the reference window size.</summary>
    private static StepInput Blank() => new() { WindowWidth = (int)UiSystem.ReferenceWidth, WindowHeight = (int)UiSystem.ReferenceHeight };

    /// <summary>Collects the steps of a run as it plays; <see cref="Write"/> makes the file.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The memory stream holds nothing but its array, which goes with the recorder.")]
    public sealed class Recorder
    {
        private readonly MemoryStream _steps = new();
        private readonly StepInput _previous = Blank();
        private long _same;

        public Recorder(ReplayStart start)
        {
            ArgumentNullException.ThrowIfNull(start);
            Start = start;
        }

        public ReplayStart Start { get; }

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
            WriteVarint(_steps, (ulong)_same);
            _same = 0;
            WriteStep(_steps, changed, step);
            step.CopyTo(_previous);
        }

        /// <summary>The whole file, as <see cref="Replay.Read"/> takes it.</summary>
        public byte[] ToBytes()
        {
            using var body = new MemoryStream();
            using (var brotli = new BrotliStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var w = new BinaryWriter(brotli, Encoding.UTF8, leaveOpen: true);
                w.Write(Start.Seed);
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
                WriteVarint(brotli, (ulong)_same);
            }
            var bytes = body.ToArray();
            var file = new byte[HeaderLength + bytes.Length];
            Magic.CopyTo(file);
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), Version);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), bytes.Length);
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
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
    }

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

    /// <summary>Reads and checks a replay file; a file that cannot be played throws <see cref="ReplayFileException"/> with the reason.</summary>
    public static Player Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var shown = Printable.Quote(path);
        byte[] file;
        try
        {
            if (FileKinds.Of(path) != FileKind.Regular)
                throw new ReplayFileException($"--replay: cannot read {shown}: {(FileKinds.Of(path) == FileKind.Missing ? "there is no such file" : "it is not a regular file")}");
            file = BoundedFile.Read(path, MaxFileBytes, out bool more);
            if (more)
                throw new ReplayFileException($"--replay: {shown} is larger than {MaxFileBytes >> 20} MiB; it is no replay of this game");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"--replay: cannot read {shown}: {e.Message}", e);
        }
        return Parse(file, shown);
    }

    /// <summary>Checks the bytes of a replay file and opens its body.</summary>
    public static Player Parse(byte[] file, string shown)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < Magic.Length || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException($"--replay: {shown} is not a Twin Fronts replay");
        if (file.Length < HeaderLength)
            throw new ReplayFileException($"--replay: {shown} is truncated: it ends inside its header");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(8));
        if (version > Version)
            throw new ReplayFileException($"--replay: {shown} was recorded by a newer version of Twin Fronts (replay format {version}; this one plays up to {Version})");
        if (version < 1)
            throw new ReplayFileException($"--replay: {shown} is damaged: it names no format version");
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(10));
        if (length < 0 || file.Length - HeaderLength < length)
            throw new ReplayFileException($"--replay: {shown} is truncated: {file.Length - HeaderLength} of its {length} bytes are there");
        if (file.Length - HeaderLength > length)
            throw new ReplayFileException($"--replay: {shown} is damaged: {file.Length - HeaderLength - length} bytes follow its end");
        var body = file.AsMemory(HeaderLength, length);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body.Span, hash);
        if (!hash.SequenceEqual(file.AsSpan(14, 32)))
            throw new ReplayFileException($"--replay: {shown} is damaged or altered: its checksum does not match");
        try
        {
            var decompressed = new MemoryStream();
            using (var brotli = new BrotliStream(new MemoryStream(file, HeaderLength, length, writable: false), CompressionMode.Decompress))
                CopyBounded(brotli, decompressed, MaxFileBytes * 4L);
            decompressed.Position = 0;
            var r = new BinaryReader(decompressed, Encoding.UTF8);
            int seed = r.ReadInt32();
            bool hasScene = r.ReadBoolean();
            var scene = r.ReadString();
            var ads = (AdsMode)r.ReadByte();
            bool autoplay = r.ReadBoolean();
            var profile = (BotProfile)r.ReadByte();
            bool tester = r.ReadBoolean();
            if (!Enum.IsDefined(ads) || !Enum.IsDefined(profile))
                throw new InvalidDataException("an unknown switch");
            int count = r.ReadInt32();
            if (count < 0 || count > 1_000_000)
                throw new InvalidDataException("an impossible number of stored keys");
            var store = new List<KeyValuePair<string, StoredValue>>(count);
            for (int i = 0; i < count; i++)
            {
                var key = r.ReadString();
                var kind = (StoredKind)r.ReadByte();
                StoredValue value = kind switch
                {
                    StoredKind.Int => StoredValue.Of(r.ReadInt32()),
                    StoredKind.Float => StoredValue.Of(r.ReadSingle()),
                    StoredKind.String => StoredValue.Of(r.ReadString()),
                    _ => throw new InvalidDataException("a stored value of an unknown kind"),
                };
                store.Add(new(key, value));
            }
            long steps = r.ReadInt64();
            if (steps < 0)
                throw new InvalidDataException("a negative number of steps");
            var start = new ReplayStart(seed, hasScene ? scene : null, ads, autoplay, profile, tester, store);
            return new Player(start, steps, r, shown);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            throw Damaged(shown, e);
        }
    }

    private static ReplayFileException Damaged(string shown, Exception e) =>
        new($"--replay: {shown} is damaged: its content cannot be read ({Printable.Line(e.Message)})", e);

    private static void CopyBounded(Stream from, Stream to, long max)
    {
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = from.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += read;
            if (total > max)
                throw new InvalidDataException("the body unpacks to more than a replay can hold");
            to.Write(buffer, 0, read);
        }
    }

    // ---- one step ----

    private static int Changes(StepInput a, StepInput b)
    {
        int changed = 0;
        if (!a.Keys.AsSpan().SequenceEqual(b.Keys))
            changed |= KeysField;
        if (!a.KeyTaps.AsSpan().SequenceEqual(b.KeyTaps))
            changed |= KeyTapsField;
        if (!a.Mouse.AsSpan().SequenceEqual(b.Mouse) || !a.MouseTaps.AsSpan().SequenceEqual(b.MouseTaps))
            changed |= MouseField;
        if (!a.Pad.AsSpan().SequenceEqual(b.Pad))
            changed |= PadField;
        if (!SameBits(a.Axes, b.Axes))
            changed |= AxesField;
        if (!SameBits(a.MouseDelta, b.MouseDelta))
            changed |= MouseDeltaField;
        if (BitConverter.SingleToInt32Bits(a.Wheel) != BitConverter.SingleToInt32Bits(b.Wheel))
            changed |= WheelField;
        if (!SameBits(a.Pointer, b.Pointer))
            changed |= PointerField;
        if (a.GamepadConnected != b.GamepadConnected)
            changed |= GamepadField;
        if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan(a.Typed).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Typed)))
            changed |= TypedField;
        if (a.WindowWidth != b.WindowWidth || a.WindowHeight != b.WindowHeight)
            changed |= WindowField;
        return changed;
    }

    private static bool SameBits(float[] a, float[] b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i]))
                return false;
        }
        return true;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static void WriteStep(Stream s, int changed, StepInput step)
    {
        WriteVarint(s, (ulong)changed);
        if ((changed & KeysField) != 0)
            WriteBits(s, step.Keys);
        if ((changed & KeyTapsField) != 0)
            WriteBits(s, step.KeyTaps);
        if ((changed & MouseField) != 0)
        {
            int bits = 0;
            for (int i = 0; i < 3; i++)
                bits |= (step.Mouse[i] ? 1 : 0) << i | (step.MouseTaps[i] ? 1 : 0) << (i + 3);
            s.WriteByte((byte)bits);
        }
        if ((changed & PadField) != 0)
            WriteBits(s, step.Pad);
        if ((changed & AxesField) != 0)
        {
            foreach (var axis in step.Axes)
                WriteFloat(s, axis);
        }
        if ((changed & MouseDeltaField) != 0)
        {
            WriteFloat(s, step.MouseDelta.X);
            WriteFloat(s, step.MouseDelta.Y);
        }
        if ((changed & WheelField) != 0)
            WriteFloat(s, step.Wheel);
        if ((changed & PointerField) != 0)
        {
            WriteFloat(s, step.Pointer.X);
            WriteFloat(s, step.Pointer.Y);
        }
        if ((changed & GamepadField) != 0)
            s.WriteByte(step.GamepadConnected ? (byte)1 : (byte)0);
        if ((changed & TypedField) != 0)
        {
            WriteVarint(s, (ulong)step.Typed.Count);
            foreach (var c in step.Typed)
                WriteVarint(s, c);
        }
        if ((changed & WindowField) != 0)
        {
            WriteVarint(s, (ulong)step.WindowWidth);
            WriteVarint(s, (ulong)step.WindowHeight);
        }
    }

    private static void ReadStep(BinaryReader r, StepInput step)
    {
        int changed = checked((int)ReadVarint(r));
        if (changed == 0 || changed >= WindowField << 1)
            throw new InvalidDataException("a step with an unknown change");
        if ((changed & KeysField) != 0)
            ReadBits(r, step.Keys);
        if ((changed & KeyTapsField) != 0)
            ReadBits(r, step.KeyTaps);
        if ((changed & MouseField) != 0)
        {
            int bits = r.ReadByte();
            for (int i = 0; i < 3; i++)
            {
                step.Mouse[i] = (bits & (1 << i)) != 0;
                step.MouseTaps[i] = (bits & (1 << (i + 3))) != 0;
            }
        }
        if ((changed & PadField) != 0)
            ReadBits(r, step.Pad);
        if ((changed & AxesField) != 0)
        {
            for (int i = 0; i < step.Axes.Length; i++)
                step.Axes[i] = ReadFloat(r);
        }
        if ((changed & MouseDeltaField) != 0)
            step.MouseDelta = new Vector2(ReadFloat(r), ReadFloat(r));
        if ((changed & WheelField) != 0)
            step.Wheel = ReadFloat(r);
        if ((changed & PointerField) != 0)
            step.Pointer = new Vector2(ReadFloat(r), ReadFloat(r));
        if ((changed & GamepadField) != 0)
            step.GamepadConnected = r.ReadByte() != 0;
        if ((changed & TypedField) != 0)
        {
            int count = checked((int)ReadVarint(r));
            if (count > 4096)
                throw new InvalidDataException("a step that types more than a frame can");
            step.Typed.Clear();
            for (int i = 0; i < count; i++)
                step.Typed.Add(checked((char)ReadVarint(r)));
        }
        if ((changed & WindowField) != 0)
        {
            step.WindowWidth = checked((int)ReadVarint(r));
            step.WindowHeight = checked((int)ReadVarint(r));
        }
    }

    private static void WriteBits(Stream s, bool[] bits)
    {
        for (int i = 0; i < bits.Length; i += 8)
        {
            int b = 0;
            for (int j = 0; j < 8 && i + j < bits.Length; j++)
                b |= (bits[i + j] ? 1 : 0) << j;
            s.WriteByte((byte)b);
        }
    }

    private static void ReadBits(BinaryReader r, bool[] bits)
    {
        for (int i = 0; i < bits.Length; i += 8)
        {
            int b = r.ReadByte();
            for (int j = 0; j < 8 && i + j < bits.Length; j++)
                bits[i + j] = (b & (1 << j)) != 0;
        }
    }

    // Mouse movement is mostly whole pixels: those take a byte or two, any other value its four bytes.
    private static void WriteFloat(Stream s, float value)
    {
        if (value == MathF.Round(value) && Math.Abs(value) < 1 << 24 && BitConverter.SingleToInt32Bits(value) != int.MinValue)
        {
            long whole = (long)value;
            ulong zigzag = (ulong)((whole << 1) ^ (whole >> 63));
            WriteVarint(s, zigzag << 1);
            return;
        }
        s.WriteByte(1);
        Span<byte> raw = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(raw, value);
        s.Write(raw);
    }

    private static float ReadFloat(BinaryReader r)
    {
        ulong tagged = ReadVarint(r);
        if ((tagged & 1) == 0)
        {
            ulong zigzag = tagged >> 1;
            long whole = (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
            return whole;
        }
        if (tagged != 1)
            throw new InvalidDataException("a number in an unknown form");
        return BinaryPrimitives.ReadSingleLittleEndian(r.ReadBytes(4) is { Length: 4 } b ? b : throw new EndOfStreamException());
    }

    private static void WriteVarint(Stream s, ulong value)
    {
        while (value >= 0x80)
        {
            s.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        s.WriteByte((byte)value);
    }

    private static ulong ReadVarint(BinaryReader r)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = r.ReadByte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return value;
        }
        throw new InvalidDataException("a number longer than it can be");
    }
}
