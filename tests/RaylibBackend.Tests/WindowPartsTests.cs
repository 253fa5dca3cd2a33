using System.Buffers.Binary;
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.RaylibBackend.Tests;

/// <summary>The parts of the window host that need no window: plans, conversions, input and sound encodings.</summary>
public sealed class WindowPartsTests
{
    [Fact]
    public void Every_quality_level_draws_the_world_differently()
    {
        var plans = GraphicsSettings.Levels.Select(l => WorldRenderPlan.For(l, 1280, 720, 300f, 0.45f)).ToList();
        Assert.Equal(plans.Count, plans.Distinct().Count());
        // Lower levels draw fewer pixels and see less far; the lowest ones are visibly blocky and plain.
        for (int i = 1; i < plans.Count; i++)
        {
            Assert.True(plans[i].Width * plans[i].Height >= plans[i - 1].Width * plans[i - 1].Height);
            Assert.True(plans[i].FarPlane > plans[i - 1].FarPlane);
        }
        Assert.True(plans[0].Blocky);
        Assert.False(plans[0].Shadows || plans[0].Details || plans[0].Effects);
        Assert.Equal((640, 360), (plans[0].Width, plans[0].Height));
        Assert.False(plans[^1].Blocky);
        Assert.True(plans[^1].Shadows && plans[^1].Details && plans[^1].FineMeshes);
        // The top levels draw the world larger than the window, so their edges come out smooth.
        Assert.Equal(
            new[] { TextureFiltering.Nearest, TextureFiltering.Nearest, TextureFiltering.Smooth, TextureFiltering.Smooth, TextureFiltering.Smooth, TextureFiltering.Smooth },
            plans.Select(p => p.Textures));
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1.5f, 2f }, plans.Select(p => p.Supersample));
        Assert.Equal((1920, 1080), (plans[4].Width, plans[4].Height));
        Assert.Equal((2560, 1440), (plans[5].Width, plans[5].Height));
    }

    [Fact]
    public void A_huge_window_at_the_top_level_keeps_its_shape_within_the_largest_image()
    {
        var plan = WorldRenderPlan.For(GraphicsSettings.Levels[^1], 7680, 4320, 300f, 0.45f);
        Assert.Equal(WorldRenderPlan.MaxSide, plan.Width);
        Assert.Equal(4608, plan.Height);
    }

    [Theory]
    [InlineData(300f, 0.45f, 90f, 40.5f)]
    [InlineData(50f, 0.45f, 50f, 22.5f)]
    [InlineData(0f, 0.5f, 90f, 45f)]
    [InlineData(300f, 2f, 90f, 90f)]
    [InlineData(300f, float.NaN, 90f, 40.5f)]
    public void The_far_plane_and_the_fog_follow_the_camera_and_the_level(float cameraFar, float fogStart, float far, float fogFrom)
    {
        var plan = WorldRenderPlan.For(GraphicsSettings.Levels[2], 1280, 720, cameraFar, fogStart);
        Assert.Equal(far, plan.FarPlane, 3);
        Assert.Equal(fogFrom, plan.FogStart, 3);
        Assert.Equal(far, plan.FogEnd, 3);
        Assert.Equal(0f, plan.FogAt(fogFrom - 1));
        Assert.Equal(1f, plan.FogAt(far + 1));
    }

    [Fact]
    public void A_tiny_window_still_gets_a_target_and_far_bodies_are_culled_by_their_nearest_side()
    {
        var plan = WorldRenderPlan.For(GraphicsSettings.Levels[0], 1, 0, 300f, 0.45f);
        Assert.True(plan.Width >= 1 && plan.Height >= 1);
        Assert.False(plan.IsBeyondReach(Vector3.Zero, new Vector3(0, 0, -40), 0f));
        Assert.True(plan.IsBeyondReach(Vector3.Zero, new Vector3(0, 0, -41), 0.5f));
        Assert.False(plan.IsBeyondReach(Vector3.Zero, new Vector3(0, 0, -45), 10f));
    }

    // An 800x600 window shows the canvas 0.625 times as large with 75 pixels of window above and below it.
    [Theory]
    [InlineData(0f, 0f, 1280f, 720f, 0f, -120f, 1280f, 960f)]
    [InlineData(0f, 0f, 1280f, 110f, 0f, -120f, 1280f, 230f)]
    [InlineData(0f, 696f, 1280f, 24f, 0f, 696f, 1280f, 144f)]
    [InlineData(18f, 618f, 250f, 84f, 18f, 618f, 250f, 84f)]
    [InlineData(-20f, -20f, 40f, 40f, -20f, -120f, 40f, 140f)]
    public void Images_along_the_canvas_border_reach_the_window_border(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        UiSystem.ToReference(Vector2.Zero, 800, 600, out float scale, out var offset);
        var visible = WindowHost.VisibleReferenceArea(800, 600, scale, offset);
        Assert.Equal(new RectF(0, -120, 1280, 960), visible);
        var bled = WindowHost.BleedToWindow(new RectF(x, y, w, h), visible);
        Assert.Equal(new RectF(ex, ey, ew, eh), bled);
    }

    [Fact]
    public void A_window_of_the_canvas_shape_leaves_every_image_where_it_is()
    {
        UiSystem.ToReference(Vector2.Zero, 1920, 1080, out float scale, out var offset);
        var visible = WindowHost.VisibleReferenceArea(1920, 1080, scale, offset);
        var full = new RectF(0, 0, 1280, 720);
        Assert.Equal(full, WindowHost.BleedToWindow(full, visible));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.149f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_have_a_dead_zone_and_keep_their_full_range(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.ApplyDeadZone(raw), 4);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.8f, 0f)]
    [InlineData(0.15f, 0.5f)]
    public void Triggers_read_from_zero_at_rest_to_one_pressed(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.TriggerToUnit(raw), 4);

    [Fact]
    public void Every_engine_key_has_a_window_key() => Assert.Empty(RaylibInput.UnmappedKeys());

    [Fact]
    public void A_clip_becomes_a_mono_16_bit_wav_image_that_clips_instead_of_wrapping()
    {
        var clip = new AudioClip("beep", new[] { 0f, 1f, -1f, 0.5f, 2f, -7f, float.NaN }, 11025);
        var wav = WavEncoder.Encode(clip);
        Assert.Equal(WavEncoder.HeaderSize + 14, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(11025, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var samples = Enumerable.Range(0, 7).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))).ToArray();
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, samples);
    }

    [Fact]
    public void An_empty_clip_is_a_valid_wav_with_no_data()
    {
        var wav = WavEncoder.Encode(new AudioClip("nothing", Array.Empty<float>()));
        Assert.Equal(WavEncoder.HeaderSize, wav.Length);
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    [Fact]
    public void The_font_covers_the_symbols_the_widgets_draw()
    {
        var codepoints = RaylibUiRenderer.FontCodepoints();
        // The dropdown's arrow, the ad's and menus' marks, the store's key prefix and accented letters.
        foreach (char c in "\u25BE\u25B6\u2715\u2713\u2605\u00B7\u2026\u00A7\u00E9\u0141\u017E?")
            Assert.Contains((int)c, codepoints);
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }

    /// <summary>
    /// P and R are presses and releases in the ordered record; each frame then ends with what the
    /// window saw: '-' the button up, 'v' a press edge, 'h' the button still down.
    /// </summary>
    [Theory]
    [InlineData("PR-", "1")] // a click the window missed is replayed
    [InlineData("PRPR-", "2")]
    [InlineData("PRv-", "00")] // the window saw it: nothing extra
    [InlineData("P-vhR-", "0000")] // a held press the record saw a frame early
    [InlineData("v-PR-", "000")] // the record a frame late
    [InlineData("v---PR-", "00001")] // a record that never caught up stops swallowing clicks
    [InlineData("PRPvR-", "00")] // a double click ending held does not fire again on release
    public void Quick_clicks_are_counted_once(string script, string expected)
    {
        var counter = new QuickClickCounter(3);
        var taps = new System.Text.StringBuilder();
        foreach (char c in script)
        {
            switch (c)
            {
                case 'P':
                    counter.RecordPress(0);
                    break;
                case 'R':
                    counter.RecordRelease(0);
                    break;
                default:
                    taps.Append(counter.Settle(0, c == 'v', c != '-'));
                    Assert.Equal(0, counter.Settle(1, false, false));
                    break;
            }
        }
        Assert.Equal(expected, taps.ToString());
    }
}
