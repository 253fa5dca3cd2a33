using System.Globalization;
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game;

/// <summary>
/// The main menu: the front page with the main buttons, and behind the sub-page container the
/// weapons page with its two tabs, the shop, the settings and the map, each on an opaque panel;
/// over them the first-run message, the privacy view and the loading overlay. Objects carry the
/// names of <see cref="MainMenuManager"/>'s fields and buttons those of its operations.
/// </summary>
public static class MainMenuScreen
{
    private const float PageTop = 112;
    private static readonly (float W, float H) PageSize = (1216, 576);
    private static readonly (float W, float H) MainButton = (320, 54);
    private static readonly TextLook Note = new(UiStyle.LabelSize, UiStyle.Muted);
    private static readonly TextLook CentredNote = Note.Aligned(TextAlign.Center);

    /// <summary>Light enough to show the menu beneath, just opaque enough to take the clicks meant for it.</summary>
    private static readonly Rgba WelcomeShade = UiStyle.Backdrop.WithAlpha(Image.CoveringAlpha + 0.1f);

    /// <summary>What the map says a mission gives, first line.</summary>
    public const string MissionKitNote = "A mission issues a rifle, a pistol, a knife";

    /// <summary>What the loadout page is: a collection to look at, not what a mission hands out.</summary>
    public const string LoadoutNote = "Your collection: look over what you own and mark a favourite.";

    /// <summary>What a mission gives whatever is equipped, unless the arsenal is on.</summary>
    public const string LoadoutIssuedNote = "Toggle off, every mission issues a rifle, a pistol and a knife.";

    private static readonly TextLook SmallNote = new(17, UiStyle.Muted);
    private static readonly TextLook CentredSmallNote = SmallNote.Aligned(TextAlign.Center);

    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(SceneNames.MainMenu, Build);
    }

    private static void Build(Scene scene)
    {
        // First in the scene, so the first-run set-up starts before any other component of the menu.
        var managerObject = scene.CreateObject(nameof(MainMenuManager));
        var m = new MainMenuManager { MoreGamesUrl = GameInfo.MoreGamesUrl };
        var (canvas, wired) = UiNode.Canvas(scene, "Canvas", build: canvas =>
        {
            canvas.Fill("Backdrop", UiStyle.Backdrop);
            var front = FrontPage(canvas, m);
            m.FrontPage = front.Object;
            var rateUs = front.Button(nameof(RatingPanel.OpenRatingPanel), "Rate us", at: (32, 22), size: (170, 52), look: UiStyle.Control);
            var howToPlayButton = front.Button(HowToPlayScreen.OpenButtonName, "How to play", at: (214, 22), size: (200, 52), look: UiStyle.Control);
            AdPlacements.AddToMainMenu(canvas);

            var (submain, (back, shop, settings)) = canvas.Group(MainMenuManager.SubmainPanelName, hidden: true, build: sub =>
            {
                // Opaque over the whole front page, which the play and settings switches leave shown beneath.
                sub.Fill("SubmainPanal.Backdrop", UiStyle.Backdrop);
                sub.Panel("SubmainPanal.Header", at: (0, 0), size: (UiSystem.ReferenceWidth, 96), look: new BoxLook(UiStyle.TitleBand));
                sub.Text("SubmainPanal.Title", GameInfo.Title.ToUpperInvariant(), at: (0, 24), size: (UiSystem.ReferenceWidth, 48), look: UiStyle.PanelTitle);
                var back = sub.Button(nameof(MainMenuManager.BackButtonPressed), "Back", at: (32, 22), size: (160, 52), look: UiStyle.Control.Sized(UiStyle.BodySize),
                    onClick: m.BackButtonPressed);
                m.MapPanel = MapPage(sub, m);
                // After the map, so in the play switch the loadout lies over the map's left part and its deploy column stays free.
                m.WeaponMainMenu = WeaponsPage(sub, m);
                (m.ShopPanel, var shop) = ShopScreen(sub);
                var settings = SettingsScreen.Build(sub);
                m.SettingsPanel = settings.Panel;
                return (back, shop, settings);
            });
            m.SubmainPanel = submain.Object;

            canvas.Panel("MoneyBox", at: (32, 22), size: (300, 52), look: UiStyle.Backing, align: UiAlign.TopRight, content: box =>
            {
                box.Text("MoneyBox.Caption", "MONEY", at: (16, 0), size: (100, 52), look: UiStyle.Caption);
                m.MoneyText = box.Text(nameof(MainMenuManager.MoneyText), "0", at: (16, 0), size: (268, 52), look: UiStyle.Money);
            });

            // Over a lighter shade: the welcome belongs to the menu it opens on, which stays in sight.
            (m.FirstTimeText, var firstTimeOk) = Overlay(canvas, MainMenuManager.FirstTimeTextName, (600, 320), shade: WelcomeShade, build: o =>
            {
                o.Text("firstTimetext.Title", "WELCOME, SOLDIER", at: (0, 24), size: (600, 50), look: UiStyle.PanelTitle);
                o.Text("firstTimetext.Pay", "Your first pay is 10000.", at: (0, 100), size: (600, 32), look: UiStyle.Body.Aligned(TextAlign.Center));
                o.Text("firstTimetext.Kit", "Three health packs and three grenades are in your kit.", at: (0, 140), size: (600, 28), look: CentredNote);
                o.Text("firstTimetext.Shop", "Spend your pay in the shop, then choose a mission.", at: (0, 172), size: (600, 28), look: CentredNote);
                return o.Button("firstTimetext.Hide", "OK", at: (0, 236), size: (200, 56), look: UiStyle.Primary, align: UiAlign.TopCentre);
            });
            firstTimeOk.AddListener(m.FirstTimeText.Hide);
            m.FirstTimeText.Attach(new DefaultButton { Button = firstTimeOk });

            (m.PrivacyView, var privacyClose) = Overlay(canvas, MainMenuManager.PrivacyViewName, (680, 360), o =>
            {
                o.Text("privacyView.Title", "PRIVACY", at: (0, 24), size: (680, 50), look: UiStyle.PanelTitle);
                o.Text("privacyView.Local", "Your progress and settings stay on this computer.", at: (0, 100), size: (680, 30), look: UiStyle.Body.Aligned(TextAlign.Center));
                o.Text("privacyView.Nothing", "The game sends nothing about you anywhere.", at: (0, 140), size: (680, 28), look: CentredNote);
                o.Text("privacyView.Page", "The full notice is on our web page.", at: (0, 172), size: (680, 28), look: CentredNote);
                return o.Row("privacyView.Buttons", at: (60, 260), spacing: 40, build: row =>
                {
                    row.Button(MainMenuManager.OpenPrivacyPageName, "Open the privacy page", size: (300, 56), look: UiStyle.Control, onClick: m.OpenPrivacyPage);
                    return row.Button(MainMenuManager.PrivacyCloseButtonPressedName, "Close", size: (220, 56), look: UiStyle.Primary, onClick: m.PrivacyCloseButtonPressed);
                }).Built;
            });

            m.LoadingPanel = canvas.Group(MainMenuManager.LoadingPanelName, hidden: true, content: loading =>
            {
                loading.Fill("loadingPanal.Backdrop", UiStyle.Backdrop);
                loading.Text("loadingPanal.Title", "LOADING", at: (0, 280), size: (UiSystem.ReferenceWidth, 60), look: UiStyle.PanelTitle);
                var (_, bar) = loading.Panel("loadingPanal.Track", at: (0, 370), size: (600, 24), look: new BoxLook(UiStyle.TitleBand, 8, UiStyle.Accent.WithAlpha(0.6f)), align: UiAlign.TopCentre,
                    build: track => track.Panel("loadingBar", at: (0, 0), size: (600, 24), look: new BoxLook(UiStyle.Accent, 8)));
                bar.FillAmount = 0f;
                var percent = loading.Text("textPercent", "0%", at: (0, 404), size: (UiSystem.ReferenceWidth, 30), look: CentredNote);
                loading.Object.Attach(new ProgressBar { loadingBar = bar.Object, textPercent = percent.Object, isOn = true, speed = 150 });
            }).Object;

            // Over the front page and its messages, under the rating panel and the dialog.
            var howToPlay = HowToPlayScreen.Build(canvas);
            howToPlayButton.AddListener(howToPlay.ShowHowToPlay);
            var rating = RatingPanel.AddTo(canvas, rateUs);
            ModalByScript.AddTo(canvas);
            // Only with --tester: money, erasing every save and the two save viewer scenes, at the
            // top of the front page, so the sub-pages cover it like the rest of that page.
            TesterStrip.Build(front, shop.Gun1, m.LoadTestScene, m.LoadTestScene1, at: (-30, 0), align: UiAlign.TopCentre);
            // The settings' controls table comes before the page's own back, so Esc turns it back to the settings first.
            return (settings.Sound, BackButtons: new[] { rating.CloseButton, howToPlay.CloseButton, firstTimeOk, privacyClose, settings.HideControls, back });
        });

        m.AudioMuteToggle = wired.Sound;
        managerObject.Attach(m);
        scene.CreateObject(PointerForMenus.ObjectName).AddComponent<PointerForMenus>();
        var backKey = scene.CreateObject(nameof(MenuBackKey)).Attach(new MenuBackKey());
        backKey.backButtons.AddRange(wired.BackButtons);

        ClickSound.AddToAllButtons(canvas.Object, GeneratedSounds.Click);
        BackgroundMusic.AddTo(scene, GeneratedSounds.Music);
    }

    private static UiNode FrontPage(UiNode canvas, MainMenuManager m) => canvas.Group(MainMenuManager.FrontPageName, content: page =>
    {
        page.Panel("TitleBand", at: (0, 104), size: (UiSystem.ReferenceWidth, 150), look: new BoxLook(UiStyle.TitleBand));
        page.Text("Title", GameInfo.Title.ToUpperInvariant(), at: (0, 118), size: (UiSystem.ReferenceWidth, 90), look: UiStyle.Display.Sized(76));
        page.Text("Subtitle", "Choose a world, clear its missions.", at: (0, 206), size: (UiSystem.ReferenceWidth, 32),
            look: new TextLook(UiStyle.BodySize, UiStyle.Muted, TextAlign.Center));

        var mainButton = UiStyle.Control.Sized(26);
        page.Column("MainButtons", at: (0, 290), align: UiAlign.TopCentre, spacing: 12, items: ItemAlign.Centre, content: buttons =>
        {
            buttons.Button(nameof(MainMenuManager.PlayButtonPressed), "Play", size: (MainButton.W, 64), look: UiStyle.Primary.Sized(30), onClick: m.PlayButtonPressed);
            // A little more room under the way into the game than between the others.
            buttons.Space(4);
            buttons.Button(nameof(MainMenuManager.ShopButtonPressed), "Shop", size: MainButton, look: mainButton, onClick: m.ShopButtonPressed);
            buttons.Button(MainMenuManager.MapButtonPressedName, "Map", size: MainButton, look: mainButton, onClick: m.MapButtonPressed);
            buttons.Button(nameof(MainMenuManager.SettingButtonPressed), "Settings", size: MainButton, look: mainButton, onClick: m.SettingButtonPressed);
            buttons.Button(nameof(MainMenuManager.Quit), "Quit", size: MainButton, look: mainButton, onClick: m.Quit);
        });

        page.Button(nameof(MainMenuManager.MoreGames), "More games", at: (32, 32), size: (190, 44), look: UiStyle.Control.Sized(UiStyle.LabelSize), align: UiAlign.BottomLeft,
            onClick: m.MoreGames);
        page.Button(MainMenuManager.PrivacyButtonPressedName, "Privacy", at: (32, 32), size: (150, 44), look: UiStyle.Control.Sized(UiStyle.LabelSize), align: UiAlign.BottomRight,
            onClick: m.PrivacyButtonPressed);
        page.Text("Hint", "Mouse, Tab / arrows and Enter, or a gamepad. Esc goes back.", at: (0, 42), size: (720, 26),
            look: new TextLook(18, UiStyle.Faint, TextAlign.Center), align: UiAlign.BottomCentre);
    });

    /// <summary>The map: the two fronts on its left, and on its right the way on to the missions.</summary>
    private static SceneObject MapPage(UiNode sub, MainMenuManager m)
    {
        var kit = LevelProgress.Of(sub.Scene.Runtime);
        return sub.Panel(MainMenuManager.MapPanelName, at: (32, PageTop), size: PageSize, look: UiStyle.Page, hidden: true, content: map =>
        {
            map.Text("MapPanal.Title", "MAP", at: (32, 18), size: (400, 50), look: UiStyle.Headline.Sized(UiStyle.TitleSize));
            Front(map, kit, 1, "Daylight compound", at: (32, 90), UiStyle.World1Colour, m.OpenWorld1);
            Front(map, kit, 2, "Night yard", at: (408, 90), UiStyle.World2Colour, m.OpenWorld2);

            map.Text("MapPanal.DeployTitle", "DEPLOY", at: (808, 100), size: (376, 44), look: UiStyle.PanelTitle.Sized(30));
            map.Text("MapPanal.DeployHint", "Pick a world, then a mission.", at: (808, 160), size: (376, 28), look: CentredNote);
            map.Text("MapPanal.DeployKit", MissionKitNote, at: (808, 188), size: (376, 24), look: CentredSmallNote);
            map.Text("MapPanal.DeployStock", "and the grenades and health packs you hold;", at: (808, 212), size: (376, 24), look: CentredSmallNote);
            map.Text("MapPanal.DeployArsenal", "your own guns only with \"" + ArsenalSetting.Label + "\".", at: (808, 236), size: (376, 24), look: CentredSmallNote);
            int cleared = kit.Levels.Count(l => l.World > 0 && kit.IsLevelCompleted(l.Name));
            int missions = kit.MissionsOf(1).Count + kit.MissionsOf(2).Count;
            map.Panel("MapPanal.Record", at: (808, 268), size: (376, 120), look: UiStyle.Frame, content: record =>
            {
                record.Text("MapPanal.Record.Caption", "SERVICE RECORD", at: (0, 14), size: (376, 26), look: UiStyle.Caption.Aligned(TextAlign.Center));
                record.Text("MapPanal.Record.Cleared", string.Create(CultureInfo.InvariantCulture, $"{cleared} / {missions}"), at: (0, 44), size: (376, 44),
                    look: UiStyle.Counter.Aligned(TextAlign.Center));
                record.Text("MapPanal.Record.Missions", "missions cleared", at: (0, 86), size: (376, 24), look: CentredNote.Sized(UiStyle.CaptionSize));
            });
            map.Button(nameof(MainMenuManager.LevelMenu), "Choose mission", at: (808, 440), size: (376, 72), look: UiStyle.Primary.Sized(30),
                onClick: m.LevelMenu);
        }).Object;
    }

    // The cards' button draws only a faint hover and the keyboard focus over the card's own picture.
    private static readonly ControlLook CardButton = new(UiStyle.LabelSize, Rgba.Clear, Rgba.White.WithAlpha(0.08f), Rgba.White);

    /// <summary>One front on the map, in its colour, with how far the player has come in it; a click opens its missions.</summary>
    private static void Front(UiNode map, LevelProgressKit kit, int world, string name, (float X, float Y) at, Rgba colour, Action open)
    {
        string number = world.ToString(CultureInfo.InvariantCulture);
        var missions = kit.MissionsOf(world);
        int completed = missions.Count(l => kit.IsLevelCompleted(l.Name));
        int stars = missions.Sum(l => kit.GetStars(l.Name));
        map.Panel($"MapPanal.World{number}", at: at, size: (352, 420), look: UiStyle.Frame with { Outline = colour }, content: front =>
        {
            front.Panel($"MapPanal.World{number}.Band", at: (0, 0), size: (352, 150), look: new BoxLook(colour, 12));
            front.Text($"MapPanal.World{number}.Name", "WORLD " + number, at: (0, 30), size: (352, 56), look: UiStyle.PanelTitle.Sized(40));
            front.Text($"MapPanal.World{number}.Place", name, at: (0, 88), size: (352, 30), look: new TextLook(22, UiStyle.Ink, TextAlign.Center));
            front.Text($"MapPanal.World{number}.Cleared", string.Create(CultureInfo.InvariantCulture, $"{completed} / {missions.Count} missions cleared"),
                at: (0, 200), size: (352, 30), look: UiStyle.Body.Sized(UiStyle.LabelSize).Aligned(TextAlign.Center));
            front.Text($"MapPanal.World{number}.Stars", string.Create(CultureInfo.InvariantCulture, $"{stars} of {3 * missions.Count} stars won"),
                at: (0, 236), size: (352, 30), look: CentredNote);
            var next = missions.FirstOrDefault(l => kit.IsUnlocked(l.Name) && !kit.IsLevelCompleted(l.Name));
            front.Panel($"MapPanal.World{number}.Next", at: (0, 310), size: (300, 70), look: UiStyle.Backing, align: UiAlign.TopCentre, content: box =>
            {
                box.Text($"MapPanal.World{number}.Next.Caption", "NEXT", at: (0, 8), size: (300, 22), look: UiStyle.Caption.Aligned(TextAlign.Center));
                box.Text($"MapPanal.World{number}.Next.Mission", next == null ? "Every mission cleared" : "Mission " + next.Number.ToString(CultureInfo.InvariantCulture),
                    at: (0, 32), size: (300, 30), look: UiStyle.Body.Sized(22).Aligned(TextAlign.Center));
            });
            // Over the whole card, last, so it takes the card's clicks.
            front.Button("OpenWorld" + number, string.Empty, at: (0, 0), size: (352, 420), look: CardButton, onClick: open);
        });
    }

    /// <summary>What the loadout's own arsenal toggle is named with, as the settings panel in the same scene has one.</summary>
    public const string LoadoutPrefix = "Loadout";

    /// <summary>The weapons page: its two tabs with their highlights, the loadout entries of each tab, and a way on to the missions.</summary>
    private static SceneObject WeaponsPage(UiNode sub, MainMenuManager m) =>
        sub.Panel(nameof(MainMenuManager.WeaponMainMenu), at: (32, PageTop), size: PageSize, look: UiStyle.Page, hidden: true, content: page =>
        {
            page.Text("WeaponMainMenu.Title", "LOADOUT", at: (32, 18), size: (400, 50), look: UiStyle.Headline.Sized(UiStyle.TitleSize));
            // Unless the arsenal is on, equipping changes nothing in a mission, so the page says what it is.
            page.Text("WeaponMainMenu.Note", LoadoutNote, at: (300, 20), size: (590, 24), look: SmallNote);
            page.Text("WeaponMainMenu.Issued", LoadoutIssuedNote, at: (300, 46), size: (590, 24), look: SmallNote);
            // The loadout covers the map the play switch shows with it, so the way on to the missions is here too.
            page.Button("WeaponMainMenu.LevelMenu", "Choose mission", at: (32, 18), size: (280, 56), look: UiStyle.Primary, onClick: m.LevelMenu, align: UiAlign.TopRight);
            // Each highlight lies just outside its tab button, so it shows as a bright frame around the chosen tab.
            m.WeaponsTabBacking = page.Panel(MainMenuManager.WeaponsTabBackingName, at: (26, 82), size: (228, 64), look: new BoxLook(UiStyle.Accent, 12)).Object;
            m.GearsTabBacking = page.Panel(MainMenuManager.GearsTabBackingName, at: (266, 82), size: (228, 64), look: new BoxLook(UiStyle.Accent, 12), hidden: true).Object;
            page.Row("WeaponMainMenu.Tabs", at: (32, 88), spacing: 24, content: tabs =>
            {
                tabs.Button(MainMenuManager.WeaponsTabButtonPressedName, "Weapons", size: (216, 52), look: UiStyle.Control.Sized(UiStyle.BodySize),
                    onClick: m.WeaponsTabButtonPressed);
                tabs.Button(MainMenuManager.GearsTabButtonPressedName, "Gear", size: (216, 52), look: UiStyle.Control.Sized(UiStyle.BodySize),
                    onClick: m.GearsTabButtonPressed);
                ArsenalSetting.Build(tabs, at: default, size: (420, 52), look: UiStyle.Control, prefix: LoadoutPrefix);
            });
            var (weapons, menu) = page.Group(MainMenuManager.WeaponsPanelName, at: (0, 170), size: (LoadoutScreen.Width, LoadoutScreen.Height), align: UiAlign.TopCentre,
                build: LoadoutScreen.BuildWeapons);
            m.WeaponsPanel = weapons.Object;
            m.GearsPanel = page.Group(MainMenuManager.GearsPanelName, at: (0, 170), size: (LoadoutScreen.Width, LoadoutScreen.Height), align: UiAlign.TopCentre,
                content: tab => LoadoutScreen.BuildGears(tab, menu), hidden: true).Object;
        }).Object;

    /// <summary>The shop page: the gun cards over the gear cards.</summary>
    private static (SceneObject Page, ShopScreen Shop) ShopScreen(UiNode sub)
    {
        var (page, shop) = sub.Panel(MainMenuManager.ShopPanelName, at: (32, PageTop), size: PageSize, look: UiStyle.Page, hidden: true, build: page =>
        {
            page.Text("ShopPanal.Title", "SHOP", at: (32, 18), size: (400, 50), look: UiStyle.Headline.Sized(UiStyle.TitleSize));
            return Game.ShopScreen.Build(page.Group("ShopArea", at: (0, 90), size: (Game.ShopScreen.Width, Game.ShopScreen.Height), align: UiAlign.TopCentre));
        });
        return (page.Object, shop);
    }

    /// <summary>A message over the whole screen: a shade that takes every click, and a panel in its middle; its content hands back the control it made.</summary>
    private static (SceneObject Overlay, T Built) Overlay<T>(UiNode canvas, string name, (float W, float H) size, Func<UiNode, T> build, Rgba? shade = null)
    {
        var (overlay, built) = canvas.Group(name, hidden: true, build: overlay =>
        {
            overlay.Fill(name + ".Shade", shade ?? UiStyle.ModalShade);
            return overlay.Panel(name + ".Panel", at: (0, 0), size: size, look: UiStyle.Page, align: UiAlign.Centre, build: build).Built;
        });
        return (overlay.Object, built);
    }
}
