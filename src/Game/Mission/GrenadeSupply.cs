using System.Globalization;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>Shows the grenades held and, one second into the mission, hands them to the grenade weapon.</summary>
public class GrenadeSupply : Component, IFrameStep
{
    /// <summary>Game time before the grenades are handed over, so the rig has been created and set up.</summary>
    public const float HandOverDelaySeconds = 1f;

    public Text RemainingGrenades = null!;

    /// <summary>Weapon number of the grenade weapon.</summary>
    public int WeaponNumber = 10;

    private SceneObject? weaponObj;
    private WeaponsManager? weaponsManager;
    private Weapon? grenadeWeapon;
    private int _shownCount = int.MinValue;

    /// <summary>The grenade weapon the grenades went to, once handed over.</summary>
    public Weapon? GrenadeWeapon => grenadeWeapon;

    private readonly Action _handOver;

    public GrenadeSupply()
    {
        // Made with the scene, so the mission's first frame schedules the hand-over without garbage.
        _handOver = HandOverGrenades;
    }

    protected override void OnStart() => CallAfter(_handOver, HandOverDelaySeconds);

    public void OnFrame()
    {
        int held = Variables.Of(Runtime).TotalGrenades;
        if (_shownCount != held || RemainingGrenades.Value.Length == 0)
        {
            _shownCount = held;
            RemainingGrenades.Value = _shownCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The grenade routine: once, after a second, adds the grenades held to the grenade weapon's ammunition.</summary>
    public IEnumerator<object?> GetGrenadeAmmo()
    {
        yield return Wait.Seconds(HandOverDelaySeconds);
        HandOverGrenades();
    }

    private void HandOverGrenades()
    {
        var controller = RigLookup.FindCameraController(Runtime);
        weaponObj = controller?.WeaponObject;
        weaponsManager = RigLookup.Weapons(controller);
        if (weaponsManager == null)
        {
            Runtime.Log.Warning("No weapons manager on the player: the grenades are not handed over");
            return;
        }
        foreach (var weapon in weaponsManager.Weapons)
        {
            var component = weapon.GetComponent<Weapon>();
            if (component != null && component.WeaponNumber == WeaponNumber)
            {
                weaponObj = weapon;
                grenadeWeapon = component;
                component.Ammo += Variables.Of(Runtime).TotalGrenades;
                return;
            }
        }
        Runtime.Log.Warning($"No weapon numbered {WeaponNumber.ToString(CultureInfo.InvariantCulture)}: the grenades are not handed over");
    }

    /// <summary>
    /// The ammunition hook: every shot of a weapon without a magazine spends one grenade held.
    /// It saves at once: the rig fires after the referee's save of the frame, and a soldier that
    /// starts on the next frame reads the record back from the store before that frame's save,
    /// which would otherwise hand the grenade back.
    /// </summary>
    public static void OnAmmunitionShot(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        Variables.Of(weapon.Runtime).TotalGrenades--;
        SavedVariables.SaveVariables(weapon.Runtime);
    }
}
