/*
 * Counts a load down by one per Tick until that returns true, with IsDone and Progress following
 * the count.
 */
namespace TwinFronts.Engine;

/// <summary>A scene being loaded in the background.</summary>
public sealed class SceneLoadOperation(string sceneName, int frames)
{
    internal const int FramesToLoad = 3;
    private int _framesLeft = frames;

    public string SceneName { get; } = sceneName;

    public bool IsDone { get; private set; }

    /// <summary>
    /// Started with 3 frames, it reads 0, 1/3, 2/3, then 1.
    /// </summary>
    public float Progress => IsDone ? 1f : 1f - (float)_framesLeft / FramesToLoad;

    internal bool Tick()
    {
        // A starting count of 1 or less finishes on the first call.
        if (--_framesLeft > 0)
            return false;
        IsDone = true;
        return true;
    }
}
