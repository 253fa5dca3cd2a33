using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>
/// The shop page and the two loadout tabs built by their real builders into areas of the sizes
/// they are made for, in scenes of their own on a headless runtime, so a test can load a page
/// again as a player reopening it would.
/// </summary>
internal sealed class ShopFixture
{
    public const string ShopScene = "ShopTest";
    public const string LoadoutScene = "LoadoutTest";
    public const int TenthOfASecond = 6;

    /// <param name="money">Money held, saved to the store before the page starts (entries load the record when they start).</param>
    /// <param name="stored">Keys put into the store before anything starts.</param>
    public ShopFixture(int money = 0, Action<SettingsStore>? stored = null, string scene = ShopScene)
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 9 });
        Host = new HeadlessHost(Runtime);
        Variables.Of(Runtime).PlayerMoney = money;
        SavedVariables.SaveVariables(Runtime);
        stored?.Invoke(Runtime.Store);
        Runtime.RegisterScene(ShopScene, s => UiNode.Canvas(s, "Canvas", canvas =>
            Shop = ShopScreen.Build(canvas.Group("ShopArea", at: (120, 130), size: (ShopScreen.Width, ShopScreen.Height)))));
        Runtime.RegisterScene(LoadoutScene, s => UiNode.Canvas(s, "Canvas", canvas =>
        {
            Menu = LoadoutScreen.BuildWeapons(canvas.Group("WeaponsPanal", at: (120, 0), size: (LoadoutScreen.Width, LoadoutScreen.Height)));
            LoadoutScreen.BuildGears(canvas.Group("GearsPanal", at: (120, 380), size: (LoadoutScreen.Width, LoadoutScreen.Height)), Menu);
        }));
        Load(scene);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public SettingsStore Store => Runtime.Store;

    public Scene Scene => Runtime.ActiveScene!;

    public ShopScreen Shop { get; private set; } = null!;

    public WeaponsMenu Menu { get; private set; } = null!;

    /// <summary>Loads a page's scene and runs its first frame, so its entries have started.</summary>
    public void Load(string scene)
    {
        Runtime.LoadSceneNow(scene);
        Host.RunFrame();
    }

    public GunShopEntry Gun(int number) => Shop.Guns[number - 1];

    public T Find<T>(string name) where T : class =>
        Scene.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on \"{name}\"");

    public LoadoutEntry Entry(string name) => Find<LoadoutEntry>(name);

    /// <summary>The buy button of the card named (BuyGun3, BuyGear2...).</summary>
    public Button BuyButton(string card) => Scene.Find(card + (card.StartsWith("BuyGun", StringComparison.Ordinal) ? ".buyGun" : ".buyGear"))!.GetComponent<Button>()!;

    public static bool HasOwnedLook(GunShopEntry e) => HasOwnedLook(e.BuyButton, e.EquipText, e.priceTextGameObject, e.LockPanel);

    public static bool HasOwnedLook(VestShopEntry e) => HasOwnedLook(e.BuyButton, e.EquipText, e.priceTextGameObject, e.LockPanel);

    /// <summary>Whether the card is as the scene set it up: buy button, price and lock shown, owned label hidden.</summary>
    public static bool HasForSaleLook(GunShopEntry e) =>
        e.BuyButton.Object.ActiveSelf && !e.EquipText.ActiveSelf && e.priceTextGameObject.ActiveSelf && e.LockPanel.ActiveSelf;

    private static bool HasOwnedLook(Button buy, SceneObject equip, SceneObject price, SceneObject lockPanal) =>
        !buy.Object.ActiveSelf && equip.ActiveSelf && !price.ActiveSelf && !lockPanal.ActiveSelf;

    public static bool IsLocked(LoadoutEntry e) => e.LockImage.ActiveSelf && !e.GunButton.Interactable;

    public static bool IsUnlocked(LoadoutEntry e) => !e.LockImage.ActiveSelf && e.GunButton.Interactable;
}
