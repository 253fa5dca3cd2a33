using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The screen of a mission: the heads-up display in the corners, the popups, the end menus,
/// the pause, inventory and settings panels and the two fade images, all wired to the
/// mission's <see cref="MissionReferee"/>. Laid out in 1280x720 reference pixels; each function
/// below builds one region and its code nests as its tree does. The display's canvas covers
/// the whole window, so its corner panels sit in the window's corners at any shape; the
/// popups and menus lie on fitted canvases, centred and whole.
/// </summary>
internal static class MissionScreen
{
    private const float W = UiSystem.ReferenceWidth;

    /// <summary>Distance of the heads-up panels from the screen's edges.</summary>
    private const float Margin = 18;

    private const string InventoryKeyHint = "I: inventory";

    /// <summary>The menus draw over the heads-up display and over the combat kit's own overlays.</summary>
    public const int MenuSortOrder = 50;

    /// <summary>The popups draw over the display, under the combat kit's overlays (its death fade covers them).</summary>
    public const int PopupSortOrder = 1;

    // The end menus' buttons are the ordinary size; the pause and inventory panels have fewer, larger ones.
    private static readonly ControlLook EndPrimary = UiStyle.Primary.Sized(UiStyle.Control.FontSize);
    private static readonly ControlLook PanelButton = UiStyle.Control.Sized(UiStyle.BodySize);
    private static readonly ControlLook PanelPrimary = UiStyle.Primary.Sized(UiStyle.BodySize);

    /// <summary>Builds the screen and returns the mission controller with every reference set.</summary>
    public static MissionReferee Build(Scene scene, MissionTheme theme, IReadOnlyList<SceneObject> spawnerGroups)
    {
        var lm = new MissionReferee();
        lm.EnemySpawner.AddRange(spawnerGroups);
        RigLookup.Prepare(scene.Runtime);

        var hud = UiNode.Canvas(scene, "HudCanvas", scaling: CanvasScaling.Expand, content: c =>
        {
            BuildKillsAndClock(c, lm, theme);
            BuildHealthAndConsumables(c);
            BuildClimbHint(c);
            MissionBriefingScreen.Build(c, lm);
            // Over the whole display, so the arrows keep to the window's edges at any shape.
            var markers = c.Scene.CreateUiObject("ThreatMarkers", c.Object, 0, 0);
            markers.Attach(new Anchor { Stretch = true });
            markers.Attach(new ThreatMarkers { Size = c.Size });
        });
        // A fitted canvas of their own: they keep to the middle like the crosshair, and where a
        // popup returns to when it hides stays put whatever the window does meanwhile.
        UiNode.Canvas(scene, "PopupCanvas", sortOrder: PopupSortOrder, content: c => BuildPopups(c, lm));

        var menus = UiNode.Canvas(scene, "MenuCanvas", sortOrder: MenuSortOrder, content: c =>
        {
            // Both fades lie over the world and the heads-up display but under the menus, so a menu opened
            // while the scene is still coming in (a pause in the first seconds) is drawn at full strength.
            lm.FadeInPicture = c.Fill(MissionReferee.FadeInPictureName, UiStyle.Fade);
            lm.FadeInImage = lm.FadeInPicture.Object;
            lm.FadeOutImage = c.Fill(MissionReferee.FadeOutImageName, UiStyle.Fade);

            lm.OutOfTime = c.Panel("OutOfTime", at: (0, 40), size: (W, 64), look: UiStyle.AlertBand, hidden: true, content: b =>
                b.Text("OutOfTimeText", "OUT OF TIME", at: (0, 6), size: (W, 52), look: UiStyle.Banner)).Object;
            BuildWonMenu(c, lm);
            BuildLoseMenu(c, lm);
            BuildPauseMenu(c, lm);
            BuildInventory(c, lm);
            // The settings panel has no shade of its own; this one lies under it while it is shown.
            var settingsShade = c.Fill("SettingsShade", UiStyle.Shade).Object;
            settingsShade.Hide();
            lm.SettingsPanel = SettingsScreen.Build(scene, c.Object, lm.SettingBackButtonPressed).Panel;
            c.Object.Attach(new ShadeFollower { Panel = lm.SettingsPanel, Shade = settingsShade });
            lm.HowToPlay = HowToPlayScreen.Build(c);
        });

        ClickSound.AddToAllButtons(hud.Object, GeneratedSounds.Click);
        ClickSound.AddToAllButtons(menus.Object, GeneratedSounds.Click);

        var referee = scene.CreateObject(MissionReferee.ObjectName);
        referee.Attach(lm);
        referee.Attach(new EnemySearch { Mission = lm });
        return lm;
    }

    // ---- heads-up display ----

    private static void BuildKillsAndClock(UiNode hud, MissionReferee lm, MissionTheme theme)
    {
        hud.Panel("KillsPanel", at: (Margin, Margin), size: (220, 78), look: UiStyle.Backing, content: p =>
        {
            p.Text("KillsLabel", "ENEMIES KILLED", at: (16, 8), size: (190, 22), look: UiStyle.Caption);
            lm.EnemiesText = p.Text(MissionReferee.EnemiesTextName, "0 / 0", at: (16, 32), size: (190, 40), look: UiStyle.Counter);
        });
        hud.Panel("ClockPanel", at: (0, Margin), size: (180, 78), look: UiStyle.Backing, align: UiAlign.TopCentre, content: p =>
        {
            p.Text("ClockLabel", "TIME LEFT", at: (0, 8), size: (180, 22), look: UiStyle.Caption.Aligned(TextAlign.Center));
            lm.TimeText = p.Text("TimeText", "0:00", at: (0, 32), size: (180, 40), look: UiStyle.Clock);
        });
        // On a backing of its own, so the name reads against a bright sky as well as at night.
        hud.Panel("WorldNamePanel", at: (Margin + 232, Margin), size: (230, 32), look: UiStyle.Backing, content: p =>
            p.Text("WorldName", theme.Title.ToUpperInvariant(), at: (12, 5), size: (206, 22), look: UiStyle.Caption.Coloured(UiStyle.Hint)));

        lm.PauseButton = hud.Button("PauseButtonClicked", "PAUSE", at: (Margin, Margin), size: (130, 48), look: UiStyle.HudButton,
            onClick: lm.PauseButtonClicked, align: UiAlign.TopRight);
        lm.InventoryButton = hud.Button("InventoryButtonPressed", "INVENTORY", at: (Margin + 130 + 12, Margin), size: (150, 48), look: UiStyle.HudButton,
            onClick: lm.InventoryButtonPressed, align: UiAlign.TopRight);
        // Key hints sit on small backings of their own, so they read over the bright sky and sand too.
        hud.Panel("KeysHintBacking", at: (Margin, Margin + 54), size: (96, 22), look: UiStyle.Backing.Rounded(6), align: UiAlign.TopRight, content: b =>
            b.Text("KeysHint", "Esc: pause", at: (0, 1), size: (96, 20), look: UiStyle.KeyHint.Aligned(TextAlign.Center)));
        hud.Panel("InventoryKeyHintBacking", at: (Margin + 130 + 12 + 27, Margin + 54), size: (96, 22), look: UiStyle.Backing.Rounded(6), align: UiAlign.TopRight, content: b =>
            b.Text("InventoryKeyHint", InventoryKeyHint, at: (0, 1), size: (96, 20), look: UiStyle.KeyHint.Aligned(TextAlign.Center)));
    }

    private static void BuildHealthAndConsumables(UiNode hud)
    {
        hud.Panel("HealthPanel", at: (Margin, Margin), size: (250, 84), look: UiStyle.Backing, align: UiAlign.BottomLeft, content: p =>
        {
            var display = p.Object.Attach(new PlayerHealthDisplay());
            p.Text("HealthLabel", "HEALTH", at: (16, 8), size: (120, 22), look: UiStyle.Caption);
            display.HealthText = p.Text("HealthText", "100", at: (130, 4), size: (104, 34), look: UiStyle.Count);
            p.Panel("HealthTrack", at: (16, 50), size: (218, 16), look: UiStyle.BarTrack, content: t =>
                display.HealthBar = t.Panel("HealthBar", at: (0, 0), size: (218, 16), look: UiStyle.BarFill));
        });

        var packs = new HealthPackButton();
        hud.Panel("HealthPacksPanel", at: (Margin + 262, Margin), size: (176, 84), look: UiStyle.Backing, align: UiAlign.BottomLeft, content: p =>
        {
            packs.HealthButton = p.Button(HealthPackButton.AddHealthName, "+ Health", at: (10, 10), size: (112, 64), look: UiStyle.Positive, onClick: packs.AddHealth);
            packs.RemainingHealthPacks = p.Text("RemainingHealthPacks", "0", at: (128, 14), size: (40, 56), look: UiStyle.Count.Aligned(TextAlign.Center));
            packs.HealthButton.Object.Attach(packs);
        });
        // Just above the packs' panel.
        hud.Panel("HealthKeyHintBacking", at: (Margin + 262, Margin + 84 + 2), size: (176, 22), look: UiStyle.Backing.Rounded(6), align: UiAlign.BottomLeft, content: b =>
            b.Text("HealthKeyHint", "H: use a health pack", at: (0, 1), size: (176, 20), look: UiStyle.KeyHint.Aligned(TextAlign.Center)));

        hud.Panel("GrenadesPanel", at: (Margin + 450, Margin), size: (150, 84), look: UiStyle.Backing, align: UiAlign.BottomLeft, content: p =>
        {
            var grenades = p.Object.Attach(new GrenadeSupply());
            p.Text("GrenadesLabel", "GRENADES", at: (14, 8), size: (122, 22), look: UiStyle.Caption);
            grenades.RemainingGrenades = p.Text("RemainingGrenades", "0", at: (14, 32), size: (122, 44), look: UiStyle.Counter);
        });
    }

    /// <summary>Under the crosshair, above the bottom panels: shown while the player stands at a ledge's climb.</summary>
    private static void BuildClimbHint(UiNode hud)
    {
        var hint = hud.Panel("ClimbHintBacking", at: (0, 150), size: (260, 36), look: UiStyle.Backing.Rounded(8), align: UiAlign.BottomCentre, hidden: true, content: b =>
            b.Text("ClimbHint", ClimbHint.Prompt, at: (0, 4), size: (260, 28), look: UiStyle.Body.Sized(20).Aligned(TextAlign.Center)));
        hud.Object.Attach(new ClimbHint { Hint = hint.Object });
    }

    /// <summary>Left edge of the popups: right of the widest centred menu, so a popup still rising when a menu opens lies beside it, and well clear of the crosshair.</summary>
    private const float PopupX = W / 2 + 320;

    private static void BuildPopups(UiNode hud, MissionReferee lm)
    {
        // UI units are pixels, so the popups rise more slowly than the default and leave sooner.
        lm.KillPopup = hud.Panel(MissionReferee.KillPopupName, at: (PopupX, 360), size: (260, 54), look: UiStyle.PopupBacking, hidden: true, content: p =>
        {
            lm.KillPopupText = p.Text(MissionReferee.KillPopupTextName, "Kill +0", at: (0, 4), size: (260, 46), look: UiStyle.PopupText);
            p.Object.Attach(new ScorePopup { PopupPanel = p.Object, speed = 40, DestroyTime = 2.5f });
        }).Object;
        lm.HeadShotPopup = hud.Panel(MissionReferee.HeadShotPopupName, at: (PopupX, 296), size: (260, 54), look: UiStyle.PopupBacking, hidden: true, content: p =>
        {
            p.Text("HeadShotText", "HEAD SHOT!", at: (0, 4), size: (260, 46), look: UiStyle.PopupText.Coloured(UiStyle.Danger));
            p.Object.Attach(new ScorePopup { PopupPanel = p.Object, speed = 40, DestroyTime = 2.5f });
        }).Object;
    }

    // ---- end menus ----

    private const float EndWidth = 560;

    private static void BuildWonMenu(UiNode menus, MissionReferee lm)
    {
        var medals = new List<Image>();
        Button next = null!;
        lm.WonMenu = Modal(menus, "WonMenu", (EndWidth, 470), UiStyle.Panel.Outlined(UiStyle.Gold), p =>
        {
            p.Text("Title", "MISSION COMPLETE", at: (0, 18), size: (EndWidth, 50), look: UiStyle.Banner.Coloured(UiStyle.Gold));
            p.Column("WonMenu.Results", at: ResultsAt, spacing: ResultSpacing, content: results =>
            {
                lm.LevelNameWonMenuText = ResultRow(results, "LevelNameWonMenuText", "Level");
                lm.EnemiesKilledWonMenuText = ResultRow(results, MissionReferee.EnemiesKilledWonMenuTextName, "Enemies killed");
                lm.HeadShotWonMenuText = ResultRow(results, "HeadShotWonMenuText", "Head shots");
                lm.TimeWonMenuText = ResultRow(results, "TimeWonMenuText", "Time left");
                lm.MoneyGainedTextWonMenu = ResultRow(results, "MoneyGainedTextWonMenu", "Money gained");
            });
            // Three medals in a row under the title; lit when the menu shows.
            p.Row("WonMenu.Medals", at: (0, 68), align: UiAlign.TopCentre, spacing: 4, content: row =>
            {
                for (int i = 0; i < 3; i++)
                    medals.Add(row.Image("Star" + (i + 1), MissionTextures.Star, size: (48, 48), tint: UiStyle.Unlit));
            });
            p.Grid("WonMenu.Buttons", columns: 2, cell: EndButton, at: EndButtonsAt, spacing: EndButtonSpacing, content: buttons =>
            {
                next = buttons.Button("ContinueButtonPressed", "NEXT MISSION", size: EndButton, look: EndPrimary, onClick: lm.ContinueButtonPressed);
                buttons.Button("WonMenu.RestartButtonPressed", "RESTART", size: EndButton, look: UiStyle.Control, onClick: lm.RestartButtonPressed);
                buttons.Button("WonMenu." + MissionReferee.MenuButtonPressedName, "LEVELS", size: EndButton, look: UiStyle.Control, onClick: lm.MenuButtonPressed);
                buttons.Button("WonMenu.MainMenuButtonPressed", "MAIN MENU", size: EndButton, look: UiStyle.Control, onClick: lm.MainMenuButtonPressed);
            });
            AdPlacements.AddDoubleMoneyButton(p);
        });
        lm.WonMenu.Attach(new WonStarsDisplay { Mission = lm, Medals = medals });
        // The player comes to an end menu from the keys: Enter takes its first choice.
        lm.WonMenu.Attach(new DefaultButton { Button = next });
    }

    private static void BuildLoseMenu(UiNode menus, MissionReferee lm)
    {
        Button retry = null!;
        lm.LoseMenu = Modal(menus, "LoseMenu", (EndWidth, 470), UiStyle.Panel.Outlined(UiStyle.Danger), p =>
        {
            p.Text("Title", "MISSION FAILED", at: (0, 18), size: (EndWidth, 50), look: UiStyle.Banner.Coloured(UiStyle.Danger));
            // Why, in the place the won menu gives its medals; the controller writes it where it decides the loss.
            lm.LoseReasonText = p.Text("LoseReasonText", string.Empty, at: (0, 72), size: (EndWidth, 40), look: UiStyle.Body.Aligned(TextAlign.Center));
            p.Column("LoseMenu.Results", at: ResultsAt, spacing: ResultSpacing, content: results =>
            {
                lm.LevelNameLoseMenuText = ResultRow(results, "LevelNameLoseMenuText", "Level");
                lm.EnemiesKilledLoseMenuText = ResultRow(results, MissionReferee.EnemiesKilledLoseMenuTextName, "Enemies killed");
                lm.HeadShotLoseMenuText = ResultRow(results, "HeadShotLoseMenuText", "Head shots");
                lm.TimeLoseMenuText = ResultRow(results, "TimeLoseMenuText", "Time left");
                lm.MoneyGainedTextLoseMenu = ResultRow(results, "MoneyGainedTextLoseMenu", "Money gained");
            });
            p.Row("LoseMenu.Buttons", at: EndButtonsAt, spacing: EndButtonSpacing.X, content: buttons =>
            {
                retry = buttons.Button("RetryButtonPressed", "RETRY", size: EndButton, look: EndPrimary, onClick: lm.RetryButtonPressed);
                buttons.Button("LoseMenu." + MissionReferee.MenuButtonPressedName, "LEVELS", size: EndButton, look: UiStyle.Control, onClick: lm.MenuButtonPressed);
            });
            // Alone on its row, so centred under the two above.
            p.Button("LoseMenu.MainMenuButtonPressed", "MAIN MENU", at: (0, EndButtonsAt.Y + EndButton.H + EndButtonSpacing.Y), size: EndButton, look: UiStyle.Control,
                onClick: lm.MainMenuButtonPressed, align: UiAlign.TopCentre);
        });
        lm.LoseMenu.Attach(new DefaultButton { Button = retry });
    }

    private static readonly (float X, float Y) ResultsAt = (60, 122);
    private const float ResultSpacing = 6;
    private static readonly (float W, float H) EndButton = (220, 52);
    private static readonly (float X, float Y) EndButtonsAt = (50, 336);
    private static readonly (float X, float Y) EndButtonSpacing = (20, 10);

    /// <summary>
    /// A line of an end menu's results: the label (its object named after the value's, plus
    /// "Label") and the value the controller refreshes, which is returned.
    /// </summary>
    private static Text ResultRow(UiNode results, string name, string label) =>
        results.Row(name + "Row", build: row =>
        {
            row.Text(name + "Label", label, size: (240, 34), look: UiStyle.RowLabel);
            return row.Text(name, string.Empty, size: (200, 34), look: UiStyle.RowValue);
        }).Built;

    // ---- pause and inventory ----

    private static readonly (float W, float H) PauseButton = (280, 56);

    private static void BuildPauseMenu(UiNode menus, MissionReferee lm)
    {
        lm.PauseMenu = Modal(menus, "PauseMenu", (420, 470), UiStyle.Panel, p =>
        {
            p.Text("Title", "PAUSED", at: (0, 20), size: (420, 50), look: UiStyle.Banner);
            p.Column("PauseMenu.Buttons", at: (70, 96), spacing: 14, content: buttons =>
            {
                buttons.Button("ResumeButtonPressed", "RESUME", size: PauseButton, look: PanelPrimary, onClick: lm.ResumeButtonPressed);
                buttons.Button("SettingButtonPressed", "SETTINGS", size: PauseButton, look: PanelButton, onClick: lm.SettingButtonPressed);
                buttons.Button("PauseMenu.RestartButtonPressed", "RESTART", size: PauseButton, look: PanelButton, onClick: lm.RestartButtonPressed);
                buttons.Button("PauseMenu.MainMenuButtonPressed", "MAIN MENU", size: PauseButton, look: PanelButton, onClick: lm.MainMenuButtonPressed);
                buttons.Button("PauseMenu." + HowToPlayScreen.OpenButtonName, "HOW TO PLAY", size: PauseButton, look: PanelButton, onClick: lm.ShowHowToPlay);
            });
        });
    }

    private static void BuildInventory(UiNode menus, MissionReferee lm)
    {
        lm.InventoryPanel = Modal(menus, MissionReferee.InventoryPanelName, (460, 330), UiStyle.Panel.Outlined(UiStyle.Good.WithAlpha(0.8f)), p =>
        {
            var packs = p.Object.Attach(new CountDisplay { Source = static r => Variables.Of(r).TotalHealthPacks });
            p.Text("Title", "INVENTORY", at: (0, 20), size: (460, 50), look: UiStyle.Banner);
            p.Text("HealthPacksLabel", "Health packs", at: (60, 100), size: (240, 40), look: UiStyle.ItemLabel);
            packs.Target = p.Text("HealthPacksCount", "0", at: (300, 100), size: (100, 40), look: UiStyle.Count);
            p.Text("GrenadesLabel", "Grenades", at: (60, 150), size: (240, 40), look: UiStyle.ItemLabel);
            var grenades = p.Text("GrenadesCount", "0", at: (300, 150), size: (100, 40), look: UiStyle.Count);
            p.Add("GrenadeCounter", new CountDisplay { Target = grenades, Source = static r => Variables.Of(r).TotalGrenades });
            p.Button(MissionReferee.CancelButtonPressedName, "CLOSE", at: (110, 238), size: (240, 56), look: PanelButton, onClick: lm.CancelButtonPressed);
        });
    }

    /// <summary>
    /// A mission menu that holds the player until closed: hidden at first, a shade over the whole
    /// screen and a centred panel of the given size and look, holding the content.
    /// </summary>
    private static SceneObject Modal(UiNode menus, string name, (float W, float H) size, BoxLook look, Action<UiNode> content)
    {
        var menu = menus.Group(name, hidden: true, content: m =>
        {
            m.Fill("Shade", UiStyle.Shade);
            m.Panel("Panel", at: (0, 0), size: size, look: look, align: UiAlign.Centre, content: content);
        }).Object;
        menu.Attach(new ModalPanel());
        return menu;
    }
}
