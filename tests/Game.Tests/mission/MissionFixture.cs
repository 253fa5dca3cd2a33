/*
 * Builds a mission scene in code so that tests can run the level manager without level data. The
 * constructor resets the shared game state, then makes the runtime, its host and the combat
 * wiring. Load registers Build under the level name and loads it, and Build fills in Manager, the
 * popups, Groups and, if asked for, Health and Weapons. Set WithPlayer and Extra before Load,
 * because Build reads them while the scene is loading. Frames then moves the loaded scene on,
 * while Parked and AddWeapon add objects to it.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game.Tests.Mission;

/// <summary>
/// A small mission scene built in code: a referee with every reference it needs, the two popups,
/// the menus and 15 empty spawner groups; optionally a player rig of roles only (camera controller,
/// health, weapons). Each fixture makes its own runtime and resets the process-wide state.
/// </summary>
internal sealed class MissionFixture
{
    /// <summary>
    /// Seconds per frame handed to the host, so Frames(60) plays one second.
    /// </summary>
    public const float Step = 1f / 60f;

    public MissionFixture(int seed = 1)
    {
        // The state is shared by the whole process, so making a second fixture also resets it
        // under one that is still in use.
        GameState.ResetProcessWide();
        Runtime = new EngineRuntime(new EngineOptions { Seed = seed });
        Host = new HeadlessHost(Runtime, Step);
        CombatWiring.Install(Runtime);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Null until Load has run, despite the type; a later load replaces it with the new scene's
    /// manager.
    /// </summary>
    public LevelManager Manager { get; private set; } = null!;

    public SceneObject KillPopup { get; private set; } = null!;

    public SceneObject HeadShotPopup { get; private set; } = null!;

    public List<SceneObject> Groups { get; } = new();

    public PlayerHealth? Health { get; private set; }

    public WeaponsManager? Weapons { get; private set; }

    /// <summary>Extra content for a test, built inside the scene after the standard objects.</summary>
    public Action<Scene, SceneObject>? Extra { get; set; }

    /// <summary>Also builds a player rig of roles: main camera, controller, health and weapons.</summary>
    public bool WithPlayer { get; set; }

    /// <summary>Registers the scene under the level name and loads it; the level name is then the current level.</summary>
    public MissionFixture Load(string levelName)
    {
        // Registering only stores the builder; the load on the next line runs it, so the
        // properties are filled when this method returns.
        Runtime.RegisterScene(levelName, Build);
        Runtime.LoadSceneNow(levelName);
        return this;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>The component on a hidden object of the loaded scene: it belongs to this runtime, as the kit's own do, but never starts.</summary>
    public T Parked<T>(T component)
        where T : Component
    {
        // Needs a loaded scene. The holder is hidden before the component goes on, so the
        // component never sits on a visible object.
        var holder = Runtime.ActiveScene!.CreateObject(typeof(T).Name);
        holder.Hide();
        return holder.Attach(component);
    }

    public static Text AddText(Scene scene, SceneObject parent, string name)
    {
        var o = scene.CreateObject(name, parent);
        return o.AddComponent<Text>();
    }

    private void Build(Scene scene)
    {
        // The list outlives a scene, so without this a second load would leave 30 groups, the
        // first 15 from the old scene.
        Groups.Clear();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var lmObject = scene.CreateObject("LevelManager");
        // Made detached and attached only near the end of Build, so the manager joins the scene
        // with its references already set.
        var lm = new LevelManager
        {
            EnimiesText = AddText(scene, canvas, "EnimiesText"),
            TimeText = AddText(scene, canvas, "TimeText"),
        };

        var fadeOut = scene.CreateObject("fadeOutImage", canvas);
        lm.fadeOutImage = fadeOut.AddComponent<Image>();
        // The manager takes this object twice: fadeInImage is its Image component and FadeInImage
        // the object itself. The names differ only in the case of the first letter.
        var fadeIn = scene.CreateObject("FadeInImage", canvas);
        lm.fadeInImage = fadeIn.AddComponent<Image>();
        lm.FadeInImage = fadeIn;

        lm.OutOfTime = Hidden(scene, canvas, "OutOfTime");
        lm.PauseMenu = Hidden(scene, canvas, "PauseMenu");
        lm.SettingPanal = Hidden(scene, canvas, "SettingPanal");
        lm.InventoryPanal = Hidden(scene, canvas, "InventoryPanal");

        // The result texts are children of the hidden menu, so they stay out of sight until the
        // menu is shown.
        var won = Hidden(scene, canvas, "WonMenu");
        lm.WonMenu = won;
        lm.EnimiesKilledWonMenuText = AddText(scene, won, "EnimiesKilledWonMenuText");
        lm.TimeWonMenuText = AddText(scene, won, "TimeWonMenuText");
        lm.HeadShotWonMenuText = AddText(scene, won, "HeadShotWonMenuText");
        lm.LevelNameWonMenuText = AddText(scene, won, "LevelNameWonMenuText");
        lm.MoneyGainedTextWonMenu = AddText(scene, won, "MoneyGainedTextWonMenu");

        var lose = Hidden(scene, canvas, "LoseMenu");
        lm.LoseMenu = lose;
        lm.EnimiesKilledLoseMenuText = AddText(scene, lose, "EnimiesKilledLoseMenuText");
        lm.TimeLoseMenuText = AddText(scene, lose, "TimeLoseMenuText");
        lm.HeadShotLoseMenuText = AddText(scene, lose, "HeadShotLoseMenuText");
        lm.LevelNameLoseMenuText = AddText(scene, lose, "LevelNameLoseMenuText");
        lm.MoneyGainedTextLoseMenu = AddText(scene, lose, "MoneyGainedTextLoseMenu");

        KillPopup = Popup(scene, canvas, "EnemyKilled_PopUp", new Vector3(560, -300, 0));
        lm.EnemyKilled_PopUp = KillPopup;
        lm.EnemyKilled_PopUpText = AddText(scene, KillPopup, "EnemyKilled_PopUpText");
        HeadShotPopup = Popup(scene, canvas, "HeadShotPopUP", new Vector3(560, -360, 0));
        lm.HeadShotPopUP = HeadShotPopup;

        var spawners = scene.CreateObject("EnemySpawners");
        // Each group goes into both lists in the same order, so Groups[k] is the manager's
        // EnemySpawner[k] for k from 0 to 14.
        for (int k = 0; k < 15; k++)
        {
            var group = scene.CreateObject("EnemySpawner" + k, spawners);
            group.Hide();
            Groups.Add(group);
            lm.EnemySpawner.Add(group);
        }

        Manager = lmObject.Attach(lm);

        // The player comes before Extra, so a test's extra content can already use Manager, Health
        // and Weapons.
        if (WithPlayer)
            BuildPlayer(scene);
        Extra?.Invoke(scene, canvas);
    }

    /// <summary>
    /// The weapons hang under the camera and the camera under the player, so both follow the
    /// player's transform. The weapon list starts empty; AddWeapon fills it.
    /// </summary>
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

    /// <summary>
    /// Works only after Load with WithPlayer set, as it needs the active scene and Weapons. The
    /// number becomes WeaponNumber and part of the name, while the place in the list follows the
    /// order of the calls.
    /// </summary>
    public SceneObject AddWeapon(int number, int ammo, WeaponKind kind = WeaponKind.Magazine)
    {
        var o = Runtime.ActiveScene!.CreateObject("Weapon" + number, Weapons!.Object);
        o.Attach(new Weapon { WeaponNumber = number, Ammo = ammo, Kind = kind });
        Weapons.Weapons.Add(o);
        return o;
    }

    private static SceneObject Hidden(Scene scene, SceneObject parent, string name)
    {
        var o = scene.CreateObject(name, parent);
        o.Hide();
        return o;
    }

    private static SceneObject Popup(Scene scene, SceneObject parent, string name, Vector3 at)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.AddComponent<Text>();
        // The popup component sits on the very object it holds as its panel, so hiding the panel
        // also hides the component's own object.
        o.Attach(new EnemyKilled_ScorePopup { popUPpanal = o });
        o.Hide();
        return o;
    }
}
