/*
 * Checks the CPU mipmap code in two steps: the sizes it reports for a chain, then the bytes it
 * writes into one. The filling tests size a buffer with ByteCount, put level 0 at its start and
 * call Fill, which appends the smaller levels behind it in the same array.
 */
using TwinFronts.Engine;

namespace TwinFronts.RaylibBackend.Tests;

/// <summary>Mipmaps made on the CPU: the levels GL expects and a 2x2 average in each.</summary>
public sealed class MipChainTests
{
    /// <summary>
    /// The texel column is the sum over all levels: 128x72 gives 9216+2304+576+144+32+8+2+1 = 12283
    /// in 8 levels, and 5x1 gives 5+2+1 = 8.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 2, 2, 5)]
    [InlineData(64, 64, 7, 5461)]
    [InlineData(128, 72, 8, 12_283)]
    [InlineData(5, 1, 3, 8)]
    [InlineData(2048, 2048, 12, 5_592_405)]
    public void Levels_halve_down_to_one_texel_rounding_down(int width, int height, int levels, int texels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(texels, MipChain.ByteCount(width, height, 1));
        Assert.Equal(texels * 4, MipChain.ByteCount(width, height, 4));
    }

    [Fact]
    public void Each_level_averages_two_by_two_texels_of_the_one_above_per_channel()
    {
        // 4x2, two channels: level 1 is 2x1, level 2 is 1x1.
        byte[] level0 =
        [
            0, 255, 10, 255, 100, 0, 101, 0,
            20, 255, 30, 255, 102, 0, 104, 1,
        ];
        var chain = new byte[MipChain.ByteCount(4, 2, 2)];
        level0.CopyTo(chain, 0);

        MipChain.Fill(chain, 4, 2, 2);

        Assert.Equal(level0, chain[..16]);
        // (0+10+20+30)/4 = 15; (100+101+102+104)/4 = 101.75 rounds to 102; (0+0+0+1)/4 rounds to 0.
        Assert.Equal(new byte[] { 15, 255, 102, 0 }, chain[16..20]);
        // Made from level 1, with halves rounding up: (15+102)/2 = 58.5 gives 59 and (255+0)/2 =
        // 127.5 gives 128.
        Assert.Equal(new byte[] { 59, 128 }, chain[20..22]);
    }

    [Fact]
    public void A_side_of_one_averages_along_the_other_side_only()
    {
        var chain = new byte[MipChain.ByteCount(4, 1, 1)];
        new byte[] { 0, 100, 200, 240 }.CopyTo(chain, 0);

        MipChain.Fill(chain, 4, 1, 1);

        Assert.Equal(new byte[] { 0, 100, 200, 240, 50, 220, 135 }, chain);
    }

    [Fact]
    public void A_flat_image_stays_flat_at_every_level()
    {
        var chain = new byte[MipChain.ByteCount(128, 72, 4)];
        chain.AsSpan(0, 128 * 72 * 4).Fill(77);

        MipChain.Fill(chain, 128, 72, 4);

        Assert.All(chain, b => Assert.Equal(77, b));
    }

    [Fact]
    public void A_buffer_without_room_for_every_level_is_refused()
    {
        // Holds level 0 alone, 16384 bytes, where the whole chain takes 5461 * 4 = 21844.
        var tooSmall = new byte[64 * 64 * 4];

        Assert.Throws<ArgumentException>(() => MipChain.Fill(tooSmall, 64, 64, 4));
    }
}
