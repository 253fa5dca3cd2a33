using System.Numerics;

namespace TwinFronts.Kits.Combat;

/// <summary>Where a hit came from; explosions never score head shots.</summary>
public readonly record struct DamageInfo(float Amount, Vector3 AttackerPosition, bool FromPlayer, bool IsExplosion);
