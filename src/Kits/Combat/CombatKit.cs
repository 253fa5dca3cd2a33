using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>Registers the kit's templates: the player rig and the enemy soldier.</summary>
public static class CombatKit
{
    public const string PlayerTemplate = "FPS Main_Player";
    public const string EnemyTemplate = "Enemy Soldier";

    /// <summary>A thrown grenade, as <see cref="GrenadeProjectile.Launch"/> puts it in flight.</summary>
    public const string GrenadeTemplate = "Grenade";

    private static readonly Rgba GunMetal = Rgba.Hex(0x505862);
    private static readonly Rgba GunDark = Rgba.Hex(0x30353B);
    private static readonly Rgba Wood = Rgba.Hex(0x6B4A2B);
    private static readonly Rgba Steel = Rgba.Hex(0xB8C0C8);
    private static readonly Rgba Flash = new(1f, 0.85f, 0.4f);
    private static readonly Rgba Skin = Rgba.Hex(0xC99A78);
    private static readonly Rgba Uniform = Rgba.Hex(0x5B6B3A);
    private static readonly Rgba Boots = Rgba.Hex(0x2A2622);
    private static readonly Rgba Helmet = Rgba.Hex(0x3F4A2C);

    public static void RegisterTemplates(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterTemplate(PlayerTemplate, BuildPlayerRig);
        runtime.RegisterTemplate(EnemyTemplate, BuildEnemy);
        runtime.RegisterTemplate(GrenadeTemplate, GrenadeProjectile.Build);
    }

    /// <summary>The living enemies' damage components of the runtime (dead bodies until removed included).</summary>
    public static IReadOnlyList<EnemyDamage> Enemies(EngineRuntime runtime) => CombatWorld.For(runtime).Enemies;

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

    // ---- the player rig ----

    public static SceneObject BuildPlayerRig(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(PlayerTemplate);
        root.Tag = "Player";
        root.Attach(new PlayerHealth());
        root.Attach(new PlayerRig());
        root.Attach(new CharacterMotor());
        root.Attach(new LookControl());
        root.Attach(new AudioSource());
        root.Attach(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), Layer = CollisionLayer.Player });

        var camera = scene.CreateObject("Main Camera", root);
        camera.LocalPosition = new Vector3(0, 1.6f, 0);
        camera.Attach(new Camera { FieldOfView = 70f, Near = 0.03f });
        var controller = camera.Attach(new CameraController { Player = root });

        var holder = scene.CreateObject("WeaponHolder", camera);
        var manager = holder.Attach(new WeaponsManager());
        controller.WeaponObject = holder;

        manager.Weapons.Add(BuildRifle(scene, holder));
        manager.Weapons.Add(BuildPistol(scene, holder));
        manager.Weapons.Add(BuildKnife(scene, holder));
        manager.Weapons.Add(BuildGrenadeWeapon(scene, holder));
        return root;
    }

    private static SceneObject BuildRifle(Scene scene, SceneObject holder)
    {
        var w = scene.CreateObject("Rifle", holder);
        w.Attach(new Weapon
        {
            WeaponNumber = 1, Kind = WeaponKind.Magazine, DisplayName = "RIFLE", UsesMagazine = true,
            MagazineSize = 30, Magazine = 30, Ammo = 150, Damage = 26f, FireInterval = 0.1f, Automatic = true,
            Range = 150f, ReloadSeconds = 1.8f, SpreadDegrees = 0.9f, Recoil = 0.35f, Sound = WeaponSound.Rifle,
        });
        var model = ModelRoot(scene, w, new Vector3(0.19f, -0.19f, -0.5f));
        Part(scene, model, "Body", Shape.Box, new Vector3(0.07f, 0.1f, 0.42f), Vector3.Zero, GunMetal);
        Part(scene, model, "Stock", Shape.Box, new Vector3(0.055f, 0.08f, 0.16f), new Vector3(0, -0.025f, 0.28f), Wood);
        Part(scene, model, "Barrel", Shape.Box, new Vector3(0.03f, 0.03f, 0.3f), new Vector3(0, 0.02f, -0.35f), GunDark);
        Part(scene, model, "Magazine", Shape.Box, new Vector3(0.05f, 0.14f, 0.07f), new Vector3(0, -0.11f, -0.05f), GunDark);
        Part(scene, model, "Sight", Shape.Box, new Vector3(0.015f, 0.025f, 0.04f), new Vector3(0, 0.06f, -0.02f), GunDark);
        MuzzleFlash(scene, model, new Vector3(0, 0.02f, -0.52f));
        return w;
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
        var model = ModelRoot(scene, w, new Vector3(0.18f, -0.19f, -0.36f));
        Part(scene, model, "Slide", Shape.Box, new Vector3(0.05f, 0.05f, 0.2f), Vector3.Zero, GunMetal);
        Part(scene, model, "Grip", Shape.Box, new Vector3(0.045f, 0.12f, 0.06f), new Vector3(0, -0.07f, 0.06f), GunDark);
        Part(scene, model, "Barrel", Shape.Box, new Vector3(0.025f, 0.025f, 0.05f), new Vector3(0, 0.005f, -0.12f), GunDark);
        MuzzleFlash(scene, model, new Vector3(0, 0.005f, -0.17f));
        w.Hide();
        return w;
    }

    private static SceneObject BuildKnife(Scene scene, SceneObject holder)
    {
        var w = scene.CreateObject("Knife", holder);
        w.Attach(new Weapon
        {
            WeaponNumber = 3, Kind = WeaponKind.Melee, DisplayName = "KNIFE", UsesMagazine = false,
            MagazineSize = 0, Magazine = 0, Ammo = 0, Damage = 55f, FireInterval = 0.45f, Automatic = true,
            Range = 2.2f, Recoil = 0f, SpreadDegrees = 0f, Sound = WeaponSound.Knife,
        });
        var model = ModelRoot(scene, w, new Vector3(0.22f, -0.22f, -0.38f));
        Part(scene, model, "Handle", Shape.Box, new Vector3(0.035f, 0.035f, 0.11f), new Vector3(0, 0, 0.05f), GunDark);
        Part(scene, model, "Guard", Shape.Box, new Vector3(0.07f, 0.015f, 0.015f), new Vector3(0, 0, -0.01f), GunMetal);
        Part(scene, model, "Blade", Shape.Box, new Vector3(0.012f, 0.035f, 0.17f), new Vector3(0, 0.005f, -0.1f), Steel);
        w.Hide();
        return w;
    }

    private static SceneObject BuildGrenadeWeapon(Scene scene, SceneObject holder)
    {
        var w = scene.CreateObject("Grenade", holder);
        w.Attach(new Weapon
        {
            WeaponNumber = 10, Kind = WeaponKind.Thrown, DisplayName = "GRENADE", UsesMagazine = false,
            MagazineSize = 0, Magazine = 0, Ammo = 0, Damage = 160f, FireInterval = 0.8f, Automatic = false,
            Range = 30f, BlastRadius = 6f, ThrowSpeed = 15f, Recoil = 0f, SpreadDegrees = 0f, Sound = WeaponSound.Throw,
        });
        var model = ModelRoot(scene, w, new Vector3(0.2f, -0.2f, -0.4f));
        Part(scene, model, "Shell", Shape.Sphere, new Vector3(0.08f), Vector3.Zero, Rgba.Hex(0x4B5A2E));
        Part(scene, model, "Lever", Shape.Box, new Vector3(0.015f, 0.05f, 0.02f), new Vector3(0.02f, 0.05f, 0), GunMetal);
        w.Hide();
        return w;
    }

    private static SceneObject ModelRoot(Scene scene, SceneObject weapon, Vector3 at)
    {
        var model = scene.CreateObject("Model", weapon);
        model.LocalPosition = at;
        return model;
    }

    private static void Part(Scene scene, SceneObject parent, string name, Shape shape, Vector3 size, Vector3 at, Rgba color)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Attach(new Visual { Shape = shape, Size = size, Color = color, ViewModel = true });
    }

    private static void MuzzleFlash(Scene scene, SceneObject parent, Vector3 at)
    {
        var o = scene.CreateObject("MuzzleFlash", parent);
        o.LocalPosition = at;
        o.Attach(new Visual { Shape = Shape.Sphere, Size = new Vector3(0.09f), Color = Flash, Emissive = true, ViewModel = true });
        o.Hide();
    }

    // ---- the enemy soldier ----

    public static SceneObject BuildEnemy(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(EnemyTemplate);
        root.Tag = "Enemy";
        root.Attach(new EnemyDamage { HitPoints = 100f, MaxHitPoints = 100f });
        root.Attach(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), Layer = CollisionLayer.Character });
        root.Attach(new CharacterMotor { Radius = 0.35f, Height = 1.8f, WalkSpeed = 2.5f });
        root.Attach(new AudioSource());
        root.Attach(new EnemyBrain());
        root.Attach(new SoldierTint());
        // Swinging limbs are only ever seen, and no hittable part hangs from them.
        if (!scene.Runtime.Headless)
            root.Attach(new SoldierWalkAnimation());

        var body = scene.CreateObject("Body", root);

        var legs = scene.CreateObject("Legs", body);
        legs.Attach(new BoxCollider { Size = new Vector3(0.42f, 0.9f, 0.3f), Center = new Vector3(0, 0.45f, 0), Layer = CollisionLayer.Enemy });
        legs.Attach(new BodyPartDamage { DamageMultiplier = 0.7f });
        Limb(scene, legs, "LegL", new Vector3(-0.11f, 0.9f, 0), new Vector3(0.17f, 0.9f, 0.2f), Uniform, Boots);
        Limb(scene, legs, "LegR", new Vector3(0.11f, 0.9f, 0), new Vector3(0.17f, 0.9f, 0.2f), Uniform, Boots);

        var torso = scene.CreateObject("Torso", body);
        torso.LocalPosition = new Vector3(0, 1.2f, 0);
        torso.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(0.5f, 0.62f, 0.28f), Color = Uniform });
        torso.Attach(new BoxCollider { Size = new Vector3(0.52f, 0.64f, 0.32f), Layer = CollisionLayer.Enemy });
        torso.Attach(new BodyPartDamage { DamageMultiplier = 1f });
        var belt = scene.CreateObject("Belt", torso);
        belt.LocalPosition = new Vector3(0, -0.27f, 0);
        belt.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(0.52f, 0.07f, 0.3f), Color = Boots, Detail = true });
        var armL = Limb(scene, torso, "ArmL", new Vector3(-0.32f, 0.27f, 0), new Vector3(0.13f, 0.6f, 0.14f), Uniform, Skin);
        var armR = Limb(scene, torso, "ArmR", new Vector3(0.32f, 0.27f, 0), new Vector3(0.13f, 0.6f, 0.14f), Uniform, Skin);
        _ = armL;
        // The gun arm is raised forward; the gun is turned back level in its hand.
        armR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SoldierWalkAnimation.GunArmRaise);
        var gun = scene.CreateObject("Gun", armR);
        gun.LocalPosition = new Vector3(0, -0.55f, -0.1f);
        gun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -SoldierWalkAnimation.GunArmRaise);
        gun.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(0.07f, 0.1f, 0.55f), Color = GunDark });

        var head = scene.CreateObject("Head", body);
        head.LocalPosition = new Vector3(0, 1.67f, 0);
        head.Attach(new Visual { Shape = Shape.Sphere, Size = new Vector3(0.28f), Color = Skin });
        head.Attach(new SphereCollider { Radius = 0.17f, Layer = CollisionLayer.Enemy });
        head.Attach(new BodyPartDamage { DamageMultiplier = 3f, HeadShotSound = Sounds(scene.Runtime).HeadShot ?? CombatSounds.SilentHeadShot });
        var helmet = scene.CreateObject("Helmet", head);
        helmet.LocalPosition = new Vector3(0, 0.08f, 0);
        helmet.Attach(new Visual { Shape = Shape.Sphere, Size = new Vector3(0.32f, 0.2f, 0.32f), Color = Helmet });
        var visor = scene.CreateObject("Eyes", head);
        visor.LocalPosition = new Vector3(0, 0.0f, -0.13f);
        visor.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(0.18f, 0.04f, 0.03f), Color = GunDark, Detail = true });
        return root;
    }

    /// <summary>A limb hanging from a pivot (hip or shoulder) so it can swing, with a coloured end (boot or hand).</summary>
    private static SceneObject Limb(Scene scene, SceneObject parent, string name, Vector3 pivot, Vector3 size, Rgba color, Rgba endColor)
    {
        var limb = scene.CreateObject(name, parent);
        limb.LocalPosition = pivot;
        limb.Attach(new Visual { Shape = Shape.Box, Size = size, Offset = new Vector3(0, -size.Y * 0.5f, 0), Color = color });
        var end = scene.CreateObject(name + ".End", limb);
        end.LocalPosition = new Vector3(0, -size.Y + 0.05f, name.StartsWith("Leg", StringComparison.Ordinal) ? -0.03f : 0);
        end.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(size.X + 0.02f, 0.1f, size.Z + 0.08f), Color = endColor });
        return limb;
    }
}
