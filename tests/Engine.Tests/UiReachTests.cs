/*
 * Drives whole screens through simulated keys, pad and pointer, and checks which button ends up
 * focused or pressed. Screen wraps a headless runtime and notes each button press by name in
 * Pressed, so a test reads its outcome from that list and from FocusedName. Builders such as
 * MenuWithSettingsOpen, Mission and FrontAndShop lay out the shared screens. Widgets are drawn in
 * the order they are created, unless a canvas sorts higher, so creation order decides what covers
 * what. DrawSpy serves the one test that looks at the drawing itself.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Testing;

namespace TwinFronts.Engine.Tests;

/// <summary>
/// Which widgets the player can reach: keyboard and pad focus and the pointer stay on the panel
/// on top, and nothing hidden or covered takes a focus or a press.
/// </summary>
public class UiReachTests
{
    /// <summary>A screen built in code, with helpers that drive it as a player would.</summary>
    private sealed class Screen
    {
        public Screen()
        {
            (Runtime, Host) = Fixture.Start(_ => { });
        }

        public EngineRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Button names in the order they were pressed, with repeats kept, so a test can check both
        /// order and count.
        /// </summary>
        public List<string> Pressed { get; } = new();

        public Scene Scene => Runtime.ActiveScene!;

        /// <summary>
        /// A higher order puts the canvas, and the widgets on it, above canvases with a lower one.
        /// </summary>
        public SceneObject Canvas(string name, int order = 0)
        {
            var o = Scene.CreateObject(name);
            o.Attach(new Canvas { SortOrder = order });
            return o;
        }

        /// <summary>
        /// Position is relative to the parent. The recording listener is added here, ahead of any a
        /// test adds, so a press is noted before the test's own reaction to it.
        /// </summary>
        public Button Button(SceneObject parent, string name, float x, float y, float width = 300, float height = 60)
        {
            var button = Scene.CreateUiObject(name, parent, x, y).Attach(new Button { Label = name, Size = new Vector2(width, height) });
            button.AddListener(() => Pressed.Add(name));
            return button;
        }

        public Image Image(SceneObject parent, string name, float x, float y, float width, float height, float alpha = 1f) =>
            Scene.CreateUiObject(name, parent, x, y).Attach(new Image { Size = new Vector2(width, height), Color = Rgba.Black.WithAlpha(alpha) });

        public SceneObject Group(SceneObject parent, string name, float x = 0, float y = 0) => Scene.CreateUiObject(name, parent, x, y);

        public void Tap(Key key) => Host.Tap(key);

        public void Pad(PadButton button) => Host.TapPad(button);

        /// <summary>
        /// Press and release get a frame each, so the runtime sees the button go down and come up.
        /// The pointer stays at the point afterwards.
        /// </summary>
        public void Click(float x, float y)
        {
            Runtime.Input.PointerPosition = new Vector2(x, y);
            Runtime.Input.SetMouseButton(MouseButton.Left, true);
            Host.RunFrame();
            Runtime.Input.SetMouseButton(MouseButton.Left, false);
            Host.RunFrame();
        }

        public string? FocusedName => Runtime.Ui.Focused?.Object.Name;

        /// <summary>The focused widget's name after each of a run of presses of one key.</summary>
        public List<string?> FocusWalk(Key key, int presses)
        {
            // Null entries stand for presses after which nothing was focused.
            var seen = new List<string?>();
            for (int i = 0; i < presses; i++)
            {
                Tap(key);
                seen.Add(FocusedName);
            }
            return seen;
        }
    }

    /// <summary>
    /// A main menu with Play, Settings and Quit under a settings panel: an opaque backing drawn
    /// after the menu's buttons and over them, holding its own Quality toggle and Back button.
    /// </summary>
    private static (Screen Screen, SceneObject Panel) MenuWithSettingsOpen()
    {
        // The panel covers 380 to 900 across and 125 to 595 down, so the three menu buttons lie
        // wholly under it. The backdrop is opaque too, but it is created before the buttons and so
        // lies behind them.
        var s = new Screen();
        var canvas = s.Canvas("Canvas");
        s.Image(canvas, "Backdrop", 0, 0, 1280, 720);
        s.Button(canvas, "Play", 490, 360, 300, 64);
        s.Button(canvas, "Settings", 490, 444, 300, 56);
        s.Button(canvas, "Quit", 490, 516, 300, 56);
        var panel = s.Group(canvas, "SettingPanal", 380, 125);
        panel.Attach(new Image { Size = new Vector2(520, 470), Color = Rgba.Hex(0x121A22, 0.94f) });
        s.Button(panel, "Quality", 40, 84, 440, 44);
        s.Button(panel, "Sound", 40, 196, 440, 44);
        s.Button(panel, "Back", 160, 392, 200, 50);
        return (s, panel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Left_and_right_move_the_focus_along_its_row_and_stop_at_its_ends(bool pad)
    {
        var s = new Screen();
        var canvas = s.Canvas("Canvas");
        s.Button(canvas, "Next", 100, 300, 200, 50);
        s.Button(canvas, "Restart", 340, 300, 200, 50);
        // Levels has another top and height than its neighbours but the same middle, 305 + 20 =
        // 300 + 25, and must still count as part of their row.
        s.Button(canvas, "Levels", 580, 305, 200, 40);
        s.Button(canvas, "Below", 340, 420, 200, 50);
        void Side(int direction)
        {
            if (pad)
                s.Pad(direction < 0 ? PadButton.DpadLeft : PadButton.DpadRight);
            else
                s.Tap(direction < 0 ? Key.Left : Key.Right);
        }
        s.Host.RunFrame();
        s.Tap(Key.Tab);
        Assert.Equal("Next", s.FocusedName);

        var walk = new List<string?>();
        // Three steps each way along a row of three: the third step in each direction finds no
        // further button and leaves the focus where it is, without wrapping round.
        foreach (int direction in new[] { 1, 1, 1, -1, -1, -1 })
        {
            Side(direction);
            walk.Add(s.FocusedName);
        }

        Assert.Equal(new[] { "Restart", "Levels", "Levels", "Restart", "Next", "Next" }, walk);
        // From Next, Tab goes through Restart and Levels to Below. Below is alone in its row, so a
        // step left must not jump to a button in the row above.
        s.Tap(Key.Tab);
        s.Tap(Key.Tab);
        s.Tap(Key.Tab);
        Assert.Equal("Below", s.FocusedName);
        Side(-1);
        Assert.Equal("Below", s.FocusedName);
        Assert.Empty(s.Pressed);
    }

    [Fact]
    public void Left_and_right_still_change_a_focused_slider()
    {
        var s = new Screen();
        var canvas = s.Canvas("Canvas");
        var slider = s.Scene.CreateUiObject("Volume", canvas, 100, 300).Attach(new Slider { Size = new Vector2(300, 40), Min = 0, Max = 10, Step = 1, Value = 5 });
        // Stands to the right on the slider's row, so Right has somewhere to go if the slider does
        // not take the key for itself.
        s.Button(canvas, "Beside", 500, 300, 200, 40);
        s.Host.RunFrame();
        s.Tap(Key.Tab);
        Assert.Equal("Volume", s.FocusedName);

        s.Tap(Key.Right);

        Assert.Equal("Volume", s.FocusedName);
        Assert.Equal(6, slider.Value);
    }

    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Down)]
    [InlineData(Key.Up)]
    public void Keys_move_the_focus_only_among_the_buttons_of_the_panel_drawn_over_the_menu(Key key)
    {
        var (s, _) = MenuWithSettingsOpen();

        // Seven presses are enough to go round the three buttons twice, so a walk that leaks into
        // the menu at either end would show. The order after the first is left open, since Up and
        // Down run opposite ways.
        var walk = s.FocusWalk(key, 7);

        Assert.Equal("Quality", walk[0]);
        Assert.All(walk, name => Assert.Contains(name, new[] { "Quality", "Sound", "Back" }));
        Assert.Equal(3, walk.Distinct().Count());
        // Enter must press exactly one button, whichever of the panel's the walk ended on.
        s.Tap(Key.Enter);
        Assert.DoesNotContain("Play", s.Pressed);
        Assert.Single(s.Pressed);
    }

    [Theory]
    [InlineData(Key.Tab, false)]
    [InlineData(Key.Tab, true)]
    [InlineData(Key.Up, false)]
    [InlineData(Key.Down, false)]
    [InlineData(Key.Left, false)]
    [InlineData(Key.Right, false)]
    public void The_first_press_of_tab_or_an_arrow_lands_on_the_first_button_of_the_panel(Key key, bool shift)
    {
        var (s, _) = MenuWithSettingsOpen();
        // Set directly, not tapped, so Shift stays held while Tab is pressed. Even backwards, the
        // first press starts at the first button and not at the last.
        s.Runtime.Input.SetKey(Key.LeftShift, shift);

        s.Tap(key);

        Assert.Equal("Quality", s.FocusedName);
    }

    [Theory]
    [InlineData(PadButton.DpadDown)]
    [InlineData(PadButton.DpadUp)]
    [InlineData(PadButton.DpadLeft)]
    [InlineData(PadButton.DpadRight)]
    public void The_first_press_of_the_pad_lands_on_the_first_button_of_the_panel_and_south_presses_only_it(PadButton button)
    {
        var (s, _) = MenuWithSettingsOpen();

        // The direction press only places the focus; the single entry in Pressed comes from South.
        s.Pad(button);
        s.Pad(PadButton.South);

        Assert.Equal("Quality", s.FocusedName);
        Assert.Equal(new[] { "Quality" }, s.Pressed);
    }

    [Fact]
    public void A_click_where_the_panel_covers_a_button_presses_nothing_and_a_click_on_the_panel_button_presses_it()
    {
        var (s, panel) = MenuWithSettingsOpen();

        // In the panel's own coordinates these points are at y 267, 345 and 105. The first two
        // fall in the bare stretch between Sound, ending at 240, and Back, starting at 392; the
        // third is inside Quality.
        s.Click(640, 392); // Play, under the panel
        s.Click(640, 470); // Settings, under the panel
        s.Click(640, 230); // Quality, on the panel
        Assert.Equal(new[] { "Quality" }, s.Pressed);

        // The same point as the first click now reaches Play, which shows that it was the panel
        // that stopped it.
        panel.Hide();
        s.Click(640, 392);
        Assert.Equal(new[] { "Quality", "Play" }, s.Pressed);
    }

    [Fact]
    public void A_button_under_a_resting_pointer_is_no_longer_lit_once_a_panel_opens_over_it()
    {
        var (s, panel) = MenuWithSettingsOpen();
        panel.Hide();
        var play = s.Runtime.ActiveScene!.Find("Play")!.GetComponent<Button>()!;
        // The pointer is set once and not moved again, so the change in Hovered must come from the
        // runtime looking afresh in a later frame.
        s.Runtime.Input.PointerPosition = new Vector2(640, 392);
        s.Host.RunFrame();
        Assert.True(play.Hovered);

        panel.Show();
        s.Host.RunFrame();
        Assert.False(play.Hovered);
    }

    [Fact]
    public void A_button_only_partly_under_a_panel_takes_clicks_on_its_open_part_only()
    {
        var s = new Screen();
        var canvas = s.Canvas("Canvas");
        // Wide runs from 100 to 500 and Cover starts at 300. The click at 150 is on the open part,
        // the one at 450 on the covered part.
        s.Button(canvas, "Wide", 100, 100, 400, 60);
        s.Image(canvas, "Cover", 300, 0, 500, 400);

        s.Click(150, 130);
        s.Click(450, 130);

        Assert.Equal(new[] { "Wide" }, s.Pressed);
    }

    [Fact]
    public void A_focused_button_that_a_panel_then_covers_loses_the_focus_and_enter_no_longer_presses_it()
    {
        var (s, panel) = MenuWithSettingsOpen();
        panel.Hide();
        s.Tap(Key.Tab);
        s.Tap(Key.Tab);
        Assert.Equal("Settings", s.FocusedName);

        // The focus is let go during the frame after the panel shows, so a frame is run before
        // checking. The button's own Focused flag has to be cleared along with the runtime's
        // record of it.
        panel.Show();
        s.Host.RunFrame();
        Assert.Null(s.FocusedName);
        Assert.False(s.Runtime.ActiveScene!.Find("Settings")!.GetComponent<Button>()!.Focused);
        s.Tap(Key.Enter);
        Assert.Empty(s.Pressed);

        // With the old focus gone, Tab starts at the panel's first button and does not carry on
        // from Settings.
        s.Tap(Key.Tab);
        Assert.Equal("Quality", s.FocusedName);
    }

    [Fact]
    public void The_focus_ring_is_drawn_where_the_focus_is_and_nothing_drawn_later_hides_it()
    {
        var (s, _) = MenuWithSettingsOpen();
        s.Tap(Key.Tab);

        var spy = new DrawSpy();
        var widgets = new List<Widget>();
        s.Runtime.Ui.CollectWidgets(widgets);
        // Draws the collected widgets into the spy in list order, which stands for the order on
        // screen.
        foreach (var w in widgets)
            w.Draw(spy, w.ScreenRect);

        // FindLastIndex gives -1 when no operation matches, hence the check before the index is
        // used.
        int ring = spy.Ops.FindLastIndex(o => o.Ring);
        Assert.True(ring >= 0, "no focus ring was drawn");
        var rect = spy.Ops[ring].Rect;
        Assert.Equal(s.Runtime.Ui.Focused!.ScreenRect, rect);
        // The ring counts as hidden if a later opaque fill lies over its middle. Fills before it,
        // such as the panel's backing, do no harm.
        Assert.DoesNotContain(spy.Ops.Skip(ring + 1), o => o.Opaque && o.Rect.Contains(rect.Center));
    }

    /// <summary>
    /// A mission's screen: the heads-up display with its health-pack button, the combat overlay
    /// and a menu canvas sorting above both, whose lose menu lays a see-through shade over the
    /// display and holds its buttons on a centred panel.
    /// </summary>
    private static (Screen Screen, SceneObject LoseMenu, Image Fade) Mission()
    {
        // Three canvases at sort orders 0, 5 and 50. The fade fills the screen but starts at alpha
        // 0, and the lose menu starts hidden, so at first the display's buttons can be reached;
        // each test then raises what it needs.
        var s = new Screen();
        var hud = s.Canvas("HudCanvas");
        s.Button(hud, "addhealth", 290, 628, 112, 64);
        s.Button(hud, "Pause", 1130, 18, 130, 48);
        var overlay = s.Canvas("CombatHud", 5);
        var fade = s.Image(overlay, "DeathFade", 0, 0, 1280, 720);
        fade.Alpha = 0f;
        var menus = s.Canvas("MenuCanvas", 50);
        var lose = s.Group(menus, "LoseMenu");
        s.Image(lose, "Shade", 0, 0, 1280, 720, 0.45f);
        var panel = s.Group(lose, "Panel", 360, 125);
        panel.Attach(new Image { Size = new Vector2(560, 470), Color = Rgba.Hex(0x121A22, 0.95f) });
        s.Button(panel, "Retry", 50, 336, 220, 52);
        s.Button(panel, "Levels", 290, 336, 220, 52);
        s.Button(panel, "MainMenu", 50, 398, 220, 52);
        lose.Hide();
        return (s, lose, fade);
    }

    [Fact]
    public void With_a_menu_up_on_a_higher_canvas_the_display_below_takes_no_focus_and_no_click()
    {
        var (s, lose, _) = Mission();
        lose.Show();

        var walk = s.FocusWalk(Key.Tab, 6);
        // The point is inside addhealth but below the panel, which ends at y 595, so only the
        // shade, at alpha 0.45, lies over it.
        s.Click(340, 660); // the health-pack button, in plain sight under the shade
        s.Pad(PadButton.DpadDown);
        // South gives the single entry in Pressed; the click before it must have added none.
        s.Pad(PadButton.South);

        Assert.Equal("Retry", walk[0]);
        Assert.All(walk, name => Assert.Contains(name, new[] { "Retry", "Levels", "MainMenu" }));
        Assert.DoesNotContain("addhealth", s.Pressed);
        Assert.Single(s.Pressed);
    }

    [Fact]
    public void Once_the_menu_is_gone_the_display_below_is_reached_again()
    {
        var (s, lose, _) = Mission();
        lose.Show();
        // Puts the focus in the menu first, so hiding it has a focused button to take away. The
        // next Tab then starts at the display's first button.
        s.Tap(Key.Tab);
        lose.Hide();

        s.Tap(Key.Tab);
        Assert.Equal("addhealth", s.FocusedName);
        s.Click(340, 660);
        Assert.Equal(new[] { "addhealth" }, s.Pressed);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.6f, false)]
    [InlineData(0.3f, true)]
    [InlineData(0f, true)]
    public void An_image_on_a_higher_canvas_hides_the_buttons_under_it_while_it_is_mostly_opaque(float alpha, bool reachable)
    {
        var (s, _, fade) = Mission();
        // The cases put the limit somewhere between 0.3, which leaves the buttons in reach, and
        // 0.6, which hides them. The lose menu stays hidden, so the fade alone decides.
        fade.Alpha = alpha;

        s.Tap(Key.Tab);
        var focused = s.FocusedName;
        // With nothing focused Enter has no effect, so in the covered cases Pressed stays empty
        // after both Enter and the click on Pause.
        s.Tap(Key.Enter);
        s.Click(1190, 40);

        Assert.Equal(reachable ? "addhealth" : null, focused);
        Assert.Equal(reachable ? new[] { "addhealth", "Pause" } : Array.Empty<string>(), s.Pressed);
    }

    [Fact]
    public void A_modal_panel_keeps_focus_and_pointer_inside_it_though_it_covers_nothing()
    {
        var s = new Screen();
        var canvas = s.Canvas("Canvas");
        s.Button(canvas, "Play", 40, 40);
        var dialog = s.Group(canvas, "Dialog", 400, 300);
        // The dialog has no image behind its buttons, so it is the ModalPanel component and not
        // covering that puts Play out of reach.
        dialog.AddComponent<ModalPanel>();
        s.Button(dialog, "Yes", 0, 0, 200, 50);
        s.Button(dialog, "No", 220, 0, 200, 50);
        // Drawn after the dialog and outside it, so it lies over the dialog and stays in reach.
        s.Button(canvas, "Help", 1100, 640, 150, 50);

        var walk = s.FocusWalk(Key.Down, 4);
        // The first click is on Play and does nothing; the second is on Help, which was created
        // after the dialog.
        s.Click(100, 60);
        s.Click(1150, 660);

        Assert.Equal(new[] { "Yes", "No", "Help", "Yes" }, walk);
        Assert.Equal(new[] { "Help" }, s.Pressed);
        Assert.False(s.Runtime.Ui.IsReachable(s.Runtime.ActiveScene!.Find("Play")!.GetComponent<Button>()!));

        dialog.Hide();
        s.Click(100, 60);
        Assert.Equal(new[] { "Help", "Play" }, s.Pressed);
    }

    [Fact]
    public void Of_two_modal_panels_the_one_drawn_later_is_on_top()
    {
        var s = new Screen();
        var canvas = s.Canvas("Canvas");
        var first = s.Group(canvas, "First");
        first.AddComponent<ModalPanel>();
        s.Button(first, "A", 40, 40);
        var second = s.Group(canvas, "Second");
        second.AddComponent<ModalPanel>();
        s.Button(second, "B", 40, 400);

        // B is the only button in the upper panel, so Tab comes back to it. Hiding that panel
        // hands the focus to the one below, not to nothing.
        Assert.Equal(new[] { "B", "B" }, s.FocusWalk(Key.Tab, 2));
        second.Hide();
        Assert.Equal(new[] { "A" }, s.FocusWalk(Key.Tab, 1));
    }

    [Fact]
    public void Pictures_on_a_button_faint_images_and_textured_images_do_not_cover_it()
    {
        var s = new Screen();
        var canvas = s.Canvas("Canvas");
        var withIcon = s.Button(canvas, "WithIcon", 40, 40);
        // Opaque and as large as the button, but a child of it, so it counts as the button's own
        // picture and not as a cover.
        s.Scene.CreateUiObject("Icon", withIcon.Object, 0, 0).Attach(new Image { Size = new Vector2(300, 60), Color = Rgba.White });
        s.Button(canvas, "UnderTint", 40, 140);
        s.Image(canvas, "Tint", 0, 100, 1280, 200, 0.3f);
        s.Button(canvas, "UnderVignette", 40, 400);
        // Created last and as large as the screen, so it lies over all three buttons. Being
        // textured is what keeps it from covering them.
        s.Scene.CreateUiObject("Vignette", canvas, 0, 0).Attach(new Image { Size = new Vector2(1280, 720), Texture = "vignette" });

        var walk = s.FocusWalk(Key.Tab, 3);
        // The middle of each button in turn: x is 40 + 150, y is the button's top plus 30.
        s.Click(190, 70);
        s.Click(190, 170);
        s.Click(190, 430);

        Assert.Equal(new[] { "WithIcon", "UnderTint", "UnderVignette" }, walk);
        Assert.Equal(new[] { "WithIcon", "UnderTint", "UnderVignette" }, s.Pressed);
    }

    [Fact]
    public void A_button_faded_out_to_nothing_takes_neither_focus_nor_clicks()
    {
        var s = new Screen();
        var canvas = s.Canvas("Canvas");
        var ghost = s.Button(canvas, "Ghost", 40, 40);
        // Ghost would come first in the walk, but at alpha 0 it is passed over, and both presses
        // land on Real.
        ghost.Alpha = 0f;
        s.Button(canvas, "Real", 40, 140);

        var walk = s.FocusWalk(Key.Tab, 2);
        s.Click(190, 70);

        Assert.Equal(new[] { "Real", "Real" }, walk);
        Assert.Empty(s.Pressed);
    }

    /// <summary>
    /// A front page of Play, Shop and Quit, and a shop page, opaque over the whole screen, with
    /// Buy and Back. Shop opens the page (hiding the front page, or only covering it); Back closes it.
    /// </summary>
    private static Screen FrontAndShop(bool shopHidesFront)
    {
        // The page is created after the front page, so its opaque backdrop covers the front
        // buttons even when they are left showing. It starts hidden, and the listeners on Shop and
        // Back swap the two.
        var s = new Screen();
        var canvas = s.Canvas("Canvas");
        var front = s.Group(canvas, "Front");
        s.Button(front, "Play", 490, 300);
        var shop = s.Button(front, "Shop", 490, 380);
        s.Button(front, "Quit", 490, 460);
        var page = s.Group(canvas, "ShopPage");
        s.Image(page, "ShopPage.Backdrop", 0, 0, 1280, 720);
        s.Button(page, "Buy", 490, 300);
        var back = s.Button(page, "Back", 40, 20, 200, 50);
        page.Hide();
        shop.AddListener(() =>
        {
            if (shopHidesFront)
                front.Hide();
            page.Show();
        });
        back.AddListener(() =>
        {
            page.Hide();
            front.Show();
        });
        return s;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Back_from_a_page_opened_from_the_keys_puts_the_focus_on_the_button_that_opened_it(bool shopHidesFront, bool pad)
    {
        var s = FrontAndShop(shopHidesFront);
        void Next() { if (pad) s.Pad(PadButton.DpadDown); else s.Tap(Key.Tab); }
        void Enter() { if (pad) s.Pad(PadButton.South); else s.Tap(Key.Enter); }

        Next();
        Next();
        Assert.Equal("Shop", s.FocusedName);
        Enter();
        // Opening the page takes the focus from Shop, whether Shop was hidden or only covered, and
        // the page gets none until the next key press.
        s.Host.RunFrame();
        Assert.Null(s.FocusedName);
        // Buying on the page, then back.
        Next();
        Assert.Equal("Buy", s.FocusedName);
        Enter();
        Next();
        Assert.Equal("Back", s.FocusedName);
        Enter();
        // Buy and Back have had the focus since, yet it returns to Shop, the button that opened
        // the page. Going on to Quit shows that the walk continues from there and does not start
        // over.
        s.Host.RunFrame();

        Assert.Equal("Shop", s.FocusedName);
        Next();
        Assert.Equal("Quit", s.FocusedName);
        Assert.Equal(new[] { "Shop", "Buy", "Back" }, s.Pressed);
    }

    [Fact]
    public void A_page_opened_with_the_pointer_leaves_no_focus_behind_when_it_closes()
    {
        var s = FrontAndShop(shopHidesFront: true);
        // Clicking Shop gives the runtime no focused button to remember, so closing the page
        // leaves the focus empty and the next Tab starts at Play.
        s.Click(640, 410);
        Assert.Equal(new[] { "Shop" }, s.Pressed);

        s.Tap(Key.Tab);
        s.Tap(Key.Tab);
        Assert.Equal("Back", s.FocusedName);
        s.Tap(Key.Enter);
        s.Host.RunFrame();

        Assert.Null(s.FocusedName);
        s.Tap(Key.Tab);
        Assert.Equal("Play", s.FocusedName);
    }

    /// <summary>Records fills and the focus ring in drawing order.</summary>
    private sealed class DrawSpy : SpyRenderer
    {
        /// <summary>
        /// Opaque here means a fill with alpha of at least 0.5; strokes and textures are recorded
        /// but do not count as opaque.
        /// </summary>
        public readonly List<(RectF Rect, bool Opaque, bool Ring)> Ops = new();

        public override void FillRect(RectF rect, Rgba color, float cornerRadius) => Ops.Add((rect, color.A >= 0.5f, false));

        /// <summary>
        /// Tells the focus ring from other outlines by its exact colour, so a changed ring colour
        /// must be changed here as well.
        /// </summary>
        public override void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius) =>
            Ops.Add((rect, false, color.R == 1f && color.G == 0.85f && color.B == 0.3f));

        public override void DrawTexture(string name, RectF rect, Rgba tint) => Ops.Add((rect, false, false));
    }
}
