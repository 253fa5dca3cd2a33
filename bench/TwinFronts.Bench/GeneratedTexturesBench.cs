using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;
using TwinFronts.RaylibBackend;

namespace TwinFronts.Bench;

/// <summary>
/// The CPU side of building the game's generated textures as the window does when it opens:
/// each texture's pixels and its mipmaps, and the UI font atlas's mipmaps (a one-byte atlas the
/// size DejaVu Sans's glyphs pack into). The window pays this once at start-up, before its first frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GeneratedTexturesBench
{
    private TextureDefinition[] _textures = [];
    private const int FontWidth = 512;
    private const int FontHeight = 1311;
    private byte[] _fontChain = [];

    [GlobalSetup]
    public void Setup()
    {
        using var session = GameSetup.CreateRuntime(new GameOptions { OpenStore = false });
        _textures = TextureRegistry.Names.Order(StringComparer.Ordinal)
            .Select(name => TextureRegistry.TryGet(name, out var d) ? d : throw new InvalidOperationException(name))
            .ToArray();
        _fontChain = new byte[MipChain.ByteCount(FontWidth, FontHeight, 1)];
        new Random(3).NextBytes(_fontChain.AsSpan(0, FontWidth * FontHeight));
    }

    [Benchmark]
    public int TexturesWithMipmaps()
    {
        int bytes = 0;
        foreach (var t in _textures)
        {
            var pixels = t.GeneratePixels();
            var chain = new byte[MipChain.ByteCount(t.Width, t.Height, 4)];
            pixels.CopyTo(chain, 0);
            MipChain.Fill(chain, t.Width, t.Height, 4);
            bytes += chain.Length;
        }
        return bytes;
    }

    [Benchmark]
    public int FontAtlasMipmaps()
    {
        MipChain.Fill(_fontChain, FontWidth, FontHeight, 1);
        return _fontChain[^1];
    }
}
