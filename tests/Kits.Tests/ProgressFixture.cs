/*
 * Sets up a headless runtime and a LevelProgressKit over a fixed list of levels for the progress
 * tests. The constructor registers a scene for each level but loads none, so a test must call
 * Enter or load a scene itself before a level is current.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Kits.Tests;

/// <summary>A small two-world configuration: two menus, then three missions per world, one scene per world.</summary>
internal sealed class ProgressFixture
{
    public const string Menu = "Menu";
    public const string Extra = "Extra";

    public ProgressFixture(int missionsPerWorld = 3, Action<Scene>? menuContent = null, SettingsStore? store = null)
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 3, Store = store });
        Host = new HeadlessHost(Runtime);
        // List order matters, as the next level outside the worlds is the next entry: Menu, Extra,
        // then A1. World 0 marks these two as belonging to no world.
        var levels = new List<LevelEntry> { new(Menu, Menu, 0, 0), new(Extra, Extra, 0, 0) };
        for (int w = 1; w <= 2; w++)
        {
            for (int n = 1; n <= missionsPerWorld; n++)
                levels.Add(new LevelEntry(MissionName(w, n), SceneOf(w), w, n));
        }
        Kit = new LevelProgressKit(Runtime, levels) { WorldEndLevel = Menu };
        Runtime.RegisterScene(Menu, s => menuContent?.Invoke(s));
        Runtime.RegisterScene(Extra, _ => { });
        Runtime.RegisterScene(SceneOf(1), _ => { });
        Runtime.RegisterScene(SceneOf(2), _ => { });
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public LevelProgressKit Kit { get; }

    public static string MissionName(int world, int n) => world == 1 ? $"A{n}" : $"B {n}";

    /// <summary>
    /// A world's missions share one scene, so the scene's name alone cannot tell A1 from A3.
    /// </summary>
    public static string SceneOf(int world) => $"World{world}Scene";

    /// <summary>Loads the level through the kit and runs the frame that performs the load.</summary>
    public void Enter(string level)
    {
        Kit.LoadLevel(level);
        Host.RunFrame();
    }
}
