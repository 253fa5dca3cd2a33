/*
 * Checks TextureRegistry by registering small recipes, fetching their definitions with TryGet and
 * comparing the bytes that GeneratePixels makes. Pixels come out row by row, four bytes each in
 * red, green, blue, alpha order. The registry is static, so the tests that do register a name
 * remove it in a finally block.
 */
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>Textures made in code: their recipes, the bytes they make and the recipes refused.</summary>
public sealed class TextureRegistryTests
{
    [Fact]
    public void Generated_textures_keep_their_recipe_and_hold_colours_to_bytes()
    {
        const string name = "test.window.gradient";
        // Three columns give red 0, 0.5 and 1, and 0.5 * 255 = 127.5 comes out as 128. NaN becomes
        // 0 and the alpha of 5 becomes 255. Pixel (2, 1) is the sixth, at bytes 20 to 23.
        TextureRegistry.Register(name, 3, 2, (x, y) => new Rgba(x / 2f, y, float.NaN, 5f));
        try
        {
            Assert.True(TextureRegistry.TryGet(name, out var first));
            Assert.Contains(name, TextureRegistry.Names);
            var pixels = first.GeneratePixels();
            Assert.Equal(3 * 2 * 4, pixels.Length);
            Assert.Equal(new byte[] { 0, 0, 0, 255 }, pixels[0..4]);
            Assert.Equal(new byte[] { 128, 0, 0, 255 }, pixels[4..8]);
            Assert.Equal(new byte[] { 255, 255, 0, 255 }, pixels[20..24]);

            // Registering the name again replaces the recipe with no Unregister between; the
            // higher Version is how a holder of the first definition can tell.
            TextureRegistry.Register(name, 1, 1, (_, _) => Rgba.White);
            Assert.True(TextureRegistry.TryGet(name, out var second));
            Assert.True(second.Version > first.Version, "a new recipe under the same name must be rebuilt");
        }
        finally
        {
            TextureRegistry.Unregister(name);
        }
        Assert.False(TextureRegistry.IsRegistered(name));
        Assert.False(TextureRegistry.TryGet("never.registered", out _));
    }

    [Fact]
    public void Pixels_made_into_a_larger_buffer_fill_only_its_start()
    {
        const string name = "test.window.into";
        TextureRegistry.Register(name, 3, 2, (x, y) => new Rgba(x / 2f, y, 0.5f, 1f));
        try
        {
            Assert.True(TextureRegistry.TryGet(name, out var definition));
            // Level 0 of a buffer that also holds the smaller mipmap levels after it.
            var chain = Enumerable.Repeat((byte)7, 3 * 2 * 4 + 8).ToArray();
            definition.GeneratePixels(chain);
            Assert.Equal(definition.GeneratePixels(), chain[..24]);
            Assert.All(chain[24..], b => Assert.Equal(7, b));
            // 23 bytes, one too few for the 3 * 2 pixels.
            Assert.Throws<ArgumentException>(() => definition.GeneratePixels(new byte[3 * 2 * 4 - 1]));
        }
        finally
        {
            TextureRegistry.Unregister(name);
        }
    }

    [Theory]
    [InlineData("", 4, 4)]
    [InlineData("zero", 0, 4)]
    [InlineData("huge", 4, TextureRegistry.MaxSide + 1)]
    public void Unusable_texture_recipes_are_refused(string name, int width, int height) =>
        Assert.ThrowsAny<ArgumentException>(() => TextureRegistry.Register(name, width, height, (_, _) => Rgba.White));
}
