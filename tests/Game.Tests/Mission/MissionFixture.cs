using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game.Tests.Mission;

/// <summary>
/// A mission scene for tests: the real mission screen (heads-up display, popups, menus and the
/// referee wired to them) over 15 empty spawner groups, without the arena, so no enemy comes in
/// and no player is spawned; optionally a player rig of roles only (camera controller, health,
/// weapons). Each fixture makes its own runtime, and with it its own game records.
/// </summary>
internal sealed class MissionFixture
{
    public const float Step = 1f / 60f;

    public MissionFixture(int seed = 1)
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = seed });
        Host = new HeadlessHost(Runtime, Step);
        CombatWiring.Install(Runtime);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public MissionReferee Manager { get; private set; } = null!;

    public SceneObject KillPopup => Manager.KillPopup;

    public SceneObject HeadShotPopup => Manager.HeadShotPopup;

    public List<SceneObject> Groups { get; } = new();

    public PlayerHealth? Health { get; private set; }

    public WeaponsManager? Weapons { get; private set; }

    /// <summary>Extra content for a test, built inside the scene after the standard objects.</summary>
    public Action<Scene>? Extra { get; set; }

    /// <summary>Also builds a player rig of roles: main camera, controller, health and weapons.</summary>
    public bool WithPlayer { get; set; }

    /// <summary>Registers the scene under the level name and loads it; the level name is then the current level.</summary>
    public MissionFixture Load(string levelName)
    {
        Runtime.RegisterScene(levelName, Build);
        Runtime.LoadSceneNow(levelName);
        return this;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>The component on a hidden object of the loaded scene: it belongs to this runtime, as the kit's own do, but never starts.</summary>
    public T Parked<T>(T component)
        where T : Component
    {
        var holder = Runtime.ActiveScene!.CreateObject(typeof(T).Name);
        holder.Hide();
        return holder.Attach(component);
    }

    /// <summary>The object of the loaded scene with the name, as scripts find it.</summary>
    public SceneObject Find(string name) =>
        Runtime.ActiveScene?.Find(name) ?? throw new InvalidOperationException($"No object \"{name}\" in the scene");

    private void Build(Scene scene)
    {
        Groups.Clear();
        var spawners = scene.CreateObject("EnemySpawners");
        for (int k = 0; k < MissionCatalogue.TierCount; k++)
        {
            var group = scene.CreateObject("EnemySpawner" + k, spawners);
            group.Hide();
            Groups.Add(group);
        }

        Manager = MissionScreen.Build(scene, MissionTheme.DaylightCompound, Groups);

        if (WithPlayer)
            BuildPlayer(scene);
        Extra?.Invoke(scene);
    }

    private void BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject("Player");
        Health = player.AddComponent<PlayerHealth>();
        var cameraObject = scene.CreateObject("MainCamera", player);
        cameraObject.AddComponent<Camera>();
        var weaponObject = scene.CreateObject("Weapons", cameraObject);
        Weapons = weaponObject.AddComponent<WeaponsManager>();
        cameraObject.Attach(new CameraController { Player = player, WeaponObject = weaponObject });
    }

    public SceneObject AddWeapon(int number, int ammo, WeaponKind kind = WeaponKind.Magazine)
    {
        var o = Runtime.ActiveScene!.CreateObject("Weapon" + number, Weapons!.Object);
        o.Attach(new Weapon { WeaponNumber = number, Ammo = ammo, Kind = kind });
        Weapons.Weapons.Add(o);
        return o;
    }
}
