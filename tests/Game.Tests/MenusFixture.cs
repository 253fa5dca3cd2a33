using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>The game's real mission scene on a test runtime, plus empty menu scenes to leave to.</summary>
internal sealed class MenusFixture
{
    public const string Level = "Mission7";

    public MenusFixture()
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 7 });
        Host = new HeadlessHost(Runtime);
        Runtime.RegisterScene(SceneNames.World1Mission, scene => MissionScenes.Build(scene, MissionTheme.DaylightCompound));
        Runtime.RegisterScene(SceneNames.MainMenu, s => s.CreateObject("Main menu"));
        Runtime.RegisterScene(SceneNames.LevelMenu, s => s.CreateObject("Level menu"));
        LevelProgress.LoadLevel(Runtime, Level);
        Host.RunFrames(2);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public MissionReferee Manager => Runtime.ActiveScene!.FindComponent<MissionReferee>()!;

    public float Scale => Runtime.Time.Scale;

    public Button PauseButton => Runtime.ActiveScene!.Find(nameof(MissionReferee.PauseButtonClicked))!.GetComponent<Button>()!;

    public Button InventoryButton => Runtime.ActiveScene!.Find(nameof(MissionReferee.InventoryButtonPressed))!.GetComponent<Button>()!;

    /// <summary>Runs frames until the given game seconds have passed at time scale 1.</summary>
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>As an end menu leaves the mission: menu shown, game frozen.</summary>
    public void ShowWonMenu()
    {
        Manager.WonMenu.Show();
        Runtime.Time.Scale = 0f;
    }
}
