using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// The playing field of a mission: a walled square of 96 m with a few buildings, cover spread
/// over it, the 25 fixed player locations, free locations tagged "SpawnPoint", and the 15
/// enemy-spawner groups (one per mission tier) along the walls.
/// </summary>
internal static class MissionArena
{
    /// <summary>Half the side of the walled square.</summary>
    public const float Half = 48f;

    private const float WallHeight = 4.2f;
    private const float WallThickness = 1.2f;

    /// <summary>Spacing of the 5 x 5 grid of fixed player locations.</summary>
    public const float GridStep = 14f;

    /// <summary>Builds the field and returns the spawner groups in tier order, all hidden.</summary>
    public static IReadOnlyList<SceneObject> Build(Scene scene, MissionTheme theme)
    {
        var look = scene.CreateObject("SceneLook");
        look.Attach(new SceneLook
        {
            Sky = theme.Sky,
            Horizon = theme.Horizon,
            Ambient = theme.Ambient,
            SunColor = theme.SunColor,
            SunDirection = theme.SunDirection,
            Fog = theme.Fog,
            FogStart = theme.FogStart,
            RimColor = theme.RimLight,
        });

        var world = scene.CreateObject("World");
        BuildGround(scene, world, theme);
        BuildWalls(scene, world, theme);
        BuildBuildings(scene, world, theme);
        BuildCover(scene, world, theme);
        if (theme.Night)
            BuildLamps(scene, world, theme);
        else
            BuildDaylightDressing(scene, world, theme);

        BuildPlayerLocations(scene);
        return BuildSpawnerGroups(scene, theme);
    }

    // ---- ground, walls, buildings ----

    private static void BuildGround(Scene scene, SceneObject world, MissionTheme theme)
    {
        const float extent = 2 * Half + 40;
        var ground = scene.CreateObject("Ground", world);
        ground.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Attach(new BoxCollider { Size = new Vector3(extent, 1f, extent) });
        // Tiles of two close tones give the eye a sense of distance over the open floor.
        const int tiles = 8;
        const float tile = extent / tiles;
        for (int i = 0; i < tiles; i++)
        {
            for (int j = 0; j < tiles; j++)
            {
                var color = (i + j) % 2 == 0 ? theme.Ground : Blend(theme.Ground, Rgba.Black, 0.06f);
                var o = scene.CreateObject($"GroundTile{i}.{j}", ground);
                o.LocalPosition = new Vector3((i + 0.5f) * tile - extent / 2, 0, (j + 0.5f) * tile - extent / 2);
                o.Attach(new Visual { Size = new Vector3(tile, 1f, tile), Color = color, Texture = MissionTextures.Sand });
            }
        }
        // A paved square in the middle and two crossing lanes, raised a little so their tops never fight the floor's.
        Flat(scene, world, "LaneNorthSouth", new Vector3(0, 0.015f, 0), new Vector3(6, 0.03f, 2 * Half), Blend(theme.Pad, theme.Ground, 0.5f));
        Flat(scene, world, "LaneEastWest", new Vector3(0, 0.015f, 0), new Vector3(2 * Half, 0.03f, 6), Blend(theme.Pad, theme.Ground, 0.5f));
        Flat(scene, world, "Pad", new Vector3(0, 0.03f, 0), new Vector3(30, 0.06f, 30), theme.Pad, MissionTextures.Concrete);
    }

    private static void BuildWalls(Scene scene, SceneObject world, MissionTheme theme)
    {
        float length = 2 * Half + WallThickness;
        (string Name, Vector3 Center, Vector3 Size)[] walls =
        [
            ("WallNorth", new(0, WallHeight / 2, -Half), new(length, WallHeight, WallThickness)),
            ("WallSouth", new(0, WallHeight / 2, Half), new(length, WallHeight, WallThickness)),
            ("WallWest", new(-Half, WallHeight / 2, 0), new(WallThickness, WallHeight, length)),
            ("WallEast", new(Half, WallHeight / 2, 0), new(WallThickness, WallHeight, length)),
        ];
        foreach (var (name, center, size) in walls)
        {
            var wall = Solid(scene, world, name, center, size, theme.Wall, texture: MissionTextures.Concrete);
            Detail(scene, wall, "Cap", new Vector3(0, size.Y / 2 + 0.12f, 0), size with { Y = 0.24f } + new Vector3(0.2f, 0, 0.2f), theme.WallCap);
        }
        // Corner towers make the edges of the field easy to read from anywhere.
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Solid(scene, world, $"Tower{(x < 0 ? "W" : "E")}{(z < 0 ? "N" : "S")}", new Vector3(x * Half, 3.5f, z * Half), new Vector3(3.4f, 7f, 3.4f), theme.WallCap, texture: MissionTextures.Concrete);
    }

    private static void BuildBuildings(Scene scene, SceneObject world, MissionTheme theme)
    {
        // Four low blocks between the grid lines, each with a roof and a dark doorway.
        // The player always starts facing north, so nothing stands close in front of a fixed location:
        // the blocks sit beyond the first row, at the sides or behind the last row.
        (string Name, Vector3 Center, Vector3 Size)[] blocks =
        [
            ("BarracksNorth", new(-21, 2.5f, -41), new(10, 5, 7)),
            ("DepotEast", new(41, 2f, -14), new(7, 4, 12)),
            ("WorkshopWest", new(-41, 2f, 14), new(7, 4, 10)),
            ("OfficeSouth", new(21, 3f, 42), new(10, 6, 7)),
        ];
        foreach (var (name, center, size) in blocks)
        {
            var block = Solid(scene, world, name, center, size, theme.Building, texture: MissionTextures.Concrete);
            // Roof and doorway are part of the block's shape, so even the plainest quality keeps them.
            Piece(scene, block, "Roof", new Vector3(0, size.Y / 2 + 0.2f, 0), new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f), theme.Roof);
            Piece(scene, block, "Doorway", new Vector3(0, -size.Y / 2 + 1.1f, size.Z / 2 + 0.02f), new Vector3(1.4f, 2.2f, 0.05f), Rgba.Hex(0x1B1D21));
        }
    }

    // Cover sits between the grid points (multiples of 14 m), so no fixed location is blocked.
    private static readonly Vector3[] CratePositions =
    {
        new(-7, 0, -7), new(7, 0, 7), new(-21, 0, 7), new(21, 0, -7), new(-7, 0, 21), new(7, 0, -21),
        new(-21, 0, -21), new(21, 0, 21), new(-35, 0, -7), new(35, 0, 7), new(-7, 0, 35), new(7, 0, -35),
    };

    private static void BuildCover(Scene scene, SceneObject world, MissionTheme theme)
    {
        var crates = CratePositions;
        for (int i = 0; i < crates.Length; i++)
        {
            var at = crates[i];
            bool big = i % 3 == 0;
            var size = big ? new Vector3(2.4f, 2.4f, 2.4f) : new Vector3(1.6f, 1.6f, 1.6f);
            // At night every crate stands under a lamp, so it takes the lamp-lit colour.
            var color = theme.Night ? theme.CrateLit : theme.Crate;
            var crate = Solid(scene, world, "Crate" + i, at + new Vector3(0, size.Y / 2, 0), size, color, texture: MissionTextures.Crate);
            crate.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.15f * (i % 4));
            // A smaller crate stacked on some big ones.
            if (big)
                Solid(scene, world, "Crate" + i + "Top", at + new Vector3(0.2f, size.Y + 0.6f, -0.1f), new Vector3(1.2f, 1.2f, 1.2f), Blend(color, Rgba.White, 0.08f), texture: MissionTextures.Crate);
        }

        var barriers = new (Vector3 At, bool AlongX)[]
        {
            (new(0, 0, -11), true), (new(0, 0, 11), true), (new(-11, 0, 0), false), (new(11, 0, 0), false),
            (new(-21, 0, -14), true), (new(21, 0, 14), true), (new(-14, 0, 21), false), (new(14, 0, -21), false),
        };
        for (int i = 0; i < barriers.Length; i++)
        {
            var (at, alongX) = barriers[i];
            var size = alongX ? new Vector3(4.5f, 1.1f, 0.7f) : new Vector3(0.7f, 1.1f, 4.5f);
            Solid(scene, world, "Barrier" + i, at + new Vector3(0, 0.55f, 0), size, theme.Barrier, texture: MissionTextures.Concrete);
        }

        var sandbags = new Vector3[] { new(-21, 0, 35), new(21, 0, -35), new(-42, 0, -21), new(42, 0, 21) };
        for (int i = 0; i < sandbags.Length; i++)
        {
            var bags = Solid(scene, world, "Sandbags" + i, sandbags[i] + new Vector3(0, 0.45f, 0), new Vector3(3.6f, 0.9f, 1.2f), theme.Sandbag, texture: MissionTextures.Sandbags);
            Detail(scene, bags, "TopRow", new Vector3(0, 0.6f, 0), new Vector3(3f, 0.35f, 1f), Blend(theme.Sandbag, Rgba.White, 0.06f));
        }
    }

    private static void BuildLamps(Scene scene, SceneObject world, MissionTheme theme)
    {
        // Yard lamps: one beside every crate stack and one in each corner, each a pole, a glowing
        // head and a warm pool of light on the ground, so the cover reads as lit in the dark.
        var lamps = new List<Vector3>();
        foreach (var crate in CratePositions)
            lamps.Add(crate + new Vector3(2.4f, 0, 2.4f));
        lamps.AddRange([new(-42, 0, -42), new(42, 0, -42), new(-42, 0, 42), new(42, 0, 42)]);
        var pool = Blend(theme.Lamp, theme.Ground, 0.7f);
        var rim = Blend(theme.Lamp, theme.Ground, 0.87f);
        for (int i = 0; i < lamps.Count; i++)
        {
            var at = lamps[i];
            var lamp = Solid(scene, world, "Lamp" + i, at + new Vector3(0, 3f, 0), new Vector3(0.22f, 6f, 0.22f), Rgba.Hex(0x2A2E34), Shape.Cylinder);
            var head = scene.CreateObject("Light", lamp);
            head.LocalPosition = new Vector3(0, 3.1f, 0);
            head.Attach(new Visual { Shape = Shape.Sphere, Size = new Vector3(0.8f), Color = theme.Lamp, Emissive = true });
            // Two discs, a bright core inside a fainter rim, fake the fall-off of the light.
            Pool(scene, world, "PoolRim", at + new Vector3(-1.2f, 0.08f, -1.2f), 11f, rim);
            Pool(scene, world, "Pool", at + new Vector3(-1.2f, 0.09f, -1.2f), 5.5f, pool);
        }
        // Lit windows on the buildings read as life in the yard.
        var window = Blend(theme.Lamp, Rgba.Black, 0.25f);
        Glow(scene, world, "WindowBarracks", new Vector3(-18.5f, 3f, -37.46f), new Vector3(1.6f, 0.9f, 0.05f), window);
        Glow(scene, world, "WindowDepot", new Vector3(37.46f, 2.6f, -14f), new Vector3(0.05f, 0.9f, 1.6f), window);
        Glow(scene, world, "WindowWorkshop", new Vector3(-37.46f, 2.6f, 14f), new Vector3(0.05f, 0.9f, 1.6f), window);
        Glow(scene, world, "WindowOffice", new Vector3(21f, 3.4f, 38.46f), new Vector3(1.6f, 0.9f, 0.05f), window);
    }

    private static void BuildDaylightDressing(Scene scene, SceneObject world, MissionTheme theme)
    {
        // Flag poles and a water tower give the compound landmarks in daylight.
        foreach (var (x, z) in new[] { (-14f, -42f), (14f, 42f) })
        {
            Solid(scene, world, "FlagPole", new Vector3(x, 4f, z), new Vector3(0.16f, 8f, 0.16f), Rgba.Hex(0xD9D9D9), Shape.Cylinder);
            Flat(scene, world, "Flag", new Vector3(x + 1f, 7.2f, z), new Vector3(2f, 1.2f, 0.05f), Rgba.Hex(0xB23A2E));
        }
        var tower = Solid(scene, world, "WaterTower", new Vector3(-40f, 6f, -14f), new Vector3(0.5f, 12f, 0.5f), theme.WallCap, Shape.Cylinder);
        Piece(scene, tower, "Tank", new Vector3(0, 6.5f, 0), new Vector3(4f, 3f, 4f), Rgba.Hex(0x9FA8AE), Shape.Cylinder);
    }

    // ---- player locations ----

    /// <summary>The fixed location of entry k: a 5 x 5 grid, row by row from the north-west.</summary>
    public static Vector3 FixedLocation(int entry) =>
        new((entry % 5 - 2) * GridStep, 0f, (entry / 5 - 2) * GridStep);

    /// <summary>Free locations for levels outside the catalogue: the open ground between the lanes.</summary>
    public static readonly Vector3[] FreeLocations =
    {
        new(-3, 0, -40), new(3, 0, 40), new(-40, 0, 3), new(40, 0, -3),
        new(-3, 0, 3), new(17, 0, 3), new(-17, 0, -3), new(3, 0, -17),
    };

    private static void BuildPlayerLocations(Scene scene)
    {
        var root = scene.CreateObject("PlayerSpawnLocations");
        var fixedLocations = new List<SceneObject>(SpawnPoint.FixedLocationCount);
        for (int k = 0; k < SpawnPoint.FixedLocationCount; k++)
        {
            var o = scene.CreateObject("SpawnLocation" + (k + 1), root);
            o.LocalPosition = FixedLocation(k);
            fixedLocations.Add(o);
        }
        for (int i = 0; i < FreeLocations.Length; i++)
        {
            var o = scene.CreateObject("FreeSpawn" + (i + 1), root);
            o.Tag = SpawnPoint.SpawnTag;
            o.LocalPosition = FreeLocations[i];
        }
        scene.CreateObject("SpawnPoint").Attach(new SpawnPoint { spawnLocations = fixedLocations });
    }

    // ---- enemies ----

    /// <summary>Where enemies come in: along the walls, well away from the middle.</summary>
    public static readonly Vector3[] EnemyEntries =
    {
        new(-40, 0, -40), new(0, 0, -42), new(40, 0, -40), new(42, 0, 0),
        new(40, 0, 40), new(0, 0, 42), new(-40, 0, 40), new(-42, 0, 0),
    };

    /// <summary>Spawners per group: the group's target shared out among them.</summary>
    public const int SpawnersPerGroup = 4;

    private static IReadOnlyList<SceneObject> BuildSpawnerGroups(Scene scene, MissionTheme theme)
    {
        var root = scene.CreateObject("EnemySpawners");
        var groups = new List<SceneObject>(MissionCatalogue.TierCount);
        for (int tier = 0; tier < MissionCatalogue.TierCount; tier++)
        {
            var group = scene.CreateObject("EnemySpawner" + tier, root);
            int target = MissionCatalogue.Tier(tier).KillTarget;
            int each = (target + SpawnersPerGroup - 1) / SpawnersPerGroup;
            for (int s = 0; s < SpawnersPerGroup; s++)
            {
                // Each spawner covers two neighbouring entries; the group's four cover all eight.
                var spawnerObject = scene.CreateObject("Spawner" + (s + 1), group);
                int first = (2 * s + tier) % EnemyEntries.Length;
                spawnerObject.LocalPosition = EnemyEntries[first];
                var spawner = spawnerObject.Attach(new EnemySpawner
                {
                    TotalToSpawn = each,
                    MaxAlive = 2,
                    Interval = 4f + s,
                    FirstDelay = 2f + 1.5f * s,
                    BodyColor = theme.EnemyBody,
                    Look = theme.Soldiers,
                });
                for (int e = 0; e < 2; e++)
                {
                    var point = scene.CreateObject("Entry" + (e + 1), spawnerObject);
                    point.Position = EnemyEntries[(first + e) % EnemyEntries.Length];
                    spawner.SpawnPoints.Add(point);
                }
            }
            group.Hide();
            groups.Add(group);
        }
        return groups;
    }

    // ---- small builders ----

    private static SceneObject Solid(Scene scene, SceneObject parent, string name, Vector3 center, Vector3 size, Rgba color, Shape shape = Shape.Box, string? texture = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = center;
        o.Attach(new Visual { Shape = shape, Size = size, Color = color, Texture = texture });
        o.Attach(new BoxCollider { Size = size });
        return o;
    }

    private static SceneObject Flat(Scene scene, SceneObject parent, string name, Vector3 center, Vector3 size, Rgba color, string? texture = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = center;
        o.Attach(new Visual { Size = size, Color = color, Texture = texture });
        return o;
    }

    private static void Detail(Scene scene, SceneObject parent, string name, Vector3 offset, Vector3 size, Rgba color, Shape shape = Shape.Box) =>
        Piece(scene, parent, name, offset, size, color, shape, detail: true);

    private static void Piece(Scene scene, SceneObject parent, string name, Vector3 offset, Vector3 size, Rgba color, Shape shape = Shape.Box, bool detail = false)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = offset;
        o.Attach(new Visual { Shape = shape, Size = size, Color = color, Detail = detail });
    }

    private static void Pool(Scene scene, SceneObject parent, string name, Vector3 center, float diameter, Rgba color)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = center;
        o.Attach(new Visual { Shape = Shape.Cylinder, Size = new Vector3(diameter, 0.01f, diameter), Color = color, Emissive = true, Detail = true });
    }

    private static void Glow(Scene scene, SceneObject parent, string name, Vector3 center, Vector3 size, Rgba color)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = center;
        o.Attach(new Visual { Size = size, Color = color, Emissive = true });
    }

    private static Rgba Blend(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
