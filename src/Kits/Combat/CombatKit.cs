/*
 * Builds the object trees of the player rig and the enemy soldier in code and offers them to a
 * runtime as named templates. RegisterTemplates stores the builders under their names, and
 * LoadTemplate does so on demand when a name is not found. Both trees are put together from small
 * helpers that create one child object each, and RifleParts draws the same gun in the player's
 * view and in a soldier's hand. Nothing per game is kept here: enemies, player, hooks, sounds and
 * attack tokens are read from the CombatWorld of the runtime passed in. Positions assume feet at y
 * = 0, forward along -Z and right along +X.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>Registers the kit's templates: the player rig and the enemy soldier.</summary>
public static class CombatKit
{
    /// <summary>
    /// Serves both as the template's key and as the name of the root object BuildPlayerRig creates,
    /// so changing it changes both. EnemyTemplate is used the same way.
    /// </summary>
    public const string PlayerTemplate = "FPS Main_Player";
    public const string EnemyTemplate = "Enemy Soldier";

    /// <summary>A thrown grenade, as <see cref="GrenadeProjectile.Launch"/> puts it in flight.</summary>
    public const string GrenadeTemplate = "Grenade";

    private static readonly Rgba GunMetal = Rgba.Hex(0x505862);
    private static readonly Rgba GunDark = Rgba.Hex(0x30353B);
    private static readonly Rgba Wood = Rgba.Hex(0x6B4A2B);
    private static readonly Rgba Steel = Rgba.Hex(0xB8C0C8);
    private static readonly Rgba SlideSteel = Rgba.Hex(0x8E959D);
    /// <summary>
    /// Colour of the rifle's magazine part. Inside the Weapon initialisers below, "Magazine = 30"
    /// sets the weapon's own property of that name, not this field.
    /// </summary>
    private static readonly Rgba Magazine = Rgba.Hex(0x3A3430);
    private static readonly Rgba GripBrown = Rgba.Hex(0x4A3A2C);
    private static readonly Rgba Rubber = Rgba.Hex(0x26282B);
    private static readonly Rgba GrenadeOlive = Rgba.Hex(0x62763F);
    private static readonly Rgba Flash = new(1f, 0.62f, 0.2f);
    private static readonly Rgba FlashCore = new(1f, 0.95f, 0.7f);
    private static readonly Rgba Skin = Rgba.Hex(0xC99A78);
    /// <summary>
    /// Uniform and Helmet come from the daylight soldier look, as the vest and pack colours do in
    /// BuildEnemy, so changing that look recolours newly built soldiers without an edit here.
    /// </summary>
    private static readonly Rgba Uniform = SoldierLook.Daylight.Uniform;
    private static readonly Rgba Boots = Rgba.Hex(0x2A2622);
    private static readonly Rgba Helmet = SoldierLook.Daylight.Helmet;

    /// <summary>
    /// Stores builder methods only; no object is created until a template is built. The builders
    /// refer to their meshes by the names in CombatMeshes, so the meshes have to be registered
    /// before the first rig or soldier is drawn.
    /// </summary>
    public static void RegisterTemplates(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        CombatMeshes.Register();
        runtime.RegisterTemplate(PlayerTemplate, BuildPlayerRig);
        runtime.RegisterTemplate(EnemyTemplate, BuildEnemy);
        runtime.RegisterTemplate(GrenadeTemplate, GrenadeProjectile.Build);
    }

    /// <summary>The template of that name, after registering the kit's templates if the runtime has none by it yet.</summary>
    internal static Template? LoadTemplate(EngineRuntime runtime, string name)
    {
        // The first lookup lets a template already registered under this name win, and in that
        // case nothing is registered.
        var template = runtime.LoadTemplate(name);
        if (template == null)
        {
            // Registers all three kit templates, whichever name was missing. A name that is not
            // one of the kit's can still come back null from the second lookup, so callers must
            // handle null.
            RegisterTemplates(runtime);
            template = runtime.LoadTemplate(name);
        }
        return template;
    }

    /// <summary>The living enemies' damage components of the runtime (dead bodies until removed included).</summary>
    public static IReadOnlyList<EnemyDamage> Enemies(EngineRuntime runtime) => CombatWorld.For(runtime).Enemies;

    /// <summary>
    /// Can be lower than the length of Enemies, because that list keeps dead bodies until they are
    /// removed while this asks the world to count those alive.
    /// </summary>
    public static int LivingEnemyCount(EngineRuntime runtime) => CombatWorld.For(runtime).CountAlive();

    /// <summary>The player rig of the runtime, or null.</summary>
    public static PlayerRig? Player(EngineRuntime runtime) => CombatWorld.For(runtime).Player;

    /// <summary>The game's hooks into the kit's work in this runtime; a fresh runtime has none set.</summary>
    public static CombatHooks Hooks(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return CombatWorld.For(runtime).Hooks;
    }

    /// <summary>The kit's sound clips in this runtime; a fresh runtime has none (silence).</summary>
    public static CombatSounds Sounds(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return CombatWorld.For(runtime).Sounds;
    }

    /// <summary>How many soldiers of this runtime may attack the player at one time.</summary>
    public static AttackTokens AttackTokens(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return CombatWorld.For(runtime).AttackTokens;
    }

    // ---- the player rig ----

    public static SceneObject BuildPlayerRig(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The root stands at the feet and carries health, movement, look and the body collider.
        // The camera hangs from it and the weapons hang from the camera, so a gun follows the view
        // without any code of its own.
        var root = scene.CreateObject(PlayerTemplate);
        root.Tag = "Player";
        root.Attach(new PlayerHealth());
        root.Attach(new PlayerRig());
        root.Attach(new CharacterMotor());
        root.Attach(new LookControl());
        root.Attach(new AudioSource());
        // Height 1.8 centred at 0.9 makes the capsule run from 0 to 1.8 above the root. Changing
        // the height means moving the centre to half of it, or the rig floats or sinks.
        root.Attach(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), Layer = CollisionLayer.Player });

        var camera = scene.CreateObject("Main Camera", root);
        // Eye height: 1.6 above the feet, 0.2 below the top of the capsule.
        camera.LocalPosition = new Vector3(0, 1.6f, 0);
        // The near plane is this close because view models sit within about a metre of the eye;
        // the pistol's model root, for example, is only 0.34 ahead.
        camera.Attach(new Camera { FieldOfView = 70f, Near = 0.03f });
        var controller = camera.Attach(new CameraController { Player = root });

        var holder = scene.CreateObject("WeaponHolder", camera);
        var manager = holder.Attach(new WeaponsManager());
        // The weapons' shots, reloads and clicks sound from here; built with the rig, not at the first shot.
        holder.Attach(new AudioSource());
        controller.WeaponObject = holder;

        // The rifle is the only one of the four left visible. The other builders end with Hide, so
        // the rig starts with one model in view; a further weapon added here has to be hidden as
        // well.
        manager.Weapons.Add(BuildRifle(scene, holder));
        manager.Weapons.Add(BuildPistol(scene, holder));
        manager.Weapons.Add(BuildKnife(scene, holder));
        manager.Weapons.Add(BuildGrenadeWeapon(scene, holder));
        return root;
    }

    private static SceneObject BuildRifle(Scene scene, SceneObject holder)
    {
        var w = scene.CreateObject("Rifle", holder);
        // Starts with a full magazine. The display reads Magazine and Ammo as two separate counts
        // and shows "30 / 150" for these values.
        w.Attach(new Weapon
        {
            WeaponNumber = 1, Kind = WeaponKind.Magazine, DisplayName = "RIFLE", UsesMagazine = true,
            MagazineSize = 30, Magazine = 30, Ammo = 150, Damage = 26f, FireInterval = 0.1f, Automatic = true,
            Range = 150f, ReloadSeconds = 1.8f, SpreadDegrees = 0.9f, Recoil = 0.35f, Sound = WeaponSound.Rifle,
        });
        var model = ModelRoot(scene, w, new Vector3(0.2f, -0.2f, -0.5f));
        RifleParts(scene, model, viewModel: true);
        // The position is relative to the model root, so the flash lands at (0.2, -0.208, -1.12)
        // from the weapon holder: -0.5 for the model plus -0.62 to the muzzle. Moving the model
        // carries the flash along.
        MuzzleFlash(scene, model, new Vector3(0, -0.008f, -0.62f), viewModel: true, scale: 1.3f);
        return w;
    }

    /// <summary>The rifle's parts, shared by the player's view model and the soldiers' guns: receiver, stock and grip, barrel, magazine, sights.</summary>
    internal static void RifleParts(Scene scene, SceneObject parent, bool viewModel, Vector3 offset = default, Rgba? outline = null)
    {
        // The five parts get the same offset because their meshes share one gun space; shifting a
        // single part would pull the gun apart. The offset moves only the drawn meshes, not the
        // part objects, so anything placed separately, such as the muzzle flash, must add it
        // itself.
        MeshPart(scene, parent, "Receiver", CombatMeshes.RifleReceiver, offset, GunMetal, viewModel, outline);
        MeshPart(scene, parent, "Stock", CombatMeshes.RifleWood, offset, Wood, viewModel, outline);
        MeshPart(scene, parent, "Barrel", CombatMeshes.RifleBarrel, offset, GunDark, viewModel, outline);
        MeshPart(scene, parent, "Magazine", CombatMeshes.RifleMagazine, offset, Magazine, viewModel, outline);
        MeshPart(scene, parent, "Sight", CombatMeshes.RifleSights, offset, GunDark, viewModel, outline);
    }

    private static SceneObject BuildPistol(Scene scene, SceneObject holder)
    {
        var w = scene.CreateObject("Pistol", holder);
        w.Attach(new Weapon
        {
            WeaponNumber = 2, Kind = WeaponKind.Magazine, DisplayName = "PISTOL", UsesMagazine = true,
            MagazineSize = 12, Magazine = 12, Ammo = 60, Damage = 30f, FireInterval = 0.2f, Automatic = false,
            Range = 80f, ReloadSeconds = 1.2f, SpreadDegrees = 0.6f, Recoil = 0.8f, Sound = WeaponSound.Pistol,
        });
        var model = ModelRoot(scene, w, new Vector3(0.15f, -0.15f, -0.34f));
        MeshPart(scene, model, "Slide", CombatMeshes.PistolSlide, Vector3.Zero, SlideSteel, true);
        MeshPart(scene, model, "Frame", CombatMeshes.PistolFrame, Vector3.Zero, GunDark, true);
        MeshPart(scene, model, "Grip", CombatMeshes.PistolGrip, Vector3.Zero, GripBrown, true);
        MuzzleFlash(scene, model, new Vector3(0, 0, -0.11f), viewModel: true, scale: 0.7f);
        w.Hide();
        return w;
    }

    private static SceneObject BuildKnife(Scene scene, SceneObject holder)
    {
        var w = scene.CreateObject("Knife", holder);
        // A melee weapon has no rounds, so the counts stay at zero and the ammunition display
        // shows "--" in place of a number. Automatic is set, with 0.45 between strikes.
        w.Attach(new Weapon
        {
            WeaponNumber = 3, Kind = WeaponKind.Melee, DisplayName = "KNIFE", UsesMagazine = false,
            MagazineSize = 0, Magazine = 0, Ammo = 0, Damage = 55f, FireInterval = 0.45f, Automatic = true,
            Range = 2.2f, Recoil = 0f, SpreadDegrees = 0f, Sound = WeaponSound.Knife,
        });
        var model = ModelRoot(scene, w, new Vector3(0.2f, -0.19f, -0.36f));
        // Held edge down, the point a little up and in towards the middle of the view.
        model.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.25f, 0.2f, -0.15f);
        MeshPart(scene, model, "Handle", CombatMeshes.KnifeHandle, Vector3.Zero, Rubber, true);
        MeshPart(scene, model, "Guard", CombatMeshes.KnifeGuard, Vector3.Zero, GunMetal, true);
        MeshPart(scene, model, "Blade", CombatMeshes.KnifeBlade, Vector3.Zero, Steel, true);
        w.Hide();
        return w;
    }

    private static SceneObject BuildGrenadeWeapon(Scene scene, SceneObject holder)
    {
        var w = scene.CreateObject("Grenade", holder);
        // Ammo starts at 0, so the rig carries this weapon but no grenades. With no magazine, the
        // display shows the Ammo number alone, and the crosshair is hidden while a thrown weapon
        // is in hand.
        w.Attach(new Weapon
        {
            WeaponNumber = 10, Kind = WeaponKind.Thrown, DisplayName = "GRENADE", UsesMagazine = false,
            MagazineSize = 0, Magazine = 0, Ammo = 0, Damage = 160f, FireInterval = 0.8f, Automatic = false,
            Range = 30f, BlastRadius = 6f, ThrowSpeed = 15f, Recoil = 0f, SpreadDegrees = 0f, Sound = WeaponSound.Throw,
        });
        var model = ModelRoot(scene, w, new Vector3(0.16f, -0.15f, -0.34f));
        model.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.9f, 0.2f, 0f);
        MeshPart(scene, model, "Shell", CombatMeshes.GrenadeBody, Vector3.Zero, GrenadeOlive, true);
        MeshPart(scene, model, "Lever", CombatMeshes.GrenadeFuse, Vector3.Zero, SlideSteel, true);
        MeshPart(scene, model, "Pin", CombatMeshes.GrenadePin, Vector3.Zero, Steel, true);
        w.Hide();
        return w;
    }

    /// <summary>
    /// Gives a player rig one more magazine gun: an object named <paramref name="name"/> under the
    /// weapons manager carrying <paramref name="weapon"/>, with the first-person model and muzzle
    /// flash of <paramref name="model"/>, hidden until it is taken in hand. Null when the rig has no
    /// weapons manager.
    /// </summary>
    public static SceneObject? AddGun(SceneObject rig, string name, Weapon weapon, GunModel model)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(weapon);
        // Inactive objects are searched too, so a gun can be added while the weapon holder is
        // hidden.
        var manager = rig.GetComponentInChildren<WeaponsManager>(includeInactive: true);
        var scene = rig.Scene;
        // Checked before anything is created, so a null result leaves the rig as it was. A rig
        // that belongs to no scene also gives null.
        if (manager == null || scene == null)
            return null;
        var w = scene.CreateObject(name, manager.Object);
        w.Attach(weapon);
        GunModels.Build(scene, w, model);
        // Comes last, so the manager receives an object that already carries its weapon and model.
        manager.Add(w);
        return w;
    }

    internal static SceneObject ModelRoot(Scene scene, SceneObject weapon, Vector3 at)
    {
        // The model gets an object of its own so that its place and tilt, as set for the knife and
        // the grenade, leave the weapon object itself untouched.
        var model = scene.CreateObject("Model", weapon);
        model.LocalPosition = at;
        return model;
    }

    internal static Visual MeshPart(Scene scene, SceneObject parent, string name, string mesh, Vector3 offset, Rgba color, bool viewModel, Rgba? outline = null)
    {
        var o = scene.CreateObject(name, parent);
        // The object stays at the parent's origin; the offset goes into the visual and shifts only
        // what is drawn.
        return o.Attach(new Visual { Shape = Shape.Mesh, Mesh = mesh, Offset = offset, Color = color, ViewModel = viewModel, Outline = outline });
    }

    /// <summary>A star of flame round the muzzle with a brighter core, hidden until a shot shows it.</summary>
    internal static SceneObject MuzzleFlash(Scene scene, SceneObject parent, Vector3 at, bool viewModel, float scale = 1f)
    {
        var o = scene.CreateObject("MuzzleFlash", parent);
        o.LocalPosition = at;
        // Scale goes into the size of each visual, not onto the object, so the core below has to
        // be given the same factor to keep its proportion to the flame.
        o.Attach(new Visual { Shape = Shape.Mesh, Mesh = CombatMeshes.Flash, Size = new Vector3(scale), Color = Flash, Emissive = true, ViewModel = viewModel });
        // A child of the flame, so moving, showing or hiding the returned object takes the core
        // with it.
        var core = scene.CreateObject("Core", o);
        core.Attach(new Visual { Shape = Shape.Mesh, Mesh = CombatMeshes.FlashCore, Size = new Vector3(scale), Color = FlashCore, Emissive = true, ViewModel = viewModel });
        o.Hide();
        return o;
    }

    // ---- the enemy soldier ----

    public static SceneObject BuildEnemy(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // False in a headless runtime. It may gate only what is seen: colliders and damage parts
        // are built either way, so that hits land the same with and without a picture.
        bool drawn = !scene.Runtime.Headless;
        var root = scene.CreateObject(EnemyTemplate);
        root.Tag = "Enemy";
        root.Attach(new EnemyDamage { HitPoints = 100f, MaxHitPoints = 100f });
        // This capsule is on the Character layer, while the legs, torso and head below use the
        // Enemy layer and carry the damage multipliers.
        root.Attach(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), Layer = CollisionLayer.Character });
        root.Attach(new CharacterMotor { Radius = 0.35f, Height = 1.8f, WalkSpeed = 2.5f });
        root.Attach(new AudioSource());
        root.Attach(new EnemyBrain());
        root.Attach(new SoldierTint());
        // Swinging limbs, the flash of the gun and the fading body are only ever seen; no hittable part hangs from them.
        if (drawn)
        {
            root.Attach(new SoldierWalkAnimation());
            root.Attach(new SoldierMuzzleFlash());
            root.Attach(new SoldierDeathFade());
        }

        var body = scene.CreateObject("Body", root);

        var legs = scene.CreateObject("Legs", body);
        // The hit boxes are stacked to leave no gap: legs 0 to 0.9, torso 0.88 to 1.52 (centre
        // 1.2, height 0.64), head 1.50 to 1.84. Neighbours overlap by 0.02; keep that when
        // changing a size or height.
        legs.Attach(new BoxCollider { Size = new Vector3(0.42f, 0.9f, 0.3f), Center = new Vector3(0, 0.45f, 0), Layer = CollisionLayer.Enemy });
        legs.Attach(new BodyPartDamage { DamageMultiplier = 0.7f });
        Limb(scene, legs, "LegL", new Vector3(-0.11f, 0.9f, 0), CombatMeshes.SoldierLeg, CombatMeshes.LegLength + 0.02f);
        Limb(scene, legs, "LegR", new Vector3(0.11f, 0.9f, 0), CombatMeshes.SoldierLeg, CombatMeshes.LegLength + 0.02f);

        var torso = scene.CreateObject("Torso", body);
        torso.LocalPosition = new Vector3(0, 1.2f, 0);
        torso.Attach(new Visual { Shape = Shape.Mesh, Mesh = CombatMeshes.SoldierTorso, Color = Uniform });
        torso.Attach(new BoxCollider { Size = new Vector3(0.52f, 0.64f, 0.32f), Layer = CollisionLayer.Enemy });
        // The torso is the reference part. Scaling the rifle's damage of 26 by the multipliers
        // gives 26 here, 18.2 on the legs and 78 on the head, against 100 hit points.
        torso.Attach(new BodyPartDamage { DamageMultiplier = 1f });
        var belt = scene.CreateObject("Belt", torso);
        belt.LocalPosition = new Vector3(0, -0.27f, 0);
        belt.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(0.44f, 0.07f, 0.27f), Color = Boots, Detail = true });
        if (drawn)
        {
            // Kit over the uniform: seen, never hit on its own, so a headless fight does without it.
            var vest = scene.CreateObject("Vest", torso);
            vest.Attach(new Visual { Shape = Shape.Mesh, Mesh = CombatMeshes.SoldierVest, Color = SoldierLook.Daylight.Vest });
            var pack = scene.CreateObject("Pack", torso);
            pack.LocalPosition = new Vector3(0, 0.05f, 0.22f);
            pack.Attach(new Visual { Shape = Shape.Mesh, Mesh = CombatMeshes.SoldierPack, Color = SoldierLook.Daylight.Vest, Detail = true });
        }
        Limb(scene, torso, "ArmL", new Vector3(-0.31f, 0.25f, 0), CombatMeshes.SoldierArm, CombatMeshes.ArmLength);
        var armR = Limb(scene, torso, "ArmR", new Vector3(0.31f, 0.25f, 0), CombatMeshes.SoldierArm, CombatMeshes.ArmLength);
        // The gun arm is raised forward; the gun is turned back level in its hand, the grip in the palm.
        armR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SoldierWalkAnimation.GunArmRaise);
        var gun = scene.CreateObject("Gun", armR);
        gun.LocalPosition = new Vector3(0, -CombatMeshes.ArmLength, 0);
        // Both turns are about X by the same angle, so they cancel and the gun ends up aligned
        // with the torso, while its position still follows the raised hand. Change the arm's angle
        // and this one has to change with it.
        gun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -SoldierWalkAnimation.GunArmRaise);
        var inHand = new Vector3(-0.02f, 0.11f, -0.1f);
        if (drawn)
        {
            RifleParts(scene, gun, viewModel: false, inHand);
            // Adds inHand because RifleParts shifts only its meshes; the rest is the same muzzle
            // point as on the player's rifle. The Gun object itself exists in headless runs too,
            // just without these parts.
            MuzzleFlash(scene, gun, inHand + new Vector3(0, -0.008f, -0.62f), viewModel: false, scale: 1.6f);
        }

        var head = scene.CreateObject("Head", body);
        head.LocalPosition = new Vector3(0, 1.67f, 0);
        head.Attach(new Visual { Shape = Shape.Sphere, Size = new Vector3(0.25f), Color = Skin });
        // The collider's radius of 0.17 is larger than the drawn head of size 0.25, so it also
        // takes in the helmet and near misses.
        head.Attach(new SphereCollider { Radius = 0.17f, Layer = CollisionLayer.Enemy });
        // The clip is read once, here, so the runtime's head shot sound must be set before a
        // soldier is built for that soldier to get it; otherwise the silent clip is used.
        head.Attach(new BodyPartDamage { DamageMultiplier = 3f, HeadShotSound = Sounds(scene.Runtime).HeadShot ?? CombatSounds.SilentHeadShot });
        var helmet = scene.CreateObject("Helmet", head);
        helmet.LocalPosition = new Vector3(0, 0.035f, 0.005f);
        helmet.Attach(new Visual { Shape = Shape.Mesh, Mesh = CombatMeshes.SoldierHelmet, Color = Helmet });
        var visor = scene.CreateObject("Eyes", head);
        visor.LocalPosition = new Vector3(0, 0.0f, -0.115f);
        visor.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(0.18f, 0.055f, 0.05f), Color = GunDark, Detail = true });
        return root;
    }

    /// <summary>A limb hanging from a pivot (hip or shoulder) so it can swing, with its end (boot or hand) where it stops.</summary>
    private static SceneObject Limb(Scene scene, SceneObject parent, string name, Vector3 pivot, string mesh, float length)
    {
        var limb = scene.CreateObject(name, parent);
        limb.LocalPosition = pivot;
        limb.Attach(new Visual { Shape = Shape.Mesh, Mesh = mesh, Color = Uniform });
        var end = scene.CreateObject(name + ".End", limb);
        // The name decides the shape: one starting with "Leg" ends in a boot, any other in a hand.
        // Renaming a leg without that prefix would give it a hand.
        bool leg = name.StartsWith("Leg", StringComparison.Ordinal);
        // A boot sits exactly at the given length, a hand 0.03 beyond it. The gun hangs at the
        // arm's length, so the centre of the hand lies 0.03 further along the arm than the gun's
        // origin.
        end.LocalPosition = new Vector3(0, -length - (leg ? 0f : 0.03f), 0);
        end.Attach(leg
            ? new Visual { Shape = Shape.Mesh, Mesh = CombatMeshes.SoldierBoot, Color = Boots }
            : new Visual { Shape = Shape.Sphere, Size = new Vector3(0.1f), Color = Skin });
        return limb;
    }
}
