using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>Everything the game puts into a runtime: its scenes, the player template, sounds and the kit hooks.</summary>
public static class GameContent
{
    /// <summary>Registers the game with a new runtime; start-up, tests and benchmarks all go through here.</summary>
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SplashScreen.Register(runtime);
        MainMenuScreen.Register(runtime);
        LevelMenuScreen.Register(runtime);
        MissionScenes.Register(runtime);
        SaveViewerScenes.Register(runtime);
        RatingStar.RegisterTexture();
        GeneratedSounds.Install(runtime);
        CombatWiring.Install(runtime);
        runtime.SceneLoading += sceneName => SetUpBeforeFirstMission(runtime, sceneName);
    }

    // A fresh installation is set up by the main menu's first start; a mission reached without it
    // (straight from the command line, or before the main menu does so) is set up just before it
    // loads, since otherwise the stored look sensitivity would read 0 and the view could not turn.
    private static void SetUpBeforeFirstMission(EngineRuntime runtime, string sceneName)
    {
        if (sceneName != SceneNames.World1Mission && sceneName != SceneNames.World2Mission)
            return;
        if (!FirstRunSetup.IsFirstRun(runtime))
            return;
        SavedVariables.Load(runtime);
        FirstRunSetup.Apply(runtime);
    }
}
