using System.Diagnostics.CodeAnalysis;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// Shows the climb prompt while the player stands at the open climb of a ledge, so a player who
/// walks up to the firing step learns that it can be climbed and how. It lives on the display's
/// canvas, which stays active, and shows or hides the prompt's object only when that changes.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "The scene sets this field by name.")]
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
