/*
 * Builds the whole mission interface in one pass and returns the LevelManager that runs it. Build
 * creates that controller first but leaves it off the scene, so the builder methods can store
 * texts, buttons and menus in its fields and hand its methods to buttons as click handlers. The
 * display goes on one canvas and the fades and menus on a second one, sorted above it. Place,
 * Backed, Label and Centred make the pieces, and positions are offsets from the parent's top-left
 * corner. The inventory, pause and end menus, the popups and the out-of-time banner are hidden
 * once filled and wait for the controller to show them.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The screen of a mission: the heads-up display in the corners, the popups, the end menus,
/// the pause, inventory and settings panels and the two fade images, all wired to the
/// mission's <see cref="LevelManager"/>. Laid out on the 1280x720 reference canvas.
/// </summary>
internal static class MissionScreen
{
    private const float W = UiSystem.ReferenceWidth;
    private const float H = UiSystem.ReferenceHeight;
    private const float Margin = 18;

    /// <summary>
    /// Partly transparent, so the world stays visible through the display panels; the pause and
    /// inventory buttons use it as their normal colour too.
    /// </summary>
    private static readonly Rgba Backing = new(0.03f, 0.05f, 0.07f, 0.62f);
    private static readonly Rgba PanelColor = Rgba.Hex(0x121A22, 0.95f);
    private static readonly Rgba Ink = Rgba.Hex(0xECE7DC);
    private static readonly Rgba Muted = Rgba.Hex(0x9AA5B1);
    /// <summary>Small texts straight on the world: light enough for the night yard, shadowed for the daylight sky.</summary>
    private static readonly Rgba Hint = Rgba.Hex(0xD2DAE2);
    private static readonly Rgba Gold = Rgba.Hex(0xF5C542);
    private static readonly Rgba Danger = Rgba.Hex(0xE0493A);
    private static readonly Rgba Good = Rgba.Hex(0x5CCB6B);

    /// <summary>The menus draw over the heads-up display and over the combat kit's own overlays.</summary>
    public const int MenuSortOrder = 50;

    /// <summary>Builds the screen and returns the mission controller with every reference set.</summary>
    public static LevelManager Build(Scene scene, MissionTheme theme, IReadOnlyList<SceneObject> spawnerGroups)
    {
        // Not attached yet: the builders below need the instance for its fields and for its
        // methods as handlers.
        var lm = new LevelManager();
        // The order of the list is kept, so a group's index here is its tier when the list comes
        // from MissionArena.Build.
        lm.EnemySpawner.AddRange(spawnerGroups);

        var hud = scene.CreateObject("HudCanvas");
        hud.AddComponent<Canvas>();
        BuildKillsAndClock(scene, hud, lm, theme);
        BuildHealthAndConsumables(scene, hud);
        BuildPopups(scene, hud, lm);

        var menus = scene.CreateObject("MenuCanvas");
        menus.Attach(new Canvas { SortOrder = MenuSortOrder });

        // Both fades lie over the world and the heads-up display but under the menus, so a menu opened
        // while the scene is still coming in (a pause in the first seconds) is drawn at full strength.
        var fadeIn = Place(scene, menus, "FadeInImage", 0, 0);
        lm.fadeInImage = fadeIn.Attach(new Image { Size = new Vector2(W, H), Color = Rgba.Black });
        // The controller keeps both the Image component and the object carrying it, in two fields
        // whose names differ only in the case of the first letter.
        lm.FadeInImage = fadeIn;
        var fadeOut = Place(scene, menus, "fadeOutImage", 0, 0);
        lm.fadeOutImage = fadeOut.Attach(new Image { Size = new Vector2(W, H), Color = Rgba.Black });

        // The banner and menus are created after the fades on the same canvas, and nothing else
        // here sets their order, so moving a fade below these calls would change what covers what.
        lm.OutOfTime = BuildOutOfTime(scene, menus);
        BuildWonMenu(scene, menus, lm);
        BuildLoseMenu(scene, menus, lm);
        BuildPauseMenu(scene, menus, lm);
        BuildInventory(scene, menus, lm);
        lm.SettingPanal = SettingsPanel.Build(scene, menus, lm.SettingBackButtonPressed);

        // Runs after the builders, because a button has to exist under its canvas before this call
        // can find it. A button added further down would get no click sound from here.
        ClickSound.AddToAllButtons(hud, GeneratedSounds.Click);
        ClickSound.AddToAllButtons(menus, GeneratedSounds.Click);

        // Attached last, so whatever attaching sets off finds the references above already filled
        // in.
        scene.CreateObject("LevelManager").Attach(lm);
        return lm;
    }

    /// <summary>
    /// Fills the top edge: kills on the left, the clock in the centre, the buttons on the right.
    /// With a width of 1280 the kills panel spans 18 to 238, the world name 250 to 480 and the
    /// clock 550 to 730, so a wider name panel has 70 units to grow into.
    /// </summary>
    private static void BuildKillsAndClock(Scene scene, SceneObject hud, LevelManager lm, MissionTheme theme)
    {
        var kills = Backed(scene, hud, "KillsPanel", Margin, Margin, 220, 78);
        Label(scene, kills, "KillsLabel", 16, 8, 190, 22, "ENEMIES KILLED", 16, Muted);
        lm.EnimiesText = Label(scene, kills, "EnimiesText", 16, 32, 190, 40, "0 / 0", 34, Ink);

        var clock = Backed(scene, hud, "ClockPanel", (W - 180) / 2, Margin, 180, 78);
        Label(scene, clock, "ClockLabel", 0, 8, 180, 22, "TIME LEFT", 16, Muted, TextAlign.Center);
        lm.TimeText = Label(scene, clock, "TimeText", 0, 32, 180, 40, "0:0", 36, Ink, TextAlign.Center);

        // On a backing of its own, so the name reads against a bright sky as well as at night.
        var worldPanel = Backed(scene, hud, "WorldNamePanel", Margin + 232, Margin, 230, 32);
        Label(scene, worldPanel, "WorldName", 12, 5, 206, 22, theme.Title.ToUpperInvariant(), 16, Hint);

        var pause = Place(scene, hud, "PauseButtonClicked", W - Margin - 130, Margin);
        lm.PauseButton = pause.Attach(new Button { Label = "PAUSE", FontSize = 20, Size = new Vector2(130, 48), Normal = Backing });
        lm.PauseButton.AddListener(lm.PauseButtonClicked);
        // Placed from the right edge inwards: margin, pause button, a gap of 12, then its own
        // width, which gives x = 1280 - 18 - 130 - 12 - 150 = 970. The hint below starts at the
        // same x, and its 292 is the width of both buttons plus the gap.
        var inventory = Place(scene, hud, "InventoryButtonPressed", W - Margin - 130 - 12 - 150, Margin);
        lm.InventoryButton = inventory.Attach(new Button { Label = "INVENTORY", FontSize = 20, Size = new Vector2(150, 48), Normal = Backing });
        lm.InventoryButton.AddListener(lm.InventoryButtonPressed);
        Label(scene, hud, "KeysHint", W - Margin - 292, Margin + 54, 292, 20, "Esc: pause", 14, Hint, TextAlign.Right);
    }

    /// <summary>
    /// Takes no LevelManager: health, packs and grenades are each kept up to date by a component
    /// attached here, which receives the texts it has to write.
    /// </summary>
    private static void BuildHealthAndConsumables(Scene scene, SceneObject hud)
    {
        // The three panels share this top edge, 720 - 18 - 84 = 618, and a height of 84. Each
        // starts 12 after the previous one ends: 18 to 268, 280 to 456, 468 to 618. Changing one
        // width means shifting the panels to its right.
        float top = H - Margin - 84;
        var health = Backed(scene, hud, "HealthPanel", Margin, top, 250, 84);
        Label(scene, health, "HealthLabel", 16, 8, 120, 22, "HEALTH", 16, Muted);
        var healthText = Label(scene, health, "HealthText", 130, 4, 104, 34, "100", 30, Ink, TextAlign.Right);
        var track = Place(scene, health, "HealthTrack", 16, 50);
        track.Attach(new Image { Size = new Vector2(218, 16), Color = Rgba.Hex(0x1A2128), CornerRadius = 6 });
        // The bar is a child of the track with the same size, so a full bar covers it exactly. The
        // width of 218 is the panel's 250 less 16 on each side; change both images together.
        var bar = Place(scene, track, "HealthBar", 0, 0).Attach(new Image { Size = new Vector2(218, 16), Color = Good, CornerRadius = 6 });
        health.Attach(new PlayerHealthDisplay { HealthText = healthText, HealthBar = bar });

        var packs = Backed(scene, hud, "HealthPacksPanel", Margin + 262, top, 176, 84);
        var packButton = Place(scene, packs, "addhealth", 10, 10);
        var button = packButton.Attach(new Button
        {
            Label = "+ Health",
            FontSize = 20,
            Size = new Vector2(112, 64),
            Normal = Rgba.Hex(0x1F6B3A, 0.95f),
            Highlight = Rgba.Hex(0x2E9152, 0.98f),
        });
        var packCount = Label(scene, packs, "RemainingHealthPacks", 128, 14, 40, 56, "0", 30, Ink, TextAlign.Center);
        var packScript = packButton.Attach(new HealthButton_Script { HealthButton = button, RemainingHealthPacks = packCount });
        // The click goes straight to the script on the button's own object, not through the
        // mission controller.
        button.AddListener(packScript.addhealth);
        Label(scene, hud, "HealthKeyHint", Margin + 262, top - 22, 176, 20, "H: use a health pack", 14, Hint);

        var grenades = Backed(scene, hud, "GrenadesPanel", Margin + 450, top, 150, 84);
        Label(scene, grenades, "GrenadesLabel", 14, 8, 122, 22, "GRENADES", 16, Muted);
        var grenadeCount = Label(scene, grenades, "RemainingGrenades", 14, 32, 122, 44, "0", 34, Ink);
        grenades.Attach(new Gernade_Script { RemainingGrenades = grenadeCount });
    }

    /// <summary>
    /// The canvas centre is at x = 640, so the popups start 80 to the right of it and end at 980.
    /// </summary>
    private const float PopupX = 720;
    private const float PopupWidth = 260;

    private static void BuildPopups(Scene scene, SceneObject hud, LevelManager lm)
    {
        // Right of the crosshair, so a rising popup never covers the aim.
        var kill = Place(scene, hud, "EnemyKilled_PopUp", PopupX, 390);
        kill.Attach(new Image { Size = new Vector2(PopupWidth, 54), Color = Backing, CornerRadius = 12 });
        lm.EnemyKilled_PopUpText = Label(scene, kill, "EnemyKilled_PopUpText", 0, 4, PopupWidth, 46, "Kill +0", 32, Gold, TextAlign.Center);
        // UI units are pixels, so the popups rise more slowly than the default and leave sooner.
        kill.Attach(new EnemyKilled_ScorePopup { popUPpanal = kill, speed = 40, destroyTime = 2.5f });
        kill.Hide();
        lm.EnemyKilled_PopUp = kill;

        // This box is 54 high and ends at 380, ten above the kill popup at 390. Both use the same
        // speed and time, so when they start together they keep that gap.
        var head = Place(scene, hud, "HeadShotPopUP", PopupX, 326);
        head.Attach(new Image { Size = new Vector2(PopupWidth, 54), Color = Backing, CornerRadius = 12 });
        Label(scene, head, "HeadShotText", 0, 4, PopupWidth, 46, "HEAD SHOT!", 32, Danger, TextAlign.Center);
        head.Attach(new EnemyKilled_ScorePopup { popUPpanal = head, speed = 40, destroyTime = 2.5f });
        head.Hide();
        lm.HeadShotPopUP = head;
    }

    private static SceneObject BuildOutOfTime(Scene scene, SceneObject menus)
    {
        // Spans y 40 to 104, which leaves it clear of the end menus' panel, whose top edge is at
        // (720 - 470) / 2 = 125.
        var banner = Place(scene, menus, "OutOfTime", 0, 40);
        banner.Attach(new Image { Size = new Vector2(W, 64), Color = new Rgba(0.55f, 0.08f, 0.06f, 0.9f) });
        Label(scene, banner, "OutOfTimeText", 0, 6, W, 52, "OUT OF TIME", 40, Ink, TextAlign.Center);
        banner.Hide();
        return banner;
    }

    private static void BuildWonMenu(Scene scene, SceneObject menus, LevelManager lm)
    {
        var (menu, rows) = EndMenu(scene, menus, "WonMenu", "MISSION COMPLETE", Gold, "Time left");
        lm.WonMenu = menu;
        // EndMenu returns only the outer menu, so the panel is looked up by the name Centred gives
        // it. Renaming it there breaks this lookup and the one in BuildLoseMenu, and the compiler
        // won't notice.
        var panel = menu.FindChild("Panel")!;
        (lm.LevelNameWonMenuText, lm.EnimiesKilledWonMenuText, lm.HeadShotWonMenuText, lm.TimeWonMenuText, lm.MoneyGainedTextWonMenu) = rows;

        var medals = new List<Image>();
        // Three medals of 48 with gaps of 4 make 152, so starting 76 left of the middle centres
        // them: x = 204, 256 and 308. They fill y 68 to 116, between the title's end at 68 and the
        // first row at 122.
        for (int i = 0; i < 3; i++)
        {
            var medal = Place(scene, panel, "Star" + (i + 1), EndWidth / 2 - 76 + i * 52, 68);
            medals.Add(medal.Attach(new Image { Size = new Vector2(48, 48), Texture = MissionTextures.Star, Color = Rgba.Hex(0x3A4350) }));
        }
        // The display gets the medals in left-to-right order, along with the mission they stand
        // for.
        menu.Attach(new WonStarsDisplay { Mission = lm, Medals = medals });

        EndButton(scene, panel, "ContinueButtonPressed", "NEXT MISSION", 0, lm.ContinueButtonPressed, primary: true);
        // The menu's name is put in front because the pause menu has a restart button as well; the
        // prefix keeps the object names apart.
        EndButton(scene, panel, "WonMenu.RestartButtonPressed", "RESTART", 1, lm.RestartButtonPressed);
        EndButton(scene, panel, "WonMenu.menuButtonPressed", "LEVELS", 2, lm.menuButtonPressed);
        EndButton(scene, panel, "WonMenu.MainMenuButtonPressed", "MAIN MENU", 3, lm.MainMenuButtonPressed);
        AdPlacements.AddDoubleMoneyButton(UiNode.Under(panel, new Vector2(EndWidth, EndHeight)));
    }

    /// <summary>
    /// Mirrors the won menu without medals and with three buttons, so the fourth place at the foot
    /// of the panel stays empty.
    /// </summary>
    private static void BuildLoseMenu(Scene scene, SceneObject menus, LevelManager lm)
    {
        var (menu, rows) = EndMenu(scene, menus, "LoseMenu", "MISSION FAILED", Danger, "Time");
        lm.LoseMenu = menu;
        var panel = menu.FindChild("Panel")!;
        (lm.LevelNameLoseMenuText, lm.EnimiesKilledLoseMenuText, lm.HeadShotLoseMenuText, lm.TimeLoseMenuText, lm.MoneyGainedTextLoseMenu) = rows;

        EndButton(scene, panel, "RetryButtonPressed", "RETRY", 0, lm.RetryButtonPressed, primary: true);
        EndButton(scene, panel, "LoseMenu.menuButtonPressed", "LEVELS", 1, lm.menuButtonPressed);
        EndButton(scene, panel, "LoseMenu.MainMenuButtonPressed", "MAIN MENU", 2, lm.MainMenuButtonPressed);
    }

    /// <summary>
    /// Shared by EndMenu and EndButton, but the row and button offsets are fixed numbers that fit
    /// this size, so a smaller panel needs those changed as well.
    /// </summary>
    private const float EndWidth = 560;
    private const float EndHeight = 470;

    /// <summary>
    /// Builds what both end menus have in common and hides the result. The object name is worked
    /// into the row names, so the two menus' value texts are named differently.
    /// </summary>
    private static (SceneObject Menu, (Text Level, Text Kills, Text Heads, Text Time, Text Money) Rows) EndMenu(
        Scene scene, SceneObject menus, string name, string title, Rgba accent, string timeLabel)
    {
        var (menu, panel) = Centred(scene, menus, name, EndWidth, EndHeight, accent);
        Label(scene, panel, "Title", 0, 18, EndWidth, 50, title, 40, accent, TextAlign.Center);
        // Row captures this variable and moves it down by 40 per call, so the order of the calls
        // sets the order on screen. Five rows start at 122, 162, 202, 242 and 282; the last ends
        // at 316, 20 above the first buttons.
        float y = 122;
        Text Row(string rowName, string label)
        {
            Label(scene, panel, rowName + "Label", 60, y, 240, 34, label, 22, Muted);
            var value = Label(scene, panel, rowName, 300, y, 200, 34, string.Empty, 24, Ink, TextAlign.Right);
            y += 40;
            return value;
        }
        // Callers unpack these by position and all five are Text, so swapping two compiles but
        // puts values beside the wrong labels.
        var rows = (
            Row("LevelName" + name + "Text", "Level"),
            Row("EnimiesKilled" + name + "Text", "Enemies killed"),
            Row("HeadShot" + name + "Text", "Head shots"),
            Row("Time" + name + "Text", timeLabel),
            Row("MoneyGainedText" + name, "Money gained"));
        menu.Hide();
        return (menu, rows);
    }

    private static void EndButton(Scene scene, SceneObject panel, string name, string label, int index, Action onClick, bool primary = false)
    {
        // Buttons sit two by two at the foot of the panel.
        float x = 50 + index % 2 * 240;
        // Whole-number division gives the row and the remainder gives the column. Index 3 lands at
        // x = 50 + 240 = 290 and y = 336 + 62 = 398, ending at 510 by 450 inside the 560 by 470
        // panel. An index of 4 would start at 460 and run past the bottom.
        float y = 336 + index / 2 * 62;
        var button = Place(scene, panel, name, x, y).Attach(new Button
        {
            Label = label,
            FontSize = 22,
            Size = new Vector2(220, 52),
            Normal = primary ? Rgba.Hex(0x8A1F1F, 0.95f) : Rgba.Hex(0x2B3A4A, 0.92f),
            Highlight = primary ? Rgba.Hex(0xB23A2E, 0.98f) : Rgba.Hex(0x3F6E93, 0.96f),
        });
        button.AddListener(onClick);
    }

    private static void BuildPauseMenu(Scene scene, SceneObject menus, LevelManager lm)
    {
        var (menu, panel) = Centred(scene, menus, "PauseMenu", 420, 400, Rgba.Hex(0x5FB3E8, 0.8f));
        Label(scene, panel, "Title", 0, 20, 420, 50, "PAUSED", 40, Ink, TextAlign.Center);
        (string Name, string Label, Action Click)[] buttons =
        [
            ("ResumeButtonPressed", "RESUME", lm.ResumeButtonPressed),
            ("SettingButtonPressed", "SETTINGS", lm.SettingButtonPressed),
            ("PauseMenu.RestartButtonPressed", "RESTART", lm.RestartButtonPressed),
            ("PauseMenu.MainMenuButtonPressed", "MAIN MENU", lm.MainMenuButtonPressed),
        ];
        // Buttons start at y = 96, 166, 236 and 306, the last ending at 362 in a panel 400 high,
        // so a fifth needs a taller panel. The first entry gets the accent colours, so the order
        // of the array also decides which button stands out.
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = Place(scene, panel, buttons[i].Name, 70, 96 + i * 70).Attach(new Button
            {
                Label = buttons[i].Label,
                FontSize = 24,
                Size = new Vector2(280, 56),
                Normal = i == 0 ? Rgba.Hex(0x8A1F1F, 0.95f) : Rgba.Hex(0x2B3A4A, 0.92f),
                Highlight = i == 0 ? Rgba.Hex(0xB23A2E, 0.98f) : Rgba.Hex(0x3F6E93, 0.96f),
            });
            b.AddListener(buttons[i].Click);
        }
        menu.Hide();
        lm.PauseMenu = menu;
    }

    private static void BuildInventory(Scene scene, SceneObject menus, LevelManager lm)
    {
        var (menu, panel) = Centred(scene, menus, "InventoryPanal", 460, 330, Rgba.Hex(0x5CCB6B, 0.8f));
        Label(scene, panel, "Title", 0, 20, 460, 50, "INVENTORY", 40, Ink, TextAlign.Center);
        Label(scene, panel, "HealthPacksLabel", 60, 100, 240, 40, "Health packs", 26, Muted);
        var packs = Label(scene, panel, "HealthPacksCount", 300, 100, 100, 40, "0", 30, Ink, TextAlign.Right);
        Label(scene, panel, "GrenadesLabel", 60, 150, 240, 40, "Grenades", 26, Muted);
        var grenades = Label(scene, panel, "GrenadesCount", 300, 150, 100, 40, "0", 30, Ink, TextAlign.Right);
        // The source is a function, not a number, so the display can read the current count
        // whenever it calls it. The second display sits on a child object of its own and reaches
        // its text through Target.
        panel.Attach(new CountDisplay { Target = packs, Source = static () => Variables.totalHealthPacks });
        panel.AddChild("GrenadeCounter").Attach(new CountDisplay { Target = grenades, Source = static () => Variables.totalGernades });
        var close = Place(scene, panel, "CanalButtonPressed", 110, 238).Attach(new Button
        {
            Label = "CLOSE",
            FontSize = 24,
            Size = new Vector2(240, 56),
        });
        close.AddListener(lm.CanalButtonPressed);
        menu.Hide();
        lm.InventoryPanal = menu;
    }

    // ---- small builders ----

    private static SceneObject Place(Scene scene, SceneObject parent, string name, float x, float y) =>
        scene.CreateUiObject(name, parent, x, y);

    /// <summary>
    /// Returns the object carrying the backing image, for use as the parent of its labels, whose
    /// positions then count from this panel's corner.
    /// </summary>
    private static SceneObject Backed(Scene scene, SceneObject parent, string name, float x, float y, float width, float height)
    {
        var o = Place(scene, parent, name, x, y);
        o.Attach(new Image { Size = new Vector2(width, height), Color = Backing, CornerRadius = 10 });
        return o;
    }

    /// <summary>
    /// A menu: a full-screen object of the given name that dims the game behind it, holding the
    /// centred panel. Returns both: the menu to show and hide, the panel to fill.
    /// </summary>
    private static (SceneObject Menu, SceneObject Panel) Centred(Scene scene, SceneObject parent, string name, float width, float height, Rgba outline)
    {
        // The shade is created before the panel so that it lies beneath it, and both are children
        // of the menu, so hiding the menu hides them together. The menu is returned still visible;
        // callers fill it and then hide it.
        var menu = Place(scene, parent, name, 0, 0);
        Place(scene, menu, "Shade", 0, 0).Attach(new Image { Size = new Vector2(W, H), Color = new Rgba(0f, 0f, 0f, 0.45f) });
        var panel = Place(scene, menu, "Panel", (W - width) / 2, (H - height) / 2);
        panel.Attach(new Image { Size = new Vector2(width, height), Color = PanelColor, CornerRadius = 14, Outline = outline });
        return (menu, panel);
    }

    /// <summary>
    /// Alignment works within the given width: a centred title takes x = 0 and the full panel
    /// width, and a right-aligned value ends at x + width.
    /// </summary>
    private static Text Label(Scene scene, SceneObject parent, string name, float x, float y, float width, float height, string value, float size, Rgba color, TextAlign align = TextAlign.Left)
    {
        var o = Place(scene, parent, name, x, y);
        return o.Attach(new Text { Value = value, FontSize = size, Color = color, Align = align, Size = new Vector2(width, height) });
    }
}
