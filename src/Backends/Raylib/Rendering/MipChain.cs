namespace TwinFronts.RaylibBackend;

/// <summary>
/// The smaller copies of an image that minified sampling reads, made on the CPU with a 2x2
/// average as the GPU's own mipmap generation does. Made here because the software GL driver
/// compiles and runs a blit for each texture it is asked to mipmap, which stalled the first
/// frame that showed new textures and kept a good deal of memory.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1x1, each side halved and rounded down, never below 1.</summary>
    public static int LevelCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of every level together, level 0 first, as Raylib uploads an image with mipmaps.</summary>
    public static int ByteCount(int width, int height, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        long total = 0;
        for (int level = LevelCount(width, height); level > 0; level--)
        {
            total += (long)width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return checked((int)total);
    }

    /// <summary>Fills the levels after the first; <paramref name="chain"/> holds level 0 at its start.</summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels)
    {
        if (chain.Length < ByteCount(width, height, channels))
            throw new ArgumentException("The buffer is too small for every level", nameof(chain));
        int source = 0;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2);
            int h = Math.Max(1, height / 2);
            int target = source + width * height * channels;
            Halve(chain.Slice(source, width * height * channels), width, height, chain.Slice(target, w * h * channels), w, h, channels);
            source = target;
            width = w;
            height = h;
        }
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        for (int y = 0; y < dh; y++)
        {
            // A side of 1 has no second row or column to average with.
            int y0 = 2 * y * sw;
            int y1 = Math.Min(2 * y + 1, sh - 1) * sw;
            for (int x = 0; x < dw; x++)
            {
                int x0 = 2 * x;
                int x1 = Math.Min(2 * x + 1, sw - 1);
                int a = (y0 + x0) * channels;
                int b = (y0 + x1) * channels;
                int c = (y1 + x0) * channels;
                int d = (y1 + x1) * channels;
                int o = (y * dw + x) * channels;
                for (int k = 0; k < channels; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
