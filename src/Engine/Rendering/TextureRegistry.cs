namespace TwinFronts.Engine;

/// <summary>A texture made in code: its size and the function that gives each pixel.</summary>
public sealed class TextureDefinition
{
    internal TextureDefinition(string name, int width, int height, Func<int, int, Rgba> pixel, int version)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixel = pixel;
        Version = version;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Colour of the pixel at (x, y), with y = 0 the top row.</summary>
    public Func<int, int, Rgba> Pixel { get; }

    /// <summary>Rises each time the name is registered again, so a host knows to rebuild its copy.</summary>
    public int Version { get; }

    /// <summary>
    /// The pixels as RGBA bytes, top row first. Colours outside 0..1 are held to that range and
    /// NaN reads as 0, so a careless generator can never produce garbage bytes.
    /// </summary>
    public byte[] GeneratePixels()
    {
        var bytes = new byte[Width * Height * 4];
        GeneratePixels(bytes);
        return bytes;
    }

    /// <summary>The pixels as <see cref="GeneratePixels()"/> gives them, written to the start of <paramref name="into"/>.</summary>
    public void GeneratePixels(Span<byte> into)
    {
        if (into.Length < Width * Height * 4)
            throw new ArgumentException("The buffer is too small for every pixel", nameof(into));
        int i = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var c = Pixel(x, y);
                into[i++] = ToByte(c.R);
                into[i++] = ToByte(c.G);
                into[i++] = ToByte(c.B);
                into[i++] = ToByte(c.A);
            }
        }
    }

    internal static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>
/// The textures the game makes in code, by name. Registering only keeps the recipe: the window
/// host builds each image the first time something draws it, and the headless host never does.
/// </summary>
public static class TextureRegistry
{
    /// <summary>Largest side accepted; bigger images would only waste memory on a generated pattern.</summary>
    public const int MaxSide = 4096;

    // Recipes, not state: a name always makes the same picture, whichever runtime registers it, and
    // only the one window a process may open builds from them; the lock serves runtimes on other threads.
    private static readonly Dictionary<string, TextureDefinition> Definitions = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static int _versions;

    /// <summary>Registers (or replaces) a generated texture.</summary>
    public static void Register(string name, int width, int height, Func<int, int, Rgba> pixel)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(pixel);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxSide);
        lock (Gate)
            Definitions[name] = new TextureDefinition(name, width, height, pixel, ++_versions);
    }

    public static bool IsRegistered(string name)
    {
        lock (Gate)
            return name != null && Definitions.ContainsKey(name);
    }

    public static bool TryGet(string name, out TextureDefinition definition)
    {
        lock (Gate)
        {
            if (name != null && Definitions.TryGetValue(name, out var found))
            {
                definition = found;
                return true;
            }
        }
        definition = null!;
        return false;
    }

    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate)
                return Definitions.Keys.ToArray();
        }
    }

    public static bool Unregister(string name)
    {
        lock (Gate)
            return Definitions.Remove(name);
    }
}
