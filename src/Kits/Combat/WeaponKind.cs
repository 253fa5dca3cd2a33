namespace TwinFronts.Kits.Combat;

/// <summary>How a weapon fires: from a magazine, as a melee swing, or thrown.</summary>
public enum WeaponKind
{
    Magazine,
    Melee,
    Thrown,
}
