/*
 * Checks the atlas layout that GlyphPacker.Pack computes from glyph sizes and a padding. One
 * theory tests placement over several sets, comparing every pair of padded glyphs; the other tests
 * cover wasted space and the width limit. FontLike supplies the large set used for both placement
 * and waste.
 */
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>The font atlas layout: every glyph inside, none touching another's padded border.</summary>
public sealed class GlyphPackerTests
{
    /// <summary>
    /// Includes no glyphs at all, zero-sized glyphs, which still need a position and their padding,
    /// and glyphs 300 wide that force new shelves.
    /// </summary>
    public static TheoryData<string, (int Width, int Height)[], int> Sets => new()
    {
        { "none", [], 4 },
        { "one", [(30, 47)], 4 },
        { "blank glyphs", [(0, 0), (19, 64), (0, 0)], 4 },
        { "no padding", [(3, 5), (5, 3), (1, 1), (7, 2)], 0 },
        { "one too wide for a shelf beside another", [(300, 20), (300, 40), (300, 10)], 4 },
        { "font-like", FontLike(), 4 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Glyphs_lie_inside_the_atlas_with_their_padding_clear_of_each_other(string name, (int Width, int Height)[] sizes, int padding)
    {
        var packing = GlyphPacker.Pack(sizes, padding);

        // A power of two shares no bit with the number below it: 256 & 255 is 0, while 300 & 299
        // is not.
        Assert.True(packing.Width >= 1 && (packing.Width & (packing.Width - 1)) == 0, $"{name}: width {packing.Width} is not a power of two");
        Assert.True(packing.Height >= 1, name);
        Assert.Equal(sizes.Length, packing.Positions.Length);
        var padded = new (int X0, int Y0, int X1, int Y1)[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            var (x, y) = packing.Positions[i];
            // Positions name the glyph's own corner, so the padding is taken off on one side and
            // added on the other. X1 and Y1 are exclusive ends.
            padded[i] = (x - padding, y - padding, x + sizes[i].Width + padding, y + sizes[i].Height + padding);
            Assert.True(padded[i].X0 >= 0 && padded[i].Y0 >= 0 && padded[i].X1 <= packing.Width && padded[i].Y1 <= packing.Height,
                $"{name}: glyph {i} with its padding {padded[i]} leaves the {packing.Width}x{packing.Height} atlas");
        }
        for (int i = 0; i < sizes.Length; i++)
        {
            for (int j = i + 1; j < sizes.Length; j++)
            {
                var a = padded[i];
                var b = padded[j];
                // Separation along one axis is enough, and touching edges are allowed because the
                // ends are exclusive: boxes ending and starting at x = 38 are apart.
                bool apart = a.X1 <= b.X0 || b.X1 <= a.X0 || a.Y1 <= b.Y0 || b.Y1 <= a.Y0;
                Assert.True(apart, $"{name}: glyphs {i} {a} and {j} {b} overlap with their padding");
            }
        }
    }

    [Fact]
    public void A_font_sized_set_takes_little_more_room_than_its_glyphs()
    {
        var sizes = FontLike();
        var packing = GlyphPacker.Pack(sizes, 4);

        // The 8 is the padding of 4 on both sides. The atlas may exceed the padded glyphs by less
        // than 30 percent.
        long used = sizes.Sum(s => (long)(s.Width + 8) * (s.Height + 8));
        long area = (long)packing.Width * packing.Height;
        Assert.True(area < used * 1.3, $"{packing.Width}x{packing.Height} for {used} texels of padded glyphs");
    }

    /// <summary>
    /// The glyph alone is as wide as the limit, so its padding of 1 per side takes it over.
    /// </summary>
    [Fact]
    public void A_glyph_wider_than_any_atlas_is_refused()
    {
        Assert.Throws<ArgumentException>(() => GlyphPacker.Pack([(GlyphPacker.MaxWidth, 10)], 1));
    }

    /// <summary>Sizes spread as a 64 px font's are: narrow to wide, flat marks to tall accented capitals.</summary>
    private static (int Width, int Height)[] FontLike()
    {
        // The fixed seed gives every run the same sizes, so a failure can be repeated.
        var random = new Random(7);
        var sizes = new (int Width, int Height)[350];
        // Upper bounds are exclusive: widths are 4 to 59 and heights 30 to 79, but every ninth
        // glyph may be as low as 4.
        for (int i = 0; i < sizes.Length; i++)
            sizes[i] = (random.Next(4, 60), random.Next(i % 9 == 0 ? 4 : 30, 80));
        return sizes;
    }
}
