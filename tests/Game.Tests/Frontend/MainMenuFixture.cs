using TwinFronts.Engine;
using TwinFronts.Testing;

namespace TwinFronts.Game.Tests;

/// <summary>
/// The game's real main menu on a test runtime, with the level menu to move on to, and a
/// recorder of every show and hide of the menu's ten page objects, in the order they happen.
/// </summary>
internal sealed class MainMenuFixture
{
    public MainMenuFixture(Action<EngineRuntime>? stored = null, bool start = true)
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 11 });
        Host = new HeadlessHost(Runtime);
        stored?.Invoke(Runtime);
        MainMenuScreen.Register(Runtime);
        LevelMenuScreen.Register(Runtime);
        Runtime.LoadSceneNow(SceneNames.MainMenu);
        Manager = Runtime.ActiveScene!.FindComponent<MainMenuManager>()!;
        Pages = new Dictionary<SceneObject, string>
        {
            [Manager.FrontPage] = MainMenuManager.FrontPageName,
            [Manager.WeaponMainMenu] = nameof(MainMenuManager.WeaponMainMenu),
            [Manager.SubmainPanel] = MainMenuManager.SubmainPanelName,
            [Manager.ShopPanel] = MainMenuManager.ShopPanelName,
            [Manager.SettingsPanel] = MainMenuManager.SettingsPanelName,
            [Manager.MapPanel] = MainMenuManager.MapPanelName,
            [Manager.WeaponsPanel] = MainMenuManager.WeaponsPanelName,
            [Manager.GearsPanel] = MainMenuManager.GearsPanelName,
            [Manager.WeaponsTabBacking] = MainMenuManager.WeaponsTabBackingName,
            [Manager.GearsTabBacking] = MainMenuManager.GearsTabBackingName,
        };
        Runtime.ActiveChanged += (o, active) =>
        {
            if (Pages.TryGetValue(o, out var name))
                Switches.Add(name + (active ? ":S" : ":H"));
        };
        if (start)
            Host.RunFrame();
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public SettingsStore Store => Runtime.Store;

    public MainMenuManager Manager { get; }

    /// <summary>The ten page objects of the panel switches, by field name.</summary>
    public Dictionary<SceneObject, string> Pages { get; }

    /// <summary>"name:S" or "name:H" for each change of a page object's own visibility.</summary>
    public List<string> Switches { get; } = new();

    public SceneObject Page(string field) => Pages.Single(p => p.Value == field).Key;

    public T Find<T>(string name) where T : class => Runtime.ActiveScene!.Find(name)!.GetComponent<T>()!;

    public Button Button(string name) => Find<Button>(name);

    /// <summary>Presses a button as a click does: queued, handled with the next frame's events.</summary>
    public void Click(string name)
    {
        var button = Button(name);
        Runtime.Ui.Enqueue(() => Runtime.Ui.Press(button));
        Host.RunFrame();
    }

    public void Tap(Key key) => Host.Tap(key);

    public void TapPad(PadButton button) => Host.TapPad(button);

    /// <summary>Names of the page objects shown on their own, in the menu's field order.</summary>
    public string[] Shown() => Pages.Where(p => p.Key.ActiveSelf).Select(p => p.Value).ToArray();

    /// <summary>Sets each page object's own visibility without recording it.</summary>
    public void SetPages(params string[] shown)
    {
        foreach (var (obj, name) in Pages)
            obj.SetActive(shown.Contains(name));
        Switches.Clear();
    }

    /// <summary>A store that says the first run is done, with a saved record holding the given money.</summary>
    public static Action<EngineRuntime> Returning(int money = 500, Action<SettingsStore>? more = null) => runtime =>
    {
        Variables.Of(runtime).PlayerMoney = money;
        SavedVariables.SaveVariables(runtime);
        // The record in memory is back at its start value, so the menu shows what the store holds.
        Variables.Of(runtime).PlayerMoney = 0;
        runtime.Store.SetInt(GameKeys.FirstTimeOpening, 0);
        more?.Invoke(runtime.Store);
    };
}
