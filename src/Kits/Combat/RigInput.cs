using System.Numerics;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// What drives the player rig for one frame. The devices fill it for a human and the
/// <see cref="AutoPilot"/> fills it for the bot, so both go through the same movement, look and
/// weapon code.
/// </summary>
public struct RigInput
{
    /// <summary>Walk direction: X to the right, Y forward, length up to 1.</summary>
    public Vector2 Move;

    /// <summary>Mouse movement in pixels (X right, Y down), scaled by the look sensitivity.</summary>
    public Vector2 LookPixels;

    /// <summary>Look stick deflection (X right, Y up), scaled by the sensitivity and the frame time.</summary>
    public Vector2 LookStick;

    /// <summary>Turn in degrees (X right, Y up) applied as given, without sensitivity or smoothing.</summary>
    public Vector2 LookDegrees;

    public bool Sprint;

    public bool Jump;

    /// <summary>Trigger held (automatic weapons keep firing).</summary>
    public bool Fire;

    /// <summary>Trigger pressed this frame (semi-automatic weapons fire once per press).</summary>
    public bool FirePressed;

    public bool Reload;

    /// <summary>Throw a grenade at once, whatever weapon is in hand.</summary>
    public bool Grenade;

    /// <summary>1-based slot of the weapon list to select, 0 for none.</summary>
    public int SelectSlot;

    /// <summary>+1 next weapon, -1 previous weapon, 0 none.</summary>
    public int CycleWeapon;

    public bool UseHealthPack;

    /// <summary>Aim button held: a weapon with a sight looks through it.</summary>
    public bool Aim;
}
