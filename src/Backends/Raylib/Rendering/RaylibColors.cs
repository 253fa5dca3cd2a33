/*
 * Turns engine colours into Raylib's byte colours or float vectors, and holds the opaque magenta
 * drawn for missing textures.
 */
using RlColor = Raylib_cs.Color;

namespace TwinFronts.RaylibBackend;

/// <summary>Conversions between the engine's colours and Raylib's.</summary>
internal static class RaylibColors
{
    public static RlColor ToRaylib(this Rgba c) =>
        new(TextureDefinition.ToByte(c.R), TextureDefinition.ToByte(c.G), TextureDefinition.ToByte(c.B), TextureDefinition.ToByte(c.A));

    /// <summary>
    /// Alpha is dropped and the channels pass through unscaled.
    /// </summary>
    public static System.Numerics.Vector3 ToVector3(this Rgba c) => new(c.R, c.G, c.B);

    public static readonly RlColor Missing = new(255, 0, 255, 255);
}
