/*
 * Fills in at creation whichever of its two references is still unset, taking the player from the
 * objects above and the weapons from those below.
 */
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>On the main camera: refers to the player object and to the weapon object.</summary>
public class CameraController : Component
{
    public SceneObject? Player { get; set; }

    public SceneObject? WeaponObject { get; set; }

    protected override void OnCreate()
    {
        Player ??= FindRoot();
        if (WeaponObject == null)
        {
            var manager = Object.GetComponentInChildren<WeaponsManager>();
            WeaponObject = manager?.Object;
        }
    }

    private SceneObject FindRoot()
    {
        // The rig's object wins; the topmost ancestor serves only when no rig is found above.
        var rig = Object.GetComponentInParent<PlayerRig>();
        if (rig != null)
            return rig.Object;
        var o = Object;
        while (o.Parent != null)
            o = o.Parent;
        return o;
    }
}
