using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The mission's referee: clock, kill count, decision and end menus.</summary>
public partial class LevelManager : Component
{
}
