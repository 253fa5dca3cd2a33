using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>
/// A mission scene reduced to what the in-mission menus touch: the controller with every scene
/// reference it needs, the three panels and the two end menus, plus empty menu scenes to leave to.
/// </summary>
internal sealed class MenusFixture
{
    public const string Level = "Mission7";

    public MenusFixture()
    {
        Variables.ResetToProgramStart();
        Runtime = new EngineRuntime(new EngineOptions { Seed = 7 });
        Host = new HeadlessHost(Runtime);
        Runtime.RegisterScene(LevelConfiguration.World1Scene, BuildMission);
        Runtime.RegisterScene(LevelConfiguration.MainMenu, s => s.CreateObject("Main menu"));
        Runtime.RegisterScene(LevelConfiguration.LevelMenu, s => s.CreateObject("Level menu"));
        LevelProgress.LoadLevel(Level);
        Host.RunFrames(2);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public LevelManager Manager => Runtime.ActiveScene!.FindComponent<LevelManager>()!;

    public float Scale => Runtime.Time.Scale;

    public Button PauseButton => Runtime.ActiveScene!.Find(nameof(LevelManager.PauseButtonClicked))!.GetComponent<Button>()!;

    public Button InventoryButton => Runtime.ActiveScene!.Find(nameof(LevelManager.InventoryButtonPressed))!.GetComponent<Button>()!;

    /// <summary>Runs frames until the given game seconds have passed at time scale 1.</summary>
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>As an end menu leaves the mission: menu shown, game frozen.</summary>
    public void ShowWonMenu()
    {
        Manager.WonMenu.Show();
        Runtime.Time.Scale = 0f;
    }

    private static void BuildMission(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var managerObject = scene.CreateObject("LevelManager");

        Text T(string name) => scene.CreateObject(name, canvas).AddComponent<Text>();
        SceneObject Hidden(string name)
        {
            var o = scene.CreateObject(name, canvas);
            o.Hide();
            return o;
        }

        var fadeIn = scene.CreateObject("FadeInImage", canvas);
        var manager = new LevelManager
        {
            fadeOutImage = scene.CreateObject("FadeOutImage", canvas).Attach(new Image { Size = new Vector2(1280, 720) }),
            fadeInImage = fadeIn.Attach(new Image { Size = new Vector2(1280, 720) }),
            FadeInImage = fadeIn,
            OutOfTime = Hidden("OutOfTime"),
            EnimiesText = T("EnimiesText"),
            TimeText = T("TimeText"),
            EnimiesKilledLoseMenuText = T("EnimiesKilledLoseMenuText"),
            TimeLoseMenuText = T("TimeLoseMenuText"),
            HeadShotLoseMenuText = T("HeadShotLoseMenuText"),
            LevelNameLoseMenuText = T("LevelNameLoseMenuText"),
            MoneyGainedTextLoseMenu = T("MoneyGainedTextLoseMenu"),
            EnimiesKilledWonMenuText = T("EnimiesKilledWonMenuText"),
            TimeWonMenuText = T("TimeWonMenuText"),
            HeadShotWonMenuText = T("HeadShotWonMenuText"),
            LevelNameWonMenuText = T("LevelNameWonMenuText"),
            MoneyGainedTextWonMenu = T("MoneyGainedTextWonMenu"),
            EnemyKilled_PopUpText = T("EnemyKilled_PopUpText"),
            EnemyKilled_PopUp = Hidden("EnemyKilled_PopUp"),
            HeadShotPopUP = Hidden("HeadShotPopUP"),
            LoseMenu = Hidden("LoseMenu"),
            WonMenu = Hidden("WonMenu"),
            PauseMenu = Hidden("PauseMenu"),
            SettingPanal = Hidden("SettingPanal"),
            InventoryPanal = Hidden("InventoryPanal"),
        };
        for (int i = 0; i < MissionCatalogue.TierCount; i++)
            manager.EnemySpawner.Add(Hidden("EnemySpawner" + i));
        // The display's buttons, found by the controller through the names of their operations.
        scene.CreateObject(nameof(LevelManager.PauseButtonClicked), canvas).AddComponent<Button>().AddListener(manager.PauseButtonClicked);
        scene.CreateObject(nameof(LevelManager.InventoryButtonPressed), canvas).AddComponent<Button>().AddListener(manager.InventoryButtonPressed);
        managerObject.Attach(manager);
    }
}
