using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// The command line's switches of one run, kept with its runtime: whether the bot plays the
/// missions and how, and whether the main menu carries the testers' tools. A fresh runtime has
/// them all off, as a player's run does.
/// </summary>
public sealed class RunSwitches
{
    /// <summary>When set, the player that a mission creates is handed to the combat kit's bot.</summary>
    public bool Autoplay { get; set; }

    /// <summary>How the bot plays.</summary>
    public BotProfile AutoplayProfile { get; set; } = BotProfile.Expert;

    /// <summary>Set by the command line's --tester: the main menu then carries the testers' tools.</summary>
    public bool TesterTools { get; set; }

    /// <summary>The switches of the runtime's run.</summary>
    public static RunSwitches Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAdd(static _ => new RunSwitches());
    }
}
