using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The game's one way to the stored-settings store and the debug log of the current runtime.</summary>
public static class GameStore
{
    public static SettingsStore Store => EngineRuntime.Current.Store;

    public static Log Log => EngineRuntime.Current.Log;
}
