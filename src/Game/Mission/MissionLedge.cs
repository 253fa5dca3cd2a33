using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// A firing step against the west wall, too high to jump onto, that the player can climb once
/// found: walking up to it crosses a switch that opens the climb volume along its face. It
/// stands in the strip between the wall and the westmost column of player locations, clear of
/// the enemies' entries and of the paths from them to the middle.
/// </summary>
internal static class MissionLedge
{
    public const float Height = 1.8f;

    /// <summary>Centre of the platform's footprint on the ground.</summary>
    public static readonly Vector3 Center = new(-45.4f, 0f, -29f);

    /// <summary>Full extents of the platform: 4 m out from the wall, 6 m along it.</summary>
    public static readonly Vector3 Size = new(4f, Height, 6f);

    /// <summary>The ledge's face looks east, so a climb goes west.</summary>
    public static readonly Vector3 ClimbDirection = -Vector3.UnitX;

    private static readonly Rgba Hazard = Rgba.Hex(0xE0B22E);
    private static readonly Rgba HazardDark = Rgba.Hex(0x24221F);

    public static void Build(WorldNode world, MissionTheme theme)
    {
        // At night the step stands in its lamp's light, so it takes lamp-warmed colours.
        var body = theme.Night ? Rgba.Lerp(theme.Wall, theme.Lamp, 0.28f) : Rgba.Lerp(theme.Wall, Rgba.Black, 0.08f);
        var lip = theme.Night ? Rgba.Lerp(theme.Lamp, theme.WallCap, 0.45f) : Rgba.Lerp(theme.WallCap, Rgba.White, 0.35f);
        var bags = theme.Night ? Rgba.Lerp(theme.Sandbag, theme.Lamp, 0.35f) : theme.Sandbag;
        world.Group("Ledge", Center, content: ledge =>
        {
            ledge.Solid("Platform", new Vector3(0, Height / 2, 0), Size, body, texture: MissionTextures.Concrete, content: platform =>
            {
                // A pale lip round the top and a painted band under it show where the edge is to grab.
                // Its top stands a hair above the platform's so the two never fight.
                platform.Piece("Lip", new Vector3(0, Height / 2 - 0.062f, 0), new Vector3(Size.X + 0.06f, 0.14f, Size.Z + 0.06f), lip);
                platform.Piece("EdgeBand", new Vector3(Size.X / 2 + 0.035f, Height / 2 - 0.24f, 0), new Vector3(0.02f, 0.2f, Size.Z), Hazard, detail: true);
                for (int i = 0; i < 5; i++)
                {
                    float z = -Size.Z / 2 + 0.6f + i * 1.2f;
                    platform.Piece("EdgeMark" + i, new Vector3(Size.X / 2 + 0.04f, Height / 2 - 0.24f, z), new Vector3(0.02f, 0.2f, 0.45f), HazardDark, detail: true);
                }
            });
            // Cover at the back of the step; the front stays free to land on.
            var crate = theme.Night ? theme.CrateLit : theme.Crate;
            ledge.Solid("Crate", new Vector3(-1.2f, Height + 0.5f, -2.2f), new Vector3(1f, 1f, 1f), crate, texture: MissionTextures.Crate);
            ledge.Solid("Sandbags", new Vector3(-1.3f, Height + 0.35f, 0.9f), new Vector3(0.9f, 0.7f, 2.6f), bags, texture: MissionTextures.Sandbags);

            // The climb volume along the face starts switched off.
            var volume = ledge.Group("triggerToActivate", new Vector3(Size.X / 2 + 0.6f, 1f, 0));
            var climbBox = volume.Object.Attach(new BoxCollider { Size = new Vector3(1.2f, 2f, Size.Z - 0.4f), IsTrigger = true, Enabled = false });
            volume.Object.Attach(new ClimbVolume { ClimbDirection = ClimbDirection, MaxRise = Height + 0.3f });

            // The switch lies across every way up to the face, from the front and round the corners.
            var climbSwitch = ledge.Group("EdgeClimbTriggerActivate", new Vector3(Size.X / 2 + 3f, 1.25f, 0));
            climbSwitch.Object.Attach(new BoxCollider { Size = new Vector3(5f, 2.5f, Size.Z + 6f), IsTrigger = true });
            climbSwitch.Object.Attach(new EdgeClimbTriggerActivate { TriggerToActivate = climbBox });
        });

        if (theme.Night)
        {
            // A lamp at the step's corner, so the edge reads in the dark.
            var at = Center + new Vector3(Size.X / 2 + 1f, 0, -Size.Z / 2 - 1.2f);
            MissionArena.Lamp(world, theme, "LedgeLamp", "Ledge", at, new Vector2(-0.5f, 2.6f), 5f);
        }
    }
}
