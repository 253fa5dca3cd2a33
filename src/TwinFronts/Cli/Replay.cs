using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Cli;

/// <summary>
/// A recorded run: how it began and the input of every logic step. The file is a fixed header
/// (a magic word, the format's version, the body's length and its SHA-256) and a Brotli-compressed
/// body. The body begins with the build that recorded the run (a replay plays the same only on the
/// same build; the first format did not say it) and how the run began. Each step's input is written
/// as the fields that changed since the step before, and runs of steps that changed nothing as one
/// count, so long stretches of held keys cost next to nothing.
/// </summary>
public static partial class Replay
{
    public const int Version = 2;

    /// <summary>The first format, whose files do not say which build recorded them; they still play.</summary>
    public const int VersionWithoutBuild = 1;

    /// <summary>The longest version or code id a file may name, so its line stays a line.</summary>
    private const int MaxBuildText = 256;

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
            GameBuildId? recordedBy = null;
            if (version > VersionWithoutBuild)
            {
                var buildVersion = r.ReadString();
                var code = r.ReadString();
                if (buildVersion.Length > MaxBuildText || code.Length > MaxBuildText)
                    throw new InvalidDataException("a build name longer than any build has");
                recordedBy = new GameBuildId(buildVersion, code);
            }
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
            return new Player(start, recordedBy, steps, r, shown);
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
}
