using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>The two mission scenes, one per world: a daylight compound and a night yard.</summary>
public static class MissionScenes
{
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The spawn placement loads the player template by name, so it must be there before a mission starts.
        CombatKit.RegisterTemplates(runtime);
        MissionTextures.Register();
        runtime.RegisterScene(SceneNames.World1Mission, scene => Build(scene, MissionTheme.DaylightCompound));
        runtime.RegisterScene(SceneNames.World2Mission, scene => Build(scene, MissionTheme.NightYard));
    }

    /// <summary>Builds a whole mission scene in the given look; tests use it with their own runtime.</summary>
    public static MissionReferee Build(Scene scene, MissionTheme theme)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(theme);
        BackgroundMusic.AddTo(scene, GeneratedSounds.Music);
        var groups = MissionArena.Build(scene, theme);
        var manager = MissionScreen.Build(scene, theme, groups);
        PrepareFight(scene, groups);
        return manager;
    }

    /// <summary>Most grenades built ahead; a player who bought more gets the rest built as they are thrown.</summary>
    public const int MaxPreparedGrenades = 12;

    /// <summary>
    /// Builds with the scene what the fight will add: the soldiers of the mission's tier and the
    /// grenades the player holds, so the fight itself makes no garbage.
    /// </summary>
    private static void PrepareFight(Scene scene, IReadOnlyList<SceneObject> groups)
    {
        var runtime = scene.Runtime;
        if (MissionCatalogue.LookupMission(LevelProgress.CurrentLevel(runtime)) is { } tier && tier.Tier < groups.Count)
        {
            var spawners = new List<EnemySpawner>();
            groups[tier.Tier].GetComponentsInChildren(spawners);
            foreach (var spawner in spawners)
                spawner.Prepare(spawner.TotalToSpawn);
        }
        int grenades = Math.Max(Variables.Of(runtime).TotalGrenades, runtime.Store.GetInt(GameKeys.TotalGrenades, 0));
        GrenadeProjectile.Prepare(runtime, Math.Clamp(grenades, 0, MaxPreparedGrenades));
    }
}

/// <summary>The colours and mood of one world's arena.</summary>
public sealed record MissionTheme(
    string Title,
    bool Night,
    Rgba Sky,
    Rgba Horizon,
    Rgba Ambient,
    Rgba SunColor,
    System.Numerics.Vector3 SunDirection,
    Rgba Fog,
    float FogStart,
    Rgba Ground,
    Rgba Pad,
    Rgba Wall,
    Rgba WallCap,
    Rgba Building,
    Rgba Roof,
    Rgba Crate,
    Rgba CrateLit,
    Rgba Barrier,
    Rgba Sandbag,
    Rgba Lamp,
    SoldierLook Soldiers,
    Rgba RimLight)
{
    /// <summary>The soldiers' uniform colour, which their spawners hand out.</summary>
    public Rgba EnemyBody => Soldiers.Uniform;

    public static readonly MissionTheme DaylightCompound = new(
        Title: "Daylight compound",
        Night: false,
        Sky: Rgba.Hex(0x6FB2E8),
        Horizon: Rgba.Hex(0xE4EEF4),
        Ambient: new Rgba(0.5f, 0.5f, 0.55f),
        SunColor: new Rgba(1f, 0.94f, 0.82f),
        SunDirection: System.Numerics.Vector3.Normalize(new(-0.45f, -1f, -0.3f)),
        Fog: Rgba.Hex(0xD9E3EA),
        FogStart: 0.55f,
        Ground: Rgba.Hex(0xB49C6C),
        Pad: Rgba.Hex(0xA5A29A),
        Wall: Rgba.Hex(0xC2B8A3),
        WallCap: Rgba.Hex(0x9C9280),
        Building: Rgba.Hex(0xD8CDB5),
        Roof: Rgba.Hex(0x8C5A3C),
        Crate: Rgba.Hex(0x9A7345),
        CrateLit: Rgba.Hex(0xB58A55),
        Barrier: Rgba.Hex(0x9D9C96),
        Sandbag: Rgba.Hex(0xB29D6E),
        Lamp: Rgba.Hex(0xFFF1C8),
        Soldiers: SoldierLook.Daylight,
        RimLight: Rgba.Hex(0xFFF2D8));

    public static readonly MissionTheme NightYard = new(
        Title: "Night yard",
        Night: true,
        Sky: Rgba.Hex(0x0A1430),
        Horizon: Rgba.Hex(0x1C2B4D),
        Ambient: new Rgba(0.3f, 0.33f, 0.45f),
        SunColor: new Rgba(0.5f, 0.58f, 0.8f),
        SunDirection: System.Numerics.Vector3.Normalize(new(0.35f, -1f, 0.5f)),
        Fog: Rgba.Hex(0x0F1A2E),
        FogStart: 0.25f,
        Ground: Rgba.Hex(0x2C3038),
        Pad: Rgba.Hex(0x3A3F47),
        Wall: Rgba.Hex(0x4A505A),
        WallCap: Rgba.Hex(0x353A42),
        Building: Rgba.Hex(0x3D4654),
        Roof: Rgba.Hex(0x262B33),
        Crate: Rgba.Hex(0x5A4630),
        CrateLit: Rgba.Hex(0xE2B574),
        Barrier: Rgba.Hex(0x5B5F66),
        Sandbag: Rgba.Hex(0x5C5443),
        Lamp: Rgba.Hex(0xFFD27A),
        // Brick red lit by its own faint glow and an amber edge, against the blue-grey yard.
        Soldiers: new SoldierLook(
            Uniform: Rgba.Hex(0xB0503C),
            Vest: Rgba.Hex(0x4A2620),
            Helmet: Rgba.Hex(0x3A2A26),
            Outline: new Rgba(1f, 0.72f, 0.4f, 0.55f),
            Rim: 0.8f,
            Glow: 0.3f),
        RimLight: Rgba.Hex(0xFFB466));
}
