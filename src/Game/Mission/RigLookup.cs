using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>Finds the parts of the player rig through the main camera's camera controller.</summary>
public static class RigLookup
{
    // One list per runtime, sized for more cameras than a scene has, so the first lookup grows nothing.
    private sealed class Scratch
    {
        public readonly List<CameraController> Found = new(8);
    }

    /// <summary>Makes the runtime's lookup list while a scene loads, so the first lookup, in a component's start, makes no garbage in play.</summary>
    public static void Prepare(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.GetOrAdd(MakeScratch);
    }

    // One delegate for both lookups: a lambda written at each would be made at its first call, in play.
    private static readonly Func<EngineRuntime, Scratch> MakeScratch = static _ => new Scratch();

    /// <summary>The camera controller on the active main camera, or null when there is no player yet.</summary>
    public static CameraController? FindCameraController(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.ActiveScene;
        if (scene == null)
            return null;
        CameraController? fallback = null;
        // One list kept for every lookup, so a frame without a player makes no garbage.
        var found = runtime.GetOrAdd(MakeScratch).Found;
        found.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveSelf)
                roots[i].GetComponentsInChildren(found, includeInactive: false);
        }
        foreach (var controller in found)
        {
            if (!controller.Object.ActiveInScene)
                continue;
            if (controller.GetComponent<Camera>() is { IsMain: true })
            {
                // Emptied before leaving, so the kept list never holds a released scene alive.
                found.Clear();
                return controller;
            }
            fallback ??= controller;
        }
        found.Clear();
        return fallback;
    }

    /// <summary>
    /// Keeps a found controller while it stays live and active, so a per-frame lookup walks the
    /// scene only when the rig has changed.
    /// </summary>
    public static CameraController? Refresh(EngineRuntime runtime, CameraController? cached)
    {
        if (cached != null && !cached.IsDestroyed && cached.Object.ActiveInScene)
            return cached;
        return FindCameraController(runtime);
    }

    /// <summary>The player health on the player object the controller refers to.</summary>
    public static PlayerHealth? Health(CameraController? controller) =>
        controller?.Player?.GetComponent<PlayerHealth>();

    /// <summary>
    /// The player health as <see cref="Health(CameraController?)"/> finds it, keeping a found one
    /// while it lives on the controller's player, so a per-frame display walks no component list.
    /// </summary>
    public static PlayerHealth? Health(CameraController? controller, PlayerHealth? cached) =>
        cached != null && !cached.IsDestroyed && controller != null && controller.Player == cached.Object ? cached : Health(controller);

    /// <summary>The first weapons manager on the controller's weapon object or among its children.</summary>
    public static WeaponsManager? Weapons(CameraController? controller) =>
        controller?.WeaponObject?.GetComponentInChildren<WeaponsManager>();
}
