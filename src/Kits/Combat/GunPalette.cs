using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Gun metal, polymer, wood and the accents that tell the guns apart at a glance: one palette for
/// the first-person models and the shop's pictures, so the two always agree.
/// </summary>
public static class GunPalette
{
    public static readonly Rgba Steel = Rgba.Hex(0x59626D);
    public static readonly Rgba SteelLight = Rgba.Hex(0x8C96A1);
    public static readonly Rgba Polymer = Rgba.Hex(0x2A2F35);
    public static readonly Rgba PolymerLight = Rgba.Hex(0x3B424A);
    public static readonly Rgba Wood = Rgba.Hex(0x8B5A32);
    public static readonly Rgba WoodLight = Rgba.Hex(0xA8703F);
    public static readonly Rgba Olive = Rgba.Hex(0x5E6B3A);
    public static readonly Rgba OliveLight = Rgba.Hex(0x7A8A4C);
    public static readonly Rgba Tan = Rgba.Hex(0xB49A6A);
    public static readonly Rgba Glass = Rgba.Hex(0x7FC4E8);
    public static readonly Rgba Brass = Rgba.Hex(0xC9A43A);
}
