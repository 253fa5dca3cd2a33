using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Keeps one background-music object alive for the whole run. The music itself is an
/// <see cref="AudioSource"/> on the same object; copies placed in later scenes remove themselves.
/// </summary>
public class BackGrounddSound_Script : Component
{
    private static BackGrounddSound_Script? instance;

    /// <summary>The one live music keeper, or null before the first one is created.</summary>
    public static BackGrounddSound_Script? Instance => instance;

    protected override void OnCreate()
    {
        if (IsLiveKeeper(instance) && instance!.Object != Object)
        {
            Object.Destroy();
            return;
        }
        instance = this;
        Runtime.KeepAcrossLoads(Object);
    }

    // A keeper of an earlier runtime (a test, a restarted engine) can no longer play, so it counts as absent.
    private bool IsLiveKeeper(BackGrounddSound_Script? keeper) =>
        keeper != null && !keeper.IsDestroyed && !keeper.Object.IsDestroyed && keeper.Object.Runtime == Runtime;

    /// <summary>The music source on the keeper's object.</summary>
    public AudioSource? Music => GetComponent<AudioSource>();
}
