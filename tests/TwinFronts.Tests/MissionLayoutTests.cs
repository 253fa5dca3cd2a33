/*
 * Opens Mission1 in windows of several shapes and compares where its widgets are drawn with where
 * they belong. Window turns a widget's rectangle from reference units into window pixels, and the
 * tests state their expectations in those pixels, with margins multiplied by the same scale. The
 * two comparers at the end allow for small rounding differences. One test covers the display
 * during play, the other the menus and the popups that rise beside them.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>The real mission screen in windows of several shapes: the display in the corners, the menus centred and whole.</summary>
public class MissionLayoutTests
{
    /// <summary>
    /// The width and height must be those the run was opened with, as they are used here without
    /// asking the run.
    /// </summary>
    private sealed class Window(MissionRun run, int width, int height)
    {
        /// <summary>
        /// The tighter side decides: 1920x1080 gives 1.5, while 1024x768 gives the smaller of 0.8
        /// and 1.07, so 0.8, and a margin of 18 becomes 14.4 pixels.
        /// </summary>
        public float Scale { get; } = Math.Min(width / 1280f, height / 720f);

        public int Width => width;

        public int Height => height;

        public RectF Of(SceneObject o) => Of(o.GetComponent<Widget>() ?? throw new InvalidOperationException($"\"{o.Name}\" has no widget"));

        public RectF Of(string name) => Of(run.Find(name));

        /// <summary>Where the window draws the widget, in window pixels.</summary>
        public RectF Of(Widget w)
        {
            // Only the scale and offset are wanted, so the converted point is ignored. They are
            // then applied the other way, from reference units to the window.
            UiSystem.ToReference(Vector2.Zero, width, height, out float scale, out var offset);
            var r = w.ScreenRect;
            return new RectF(r.X * scale + offset.X, r.Y * scale + offset.Y, r.Width * scale, r.Height * scale);
        }

        public bool Inside(RectF r) => r.X >= -0.01f && r.Y >= -0.01f && r.X + r.Width <= width + 0.01f && r.Y + r.Height <= height + 0.01f;
    }

    /// <summary>
    /// The smallest rectangle around all of them; an empty sequence throws in Min. The list keeps
    /// the sequence from being evaluated once for each of the four edges.
    /// </summary>
    private static RectF Union(IEnumerable<RectF> rects)
    {
        var list = rects.ToList();
        float left = list.Min(r => r.X), top = list.Min(r => r.Y);
        return new RectF(left, top, list.Max(r => r.X + r.Width) - left, list.Max(r => r.Y + r.Height) - top);
    }

    [Theory]
    [MemberData(nameof(WindowShapes.Windows), MemberType = typeof(WindowShapes))]
    public void The_display_reaches_the_window_s_corners_and_the_crosshair_keeps_to_its_middle(int width, int height)
    {
        using var run = MissionRun.InWindow("Mission1", width, height);
        var win = new Window(run, width, height);
        float margin = 18 * win.Scale;
        const float px = 0.05f;

        var kills = win.Of("KillsPanel");
        Assert.Equal((margin, margin), (kills.X, kills.Y), new PointComparer(px));
        var pause = win.Of("PauseButtonClicked");
        Assert.Equal((width - margin, margin), (pause.X + pause.Width, pause.Y), new PointComparer(px));
        var health = win.Of("HealthPanel");
        Assert.Equal((margin, height - margin), (health.X, health.Y + health.Height), new PointComparer(px));
        var ammo = win.Of("AmmoPanel");
        // The ammo panel keeps 20 units from its corner, not the 18 of the others, so the shared
        // margin does not fit here.
        Assert.Equal((width - 20 * win.Scale, height - 20 * win.Scale), (ammo.X + ammo.Width, ammo.Y + ammo.Height), new PointComparer(px));
        var clock = win.Of("ClockPanel");
        Assert.Equal(width / 2f, clock.Center.X, 0.05f);

        // Each arm lies off the centre, so the middle is taken from the box around all four.
        var cross = Union(new[] { "Crosshair.Left", "Crosshair.Right", "Crosshair.Top", "Crosshair.Bottom" }.Select(win.Of));
        Assert.Equal((width / 2f, height / 2f), (cross.Center.X, cross.Center.Y), new PointComparer(px));
        // The washes of the combat kit cover the whole window.
        Assert.Equal(new RectF(0, 0, width, height), win.Of("Vignette"), new RectComparer(px));
        Assert.Equal(new RectF(0, 0, width, height), win.Of("DamageFlash"), new RectComparer(px));
        Assert.True(win.Inside(win.Of("AmmoText")) && win.Inside(win.Of("WeaponName")));
    }

    [Theory]
    [MemberData(nameof(WindowShapes.Windows), MemberType = typeof(WindowShapes))]
    public void Every_menu_is_centred_and_whole_and_the_popups_rise_beside_the_crosshair_and_the_menus(int width, int height)
    {
        using var run = MissionRun.InWindow("Mission1", width, height);
        var win = new Window(run, width, height);
        var m = run.Mission;

        var panels = new List<RectF>();
        foreach (var menu in new[] { m.PauseMenu, m.WonMenu, m.LoseMenu, m.InventoryPanel, m.SettingsPanel })
        {
            // A menu with an Image of its own is measured itself; for the others the child named
            // "Panel" is the visible part.
            var panel = menu.GetComponent<Image>() != null ? menu : menu.FindChild("Panel")!;
            var r = win.Of(panel);
            Assert.True(win.Inside(r), $"{menu.Name} at {r} does not fit a {width}x{height} window");
            Assert.Equal((width / 2f, height / 2f), (r.Center.X, r.Center.Y), new PointComparer(0.05f));
            // Kept for the popup check below, which compares each popup's path with all five
            // menus.
            panels.Add(r);
        }

        var cross = Union(new[] { "Crosshair.Left", "Crosshair.Right", "Crosshair.Top", "Crosshair.Bottom" }.Select(win.Of));
        foreach (var popup in new[] { m.KillPopup, m.HeadShotPopup })
        {
            // The whole way it rises before its timer hides it.
            var rise = popup.GetComponent<ScorePopup>()!;
            var r = win.Of(popup);
            // Speed times lifetime is the climb in reference units, and the scale makes it pixels:
            // 50 units a second for 1 second at scale 1.5 would be 75.
            float climb = rise.speed * rise.DestroyTime * win.Scale;
            // Y grows downwards, so the path starts higher by the climb and is taller by it, with
            // the bottom edge unmoved. A popup at 300 of height 40 that climbs 75 covers 225 to
            // 340.
            var path = r with { Y = r.Y - climb, Height = r.Height + climb };
            Assert.True(win.Inside(path), $"{popup.Name} leaves the window");
            Assert.False(WindowShapes.Overlap(path, cross), $"{popup.Name} covers the crosshair");
            Assert.All(panels, p => Assert.False(WindowShapes.Overlap(path, p), $"{popup.Name} at {path} lies under a menu at {p}"));
        }
    }

    private sealed class PointComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) <= tolerance && Math.Abs(a.Item2 - b.Item2) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal and must then hash alike, which a hash of the
        /// coordinates could not promise; a constant does.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    private sealed class RectComparer(float tolerance) : IEqualityComparer<RectF>
    {
        public bool Equals(RectF a, RectF b) =>
            Math.Abs(a.X - b.X) <= tolerance && Math.Abs(a.Y - b.Y) <= tolerance
            && Math.Abs(a.Width - b.Width) <= tolerance && Math.Abs(a.Height - b.Height) <= tolerance;

        /// <summary>
        /// Constant for the same reason as in PointComparer.
        /// </summary>
        public int GetHashCode(RectF obj) => 0;
    }
}
