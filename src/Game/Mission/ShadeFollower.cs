using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Keeps a screen-wide shade shown exactly while a panel is: the settings panel, which the
/// mission shows and hides on its own, then dims the view behind it as the pause menu does.
/// It lives on an object that stays active, since a hidden panel runs no frames.
/// </summary>
public sealed class ShadeFollower : Component, IFrameStep
{
    public SceneObject Panel = null!;
    public SceneObject Shade = null!;

    public void OnFrame()
    {
        bool shown = Panel.ActiveSelf;
        if (Shade.ActiveSelf != shown)
            Shade.SetActive(shown);
    }
}
