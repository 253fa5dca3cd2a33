using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

public partial class CameraController
{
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
        var rig = Object.GetComponentInParent<PlayerRig>();
        if (rig != null)
            return rig.Object;
        var o = Object;
        while (o.Parent != null)
            o = o.Parent;
        return o;
    }
}
