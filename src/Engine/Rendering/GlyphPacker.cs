namespace TwinFronts.Engine;

/// <summary>Where each glyph's bitmap lies in the atlas (its top-left texel), and the atlas size.</summary>
internal readonly record struct GlyphPacking(int Width, int Height, (int X, int Y)[] Positions);

/// <summary>
/// Places glyph bitmaps of their real sizes on shelves, tallest first, each with a clear border of
/// the padding all round, so a mipmapped or filtered read of one glyph never takes in its
/// neighbours. The atlas is a power of two wide, whichever width wastes the least, and only as
/// tall as its shelves.
/// </summary>
internal static class GlyphPacker
{
    /// <summary>Widest atlas tried; every GL 3.3 driver takes textures this large.</summary>
    internal const int MaxWidth = 4096;

    public static GlyphPacking Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        var order = new int[sizes.Length];
        int widest = 1;
        for (int i = 0; i < sizes.Length; i++)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(sizes[i].Width);
            ArgumentOutOfRangeException.ThrowIfNegative(sizes[i].Height);
            order[i] = i;
            widest = Math.Max(widest, sizes[i].Width + 2 * padding);
        }
        if (widest > MaxWidth)
            throw new ArgumentException($"A glyph is wider than the widest atlas ({MaxWidth})", nameof(sizes));
        var copy = sizes.ToArray();
        // Tallest first keeps each shelf's glyphs close to its height; the index breaks ties so the
        // layout does not depend on the sort's stability.
        Array.Sort(order, (a, b) => copy[a].Height != copy[b].Height ? copy[b].Height.CompareTo(copy[a].Height)
            : copy[a].Width != copy[b].Width ? copy[b].Width.CompareTo(copy[a].Width)
            : a.CompareTo(b));

        int bestWidth = 0;
        long bestArea = long.MaxValue;
        for (int width = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)widest); width <= MaxWidth; width *= 2)
        {
            long area = (long)width * Shelve(copy, order, padding, width, null);
            // On a tie the narrower atlas is kept.
            if (area < bestArea)
            {
                bestArea = area;
                bestWidth = width;
            }
        }
        var positions = new (int X, int Y)[copy.Length];
        int height = Shelve(copy, order, padding, bestWidth, positions);
        return new GlyphPacking(bestWidth, height, positions);
    }

    /// <summary>The height the shelves take at that width; fills the glyphs' places when asked.</summary>
    private static int Shelve((int Width, int Height)[] sizes, int[] order, int padding, int width, (int X, int Y)[]? positions)
    {
        int x = 0;
        int shelfTop = 0;
        int shelfHeight = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + 2 * padding;
            int h = sizes[i].Height + 2 * padding;
            if (x + w > width)
            {
                shelfTop += shelfHeight;
                x = 0;
                shelfHeight = 0;
            }
            if (positions != null)
                positions[i] = (x + padding, shelfTop + padding);
            x += w;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        return Math.Max(1, shelfTop + shelfHeight);
    }
}
