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

        var world = WorldNode.Root(scene, "World");
        BuildGround(world, theme);
        BuildWalls(world, theme);
        BuildBuildings(world, theme);
        BuildCover(world, theme);
        MissionLedge.Build(world, theme);
        if (theme.Night)
            BuildLamps(world, theme);
        else
            BuildDaylightDressing(world, theme);

        BuildPlayerLocations(scene);
        return BuildSpawnerGroups(scene, theme);
    }

    // ---- ground, walls, buildings ----

    /// <summary>The lanes' shape: a unit slab whose sides slope in by a twentieth of its width and length.</summary>
    public const string LaneMesh = "mission.lane";

    /// <summary>A slab lying on the floor, its top <paramref name="size"/>.Y above it.</summary>
    private static void LaneSlab(WorldNode world, string name, Vector3 size, Rgba color)
    {
        if (!MeshRegistry.IsRegistered(LaneMesh))
            MeshRegistry.Register(LaneMesh, BuildLaneMesh);
        world.Piece(name, new Vector3(0, size.Y / 2, 0), size, color, Shape.Mesh).Object.GetComponent<Visual>()!.Mesh = LaneMesh;
    }

    private static MeshGeometry BuildLaneMesh()
    {
        // Four slices turned round the upright axis make a square; a quarter turn's half sets it square to the axes.
        float bottom = MathF.Sqrt(0.5f), top = bottom * 0.9f;
        Vector2[] profile = [new(0, -0.5f), new(bottom, -0.5f), new(bottom, -0.5f), new(top, 0.5f), new(top, 0.5f), new(0, 0.5f)];
        return new MeshBuilder().Lathe(profile, 4, Matrix4x4.CreateRotationY(MathF.PI / 4)).Build();
    }

    /// <summary>How far each floor tile reaches into its neighbours.</summary>
    private const float TileOverlap = 0.02f;

    private static void BuildGround(WorldNode world, MissionTheme theme)
    {
        const float extent = 2 * Half + 40;
        world.Group("Ground", new Vector3(0, -0.5f, 0), content: ground =>
        {
            ground.Object.Attach(new BoxCollider { Size = new Vector3(extent, 1f, extent) });
            // Tiles of two close tones give the eye a sense of distance over the open floor.
            const int tiles = 8;
            const float tile = extent / tiles;
            for (int i = 0; i < tiles; i++)
            {
                for (int j = 0; j < tiles; j++)
                {
                    var color = (i + j) % 2 == 0 ? theme.Ground : Rgba.Lerp(theme.Ground, Rgba.Black, 0.06f);
                    // A little wider than its cell, so neighbours overlap: edge to edge, the rasteriser left
                    // single pixels open along the seams, and the tiles' dark sides showed through as dots.
                    ground.Piece($"GroundTile{i}.{j}", new Vector3((i + 0.5f) * tile - extent / 2, 0, (j + 0.5f) * tile - extent / 2),
                        new Vector3(tile + TileOverlap, 1f, tile + TileOverlap), color, texture: MissionTextures.Sand);
                }
            }
        });
        // A paved square in the middle and two crossing lanes, raised a little so their tops never fight the floor's.
        // Their edges slope, so they take the light as their tops do: upright, the sunless side of
        // so low an edge drew a thin dark line across the view.
        LaneSlab(world, "LaneNorthSouth", new Vector3(6, 0.03f, 2 * Half), Rgba.Lerp(theme.Pad, theme.Ground, 0.5f));
        LaneSlab(world, "LaneEastWest", new Vector3(2 * Half, 0.03f, 6), Rgba.Lerp(theme.Pad, theme.Ground, 0.5f));
        LaneSlab(world, "Pad", new Vector3(30, 0.06f, 30), theme.Pad);
    }

    private static void BuildWalls(WorldNode world, MissionTheme theme)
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
            world.Solid(name, center, size, theme.Wall, texture: MissionTextures.Concrete, content: wall =>
                wall.Piece("Cap", new Vector3(0, size.Y / 2 + 0.12f, 0), size with { Y = 0.24f } + new Vector3(0.2f, 0, 0.2f), theme.WallCap, detail: true));
        }
        // Corner towers make the edges of the field easy to read from anywhere.
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            world.Solid($"Tower{(x < 0 ? "W" : "E")}{(z < 0 ? "N" : "S")}", new Vector3(x * Half, 3.5f, z * Half), new Vector3(3.4f, 7f, 3.4f), theme.WallCap, texture: MissionTextures.Concrete);
    }

    private static void BuildBuildings(WorldNode world, MissionTheme theme)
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
            // Roof and doorway are part of the block's shape, so even the plainest quality keeps them.
            world.Solid(name, center, size, theme.Building, texture: MissionTextures.Concrete, content: block =>
            {
                block.Piece("Roof", new Vector3(0, size.Y / 2 + 0.2f, 0), new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f), theme.Roof);
                block.Piece("Doorway", new Vector3(0, -size.Y / 2 + 1.1f, size.Z / 2 + 0.02f), new Vector3(1.4f, 2.2f, 0.05f), Rgba.Hex(0x1B1D21));
            });
        }
    }

    // Cover sits between the grid points (multiples of 14 m), so no fixed location is blocked.
    private static readonly Vector3[] CratePositions =
    {
        new(-7, 0, -7), new(7, 0, 7), new(-21, 0, 7), new(21, 0, -7), new(-7, 0, 21), new(7, 0, -21),
        new(-21, 0, -21), new(21, 0, 21), new(-35, 0, -7), new(35, 0, 7), new(-7, 0, 35), new(7, 0, -35),
    };

    private static void BuildCover(WorldNode world, MissionTheme theme)
    {
        var crates = CratePositions;
        for (int i = 0; i < crates.Length; i++)
        {
            var at = crates[i];
            bool big = i % 3 == 0;
            var size = big ? new Vector3(2.4f, 2.4f, 2.4f) : new Vector3(1.6f, 1.6f, 1.6f);
            // At night every crate stands under a lamp, so it takes the lamp-lit colour.
            var color = theme.Night ? theme.CrateLit : theme.Crate;
            var crate = world.Solid("Crate" + i, at + new Vector3(0, size.Y / 2, 0), size, color, texture: MissionTextures.Crate);
            crate.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.15f * (i % 4));
            // A smaller crate stacked on some big ones.
            if (big)
                world.Solid("Crate" + i + "Top", at + new Vector3(0.2f, size.Y + 0.6f, -0.1f), new Vector3(1.2f, 1.2f, 1.2f), Rgba.Lerp(color, Rgba.White, 0.08f), texture: MissionTextures.Crate);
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
            world.Solid("Barrier" + i, at + new Vector3(0, 0.55f, 0), size, theme.Barrier, texture: MissionTextures.Concrete);
        }

        var sandbags = new Vector3[] { new(-21, 0, 35), new(21, 0, -35), new(-42, 0, -21), new(42, 0, 21) };
        for (int i = 0; i < sandbags.Length; i++)
        {
            world.Solid("Sandbags" + i, sandbags[i] + new Vector3(0, 0.45f, 0), new Vector3(3.6f, 0.9f, 1.2f), theme.Sandbag, texture: MissionTextures.Sandbags, content: bags =>
                bags.Piece("TopRow", new Vector3(0, 0.6f, 0), new Vector3(3f, 0.35f, 1f), Rgba.Lerp(theme.Sandbag, Rgba.White, 0.06f), detail: true));
        }
    }

    private static void BuildLamps(WorldNode world, MissionTheme theme)
    {
        // Yard lamps: one beside every crate stack and one in each corner, each a pole, a glowing
        // head and a warm pool of light on the ground, so the cover reads as lit in the dark.
        var lamps = new List<Vector3>();
        foreach (var crate in CratePositions)
            lamps.Add(crate + new Vector3(2.4f, 0, 2.4f));
        lamps.AddRange([new(-42, 0, -42), new(42, 0, -42), new(-42, 0, 42), new(42, 0, 42)]);
        for (int i = 0; i < lamps.Count; i++)
            Lamp(world, theme, "Lamp" + i, "", lamps[i], new Vector2(-1.2f, -1.2f), 5.5f);
        // Lit windows on the buildings read as life in the yard.
        var window = Rgba.Lerp(theme.Lamp, Rgba.Black, 0.25f);
        world.Piece("WindowBarracks", new Vector3(-18.5f, 3f, -37.46f), new Vector3(1.6f, 0.9f, 0.05f), window, emissive: true);
        world.Piece("WindowDepot", new Vector3(37.46f, 2.6f, -14f), new Vector3(0.05f, 0.9f, 1.6f), window, emissive: true);
        world.Piece("WindowWorkshop", new Vector3(-37.46f, 2.6f, 14f), new Vector3(0.05f, 0.9f, 1.6f), window, emissive: true);
        world.Piece("WindowOffice", new Vector3(21f, 3.4f, 38.46f), new Vector3(1.6f, 0.9f, 0.05f), window, emissive: true);
    }

    /// <summary>
    /// A yard lamp standing at the point: a pole, a glowing head and a pool of light on the ground
    /// around the offset, two discs (a bright core of the given size inside a fainter rim twice as
    /// wide) that fake the fall-off of the light.
    /// </summary>
    internal static void Lamp(WorldNode world, MissionTheme theme, string name, string poolPrefix, Vector3 at, Vector2 poolOffset, float poolSize)
    {
        world.Solid(name, at + new Vector3(0, 3f, 0), new Vector3(0.22f, 6f, 0.22f), Rgba.Hex(0x2A2E34), Shape.Cylinder, content: lamp =>
            lamp.Piece("Light", new Vector3(0, 3.1f, 0), new Vector3(0.8f), theme.Lamp, Shape.Sphere, emissive: true));
        float rimSize = 2f * poolSize;
        world.Piece(poolPrefix + "PoolRim", at + new Vector3(poolOffset.X, 0.08f, poolOffset.Y), new Vector3(rimSize, 0.01f, rimSize), Rgba.Lerp(theme.Lamp, theme.Ground, 0.87f), Shape.Cylinder, detail: true, emissive: true);
        world.Piece(poolPrefix + "Pool", at + new Vector3(poolOffset.X, 0.09f, poolOffset.Y), new Vector3(poolSize, 0.01f, poolSize), Rgba.Lerp(theme.Lamp, theme.Ground, 0.7f), Shape.Cylinder, detail: true, emissive: true);
    }

    private static void BuildDaylightDressing(WorldNode world, MissionTheme theme)
    {
        // Flag poles and a water tower give the compound landmarks in daylight.
        foreach (var (x, z) in new[] { (-14f, -42f), (14f, 42f) })
        {
            world.Solid("FlagPole", new Vector3(x, 4f, z), new Vector3(0.16f, 8f, 0.16f), Rgba.Hex(0xD9D9D9), Shape.Cylinder);
            world.Piece("Flag", new Vector3(x + 1f, 7.2f, z), new Vector3(2f, 1.2f, 0.05f), Rgba.Hex(0xB23A2E));
        }
        world.Solid("WaterTower", new Vector3(-40f, 6f, -14f), new Vector3(0.5f, 12f, 0.5f), theme.WallCap, Shape.Cylinder, content: tower =>
            tower.Piece("Tank", new Vector3(0, 6.5f, 0), new Vector3(4f, 3f, 4f), Rgba.Hex(0x9FA8AE), Shape.Cylinder));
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
        scene.CreateObject("SpawnPoint").Attach(new SpawnPoint { SpawnLocations = fixedLocations });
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

    /// <summary>Soldiers that may fire at the player at once in a tier's mission: one in the first tiers, three in the last.</summary>
    public static int AttackersAtOnce(int tier) => tier < 3 ? 1 : tier < 7 ? 2 : 3;

    /// <summary>How sharp a tier's soldiers are: the template's in the first mission, growing by tier.</summary>
    public static float SoldierSkill(int tier) => 1f + 0.1f * tier;

    /// <summary>Soldiers of one spawner alive at once: the last tiers crowd the field more.</summary>
    public static int AliveAtOnce(int tier) => tier < 8 ? 2 : 3;

    private static List<SceneObject> BuildSpawnerGroups(Scene scene, MissionTheme theme)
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
                    MaxAlive = AliveAtOnce(tier),
                    Interval = 4f + s,
                    FirstDelay = 2f + 1.5f * s,
                    BodyColor = theme.EnemyBody,
                    AttackersAtOnce = AttackersAtOnce(tier),
                    SoldierSkill = SoldierSkill(tier),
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
}
