using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// Shows the climb prompt while the player stands at the open climb of a ledge, so a player who
/// walks up to the firing step learns that it can be climbed and how. It lives on the display's
/// canvas, which stays active, and shows or hides the prompt's object only when that changes.
/// </summary>
public sealed class ClimbHint : Component, IFrameStep
{
    public const string Prompt = "W or Space: climb";

    public SceneObject Hint = null!;

    public void OnFrame()
    {
        bool show = CombatKit.Player(Runtime) is { } rig && rig.AtClimb;
        if (Hint.ActiveSelf != show)
            Hint.SetActive(show);
    }
}
