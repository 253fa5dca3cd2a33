using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// How a world's soldiers are dressed so they stand off its ground and sky: the uniform (torso,
/// arms, legs), the vest and pack, the helmet, an outline round the silhouette (null for none),
/// the strength of the rim light and a faint glow of their own for the dark.
/// </summary>
public sealed record SoldierLook(Rgba Uniform, Rgba Vest, Rgba Helmet, Rgba? Outline, float Rim, float Glow)
{
    /// <summary>Dark slate blue against warm sand and a pale sky, edged in near black.</summary>
    public static readonly SoldierLook Daylight = new(
        Uniform: Rgba.Hex(0x34445E),
        Vest: Rgba.Hex(0x23272E),
        Helmet: Rgba.Hex(0x2B3648),
        Outline: new Rgba(0.05f, 0.05f, 0.06f, 0.9f),
        Rim: 0.35f,
        Glow: 0f);
}
