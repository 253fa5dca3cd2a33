using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// GPU copies of the generated textures, built when the window opens (<see cref="BuildAll"/>)
/// or the first time each is drawn, with their mipmaps made on the CPU.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly Dictionary<string, (Texture2D Texture, int Version, TextureFilter Filter)> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Log _log;

    public RaylibTextures(Log log) => _log = log;

    /// <summary>The texture of that name, or false when it is unknown or its generator failed.</summary>
    public bool TryGet(string name, out Texture2D texture) => TryGet(name, TextureFilter.Trilinear, out texture);

    /// <summary>The texture sampled as the world's quality level asks; the filter is changed only when it differs.</summary>
    public bool TryGet(string name, TextureFiltering filtering, out Texture2D texture) => TryGet(name, FilterFor(filtering), out texture);

    /// <summary>Builds every texture registered so far, so no frame waits for one later.</summary>
    public void BuildAll(TextureFiltering filtering)
    {
        foreach (var name in TextureRegistry.Names)
            TryGet(name, filtering, out _);
    }

    internal static TextureFilter FilterFor(TextureFiltering filtering) => filtering switch
    {
        TextureFiltering.Nearest => TextureFilter.Point,
        _ => TextureFilter.Trilinear,
    };

    private bool TryGet(string name, TextureFilter filter, out Texture2D texture)
    {
        texture = default;
        if (!TextureRegistry.TryGet(name, out var definition))
        {
            Report(name, $"Texture \"{name}\" is not registered");
            return false;
        }
        if (_loaded.TryGetValue(name, out var entry) && entry.Version == definition.Version)
        {
            texture = entry.Texture;
            if (entry.Filter != filter)
            {
                Raylib.SetTextureFilter(texture, filter);
                _loaded[name] = entry with { Filter = filter };
            }
            return true;
        }
        if (entry.Texture.Id != 0)
            Raylib.UnloadTexture(entry.Texture);
        _loaded.Remove(name);
        int width = definition.Width;
        int height = definition.Height;
        // The pixels are made straight into level 0 of the buffer that carries every level.
        var chain = new byte[MipChain.ByteCount(width, height, 4)];
        try
        {
            definition.GeneratePixels(chain);
        }
        // A faulty generator must show as a missing texture, not end the game.
        catch (Exception e)
        {
            Report(name, $"Texture \"{name}\" could not be generated: {e.Message}");
            return false;
        }
        texture = Upload(chain, width, height, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _loaded[name] = (texture, definition.Version, filter);
        return true;
    }

    /// <summary>
    /// Uploads an image in that format whose bytes hold level 0 at their start and room for every
    /// smaller mipmap level after it; the smaller levels are worked out here first.
    /// </summary>
    internal static unsafe Texture2D Upload(Span<byte> chain, int width, int height, PixelFormat format)
    {
        int bytesPerPixel = format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "not a format the generated textures use"),
        };
        MipChain.Fill(chain, width, height, bytesPerPixel);
        fixed (byte* data = chain)
        {
            // The image only lends its bytes: the upload copies them to the GPU at once.
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = MipChain.LevelCount(width, height),
                Format = format,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private void Report(string name, string message)
    {
        if (_reported.Add(name))
            _log.Warning(message);
    }

    public void Dispose()
    {
        foreach (var entry in _loaded.Values)
            Raylib.UnloadTexture(entry.Texture);
        _loaded.Clear();
    }
}
