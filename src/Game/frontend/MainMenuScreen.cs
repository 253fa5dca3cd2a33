using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The main menu: the title, a way on to the level menu and a way out.</summary>
public static class MainMenuScreen
{
    /// <summary>
    /// Hands the runtime Build as the recipe for the main menu's scene name. It has to be called
    /// before anything tries to load the menu by that name.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(SceneNames.MainMenu, Build);
    }

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        SceneObject settingsPanel = null!;
        var canvas = UiNode.Canvas(scene, "Canvas", canvas =>
        {
            canvas.Fill("Backdrop", Rgba.Hex(0x141A21));
            canvas.Panel("TitleBand", at: (0, 120), size: (UiSystem.ReferenceWidth, 150), look: new BoxLook(Rgba.Hex(0x1F2A35, 0.9f)));
            canvas.Text("Title", GameInfo.Title.ToUpperInvariant(), at: (0, 140), size: (UiSystem.ReferenceWidth, 90), look: UiStyle.Display.Sized(76));
            canvas.Text("Subtitle", "Choose a world, clear its missions.", at: (0, 228), size: (UiSystem.ReferenceWidth, 32),
                look: new TextLook(UiStyle.BodySize, UiStyle.Muted, TextAlign.Center));

            canvas.Button("LevelMenu", "Play", at: (0, 360), size: (300, 64), look: UiStyle.Primary.Sized(30), align: UiAlign.TopCentre,
                onClick: () => runtime.LoadSceneInBackground(SceneNames.LevelMenu));
            canvas.Button("SettingButtonPressed", "Settings", at: (0, 444), size: (300, 56), look: UiStyle.Control.Sized(26), align: UiAlign.TopCentre,
                onClick: () => settingsPanel.Show());
            canvas.Button("Quit", "Quit", at: (0, 516), size: (300, 56), look: UiStyle.Control.Sized(26), align: UiAlign.TopCentre,
                onClick: runtime.Quit);

            canvas.Text("Hint", "Mouse, or Tab / arrows and Enter, or a gamepad", at: (0, 660), size: (UiSystem.ReferenceWidth, 26),
                look: new TextLook(18, UiStyle.Faint, TextAlign.Center));

            AdPlacements.AddToMainMenu(canvas);
            settingsPanel = SettingsPanel.Build(canvas, () => settingsPanel.Hide());
            RatingPanel.AddTo(canvas, canvas.Button(nameof(RatingPanel.OpenRatingPanel), "Rate us", at: (24, 24), size: (170, 50), look: UiStyle.Control, align: UiAlign.TopRight));
            ModalByScript.AddTo(canvas);
            AddShopAndLoadoutPages(canvas); // temporary: see the block at the end of this file
        });

        scene.CreateObject("MainMenuStart").Attach(new MainMenuStart { toggleAudioMute = settingsPanel.FindChild("mute")?.GetComponent<Toggle>() });

        ClickSound.AddToAllButtons(canvas.Object, GeneratedSounds.Click);
        BackGrounddSound_Script.AddTo(scene, GeneratedSounds.Music);
    }

    // ==== Shop and loadout pages (temporary host) ============================================
    // Until the main menu has its own shop and weapons pages, this block gives the shop, the
    // loadout tabs and the testers' tools a home here, so scripts and screenshots reach them.
    // It uses the names the real pages take (ShopButtonPressed, ShopPanal, WeaponMainMenu,
    // WeaponsPanal, GearsPanal...). Everything of them is in this block and its one call above;
    // the pages themselves are built by shop/ShopPage.cs, shop/LoadoutPage.cs, shop/TesterStrip.cs.
    private static void AddShopAndLoadoutPages(UiNode canvas)
    {
        var runtime = canvas.Scene.Runtime;
        SceneObject pages = null!, shopPage = null!, loadoutPage = null!, weaponsTab = null!, gearsTab = null!;
        ShopPage shop = null!;
        void ShowPage(SceneObject? page)
        {
            pages.SetActive(page != null);
            shopPage.SetActive(page == shopPage);
            loadoutPage.SetActive(page == loadoutPage);
        }
        void ShowTab(bool weapons)
        {
            weaponsTab.SetActive(weapons);
            gearsTab.SetActive(!weapons);
        }
        canvas.Button("ShopButtonPressed", "Shop", at: (40, 360), size: (220, 56), look: UiStyle.Control.Sized(26), onClick: () => ShowPage(shopPage));
        canvas.Button("PlayButtonPressed", "Loadout", at: (40, 432), size: (220, 56), look: UiStyle.Control.Sized(26), onClick: () => ShowPage(loadoutPage));
        // The pages lie on a canvas of their own that keeps the front page's buttons from the pointer and keys.
        var pageCanvas = UiNode.Canvas(canvas.Scene, "PagesCanvas", sortOrder: 5, content: c =>
        {
            c.Object.GetComponent<Canvas>()!.BlocksInputBelow = true;
            shopPage = c.Panel("ShopPanal", at: (0, 0), size: (UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), look: new BoxLook(UiStyle.Backdrop), content: page =>
            {
                page.Text("ShopPanal.Title", "SHOP", at: (0, 44), size: (UiSystem.ReferenceWidth, 60), look: UiStyle.PanelTitle.Sized(44));
                page.Add("MoneyText", new Text { Size = new System.Numerics.Vector2(400, 40), FontSize = UiStyle.Money.FontSize, Color = UiStyle.Money.Color, Align = TextAlign.Right }, at: (760, 56))
                    .Object.Attach(new PlaceholderMoneyLabel());
                shop = ShopPage.Build(page.Group("ShopArea", at: (120, 142), size: (ShopPage.Width, ShopPage.Height)));
                page.Button("ShopPanal.BackButtonPressed", "Back", at: (120, 630), size: (180, 52), look: UiStyle.Control, onClick: () => ShowPage(null));
            }, hidden: true).Object;
            loadoutPage = c.Panel("WeaponMainMenu", at: (0, 0), size: (UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), look: new BoxLook(UiStyle.Backdrop), content: page =>
            {
                page.Text("WeaponMainMenu.Title", "LOADOUT", at: (0, 44), size: (UiSystem.ReferenceWidth, 60), look: UiStyle.PanelTitle.Sized(44));
                page.Button("WeaponsPanalbuttonPressed", "Weapons", at: (120, 168), size: (180, 44), look: UiStyle.Control, onClick: () => ShowTab(true));
                page.Button("GearsPanalbuttonPressed", "Gear", at: (312, 168), size: (180, 44), look: UiStyle.Control, onClick: () => ShowTab(false));
                WeaponsMenu menu = null!;
                weaponsTab = page.Group("WeaponsPanal", at: (120, 230), size: (LoadoutPage.Width, LoadoutPage.Height), content: tab => menu = LoadoutPage.BuildWeapons(tab)).Object;
                gearsTab = page.Group("GearsPanal", at: (120, 230), size: (LoadoutPage.Width, LoadoutPage.Height), content: tab => LoadoutPage.BuildGears(tab, menu), hidden: true).Object;
                page.Button("WeaponMainMenu.BackButtonPressed", "Back", at: (120, 630), size: (180, 52), look: UiStyle.Control, onClick: () => ShowPage(null));
            }, hidden: true).Object;
        });
        pages = pageCanvas.Object;
        pages.Hide();
        // The testers' tools stay above the pages, so money can be given while the shop is open.
        var tools = UiNode.Canvas(canvas.Scene, "TesterCanvas", sortOrder: 6, content: c =>
            TesterStrip.Build(c, shop.Gun1, () => runtime.LoadScene(SceneNames.Level1), () => runtime.LoadScene(SceneNames.Level2), at: (16, 8), align: UiAlign.BottomRight));
        ClickSound.AddToAllButtons(pages, GeneratedSounds.Click);
        ClickSound.AddToAllButtons(tools.Object, GeneratedSounds.Click);
    }

    /// <summary>Keeps the shop page's money label on the money held, as the real menu's money label will.</summary>
    private sealed class PlaceholderMoneyLabel : Component, IFrameStep
    {
        private Text _text = null!;
        private int _shown;

        protected override void OnStart()
        {
            _text = Object.GetComponent<Text>()!;
            _shown = Variables.playerMoney == 0 ? 1 : 0;
        }

        public void OnFrame()
        {
            if (_shown == Variables.playerMoney && _text.Value.Length > 0)
                return;
            _shown = Variables.playerMoney;
            _text.Value = "Money: " + _shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
    // ==== End of the shop and loadout pages ==================================================
}
