using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The kit's models, made of lathed and pushed-out parts in metres: the rifle, pistol, knife and
/// grenade as the player holds them (the soldiers carry the same rifle), the soldier's body
/// parts and the star of a muzzle flash. Each name is one colour; a model is several of them.
/// Guns point down -Z with Y up, as the view does.
/// </summary>
public static class CombatMeshes
{
    public const string RifleReceiver = "combat.rifle.receiver";
    public const string RifleWood = "combat.rifle.wood";
    public const string RifleBarrel = "combat.rifle.barrel";
    public const string RifleMagazine = "combat.rifle.magazine";
    public const string RifleSights = "combat.rifle.sights";

    public const string PistolSlide = "combat.pistol.slide";
    public const string PistolFrame = "combat.pistol.frame";
    public const string PistolGrip = "combat.pistol.grip";

    public const string KnifeBlade = "combat.knife.blade";
    public const string KnifeGuard = "combat.knife.guard";
    public const string KnifeHandle = "combat.knife.handle";

    public const string GrenadeBody = "combat.grenade.body";
    public const string GrenadeFuse = "combat.grenade.fuse";
    public const string GrenadePin = "combat.grenade.pin";

    public const string Flash = "combat.flash";
    public const string FlashCore = "combat.flash.core";

    public const string SoldierTorso = "combat.soldier.torso";
    public const string SoldierVest = "combat.soldier.vest";
    public const string SoldierLeg = "combat.soldier.leg";
    public const string SoldierBoot = "combat.soldier.boot";
    public const string SoldierArm = "combat.soldier.arm";
    public const string SoldierHelmet = "combat.soldier.helmet";
    public const string SoldierPack = "combat.soldier.pack";

    /// <summary>Length of the soldier's leg mesh, hip to ankle, and of the arm, shoulder to wrist.</summary>
    public const float LegLength = 0.82f;

    public const float ArmLength = 0.56f;

    private const int Round = 14;

    /// <summary>Registers every recipe once; nothing is built until a host draws it.</summary>
    public static void Register()
    {
        if (MeshRegistry.IsRegistered(RifleReceiver))
            return;
        MeshRegistry.Register(RifleReceiver, BuildRifleReceiver);
        MeshRegistry.Register(RifleWood, BuildRifleWood);
        MeshRegistry.Register(RifleBarrel, BuildRifleBarrel);
        MeshRegistry.Register(RifleMagazine, BuildRifleMagazine);
        MeshRegistry.Register(RifleSights, BuildRifleSights);
        MeshRegistry.Register(PistolSlide, BuildPistolSlide);
        MeshRegistry.Register(PistolFrame, BuildPistolFrame);
        MeshRegistry.Register(PistolGrip, BuildPistolGrip);
        MeshRegistry.Register(KnifeBlade, BuildKnifeBlade);
        MeshRegistry.Register(KnifeGuard, BuildKnifeGuard);
        MeshRegistry.Register(KnifeHandle, BuildKnifeHandle);
        MeshRegistry.Register(GrenadeBody, BuildGrenadeBody);
        MeshRegistry.Register(GrenadeFuse, BuildGrenadeFuse);
        MeshRegistry.Register(GrenadePin, BuildGrenadePin);
        MeshRegistry.Register(Flash, () => BuildFlash(1f, 7));
        MeshRegistry.Register(FlashCore, () => BuildFlash(0.55f, 5));
        MeshRegistry.Register(SoldierTorso, BuildTorso);
        MeshRegistry.Register(SoldierVest, BuildVest);
        MeshRegistry.Register(SoldierLeg, BuildLeg);
        MeshRegistry.Register(SoldierBoot, BuildBoot);
        MeshRegistry.Register(SoldierArm, BuildArm);
        MeshRegistry.Register(SoldierHelmet, BuildHelmet);
        MeshRegistry.Register(SoldierPack, BuildPack);
    }

    // ---- placing helpers ----

    /// <summary>A lathe's axis (its Y) laid forward along -Z, starting at the point.</summary>
    private static Matrix4x4 Forward(Vector3 start) => Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(start);

    /// <summary>A lathe's axis laid across along X, centred on the point.</summary>
    private static Matrix4x4 Across(Vector3 center) => Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(center);

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A plain tube profile of the radius over the length, closed at both ends.</summary>
    private static Vector2[] Rod(float radius, float length) =>
        [new(0, 0), new(radius, 0), new(radius, 0), new(radius, length), new(radius, length), new(0, length)];

    private static Vector2[] P(params float[] radiusHeight)
    {
        var points = new Vector2[radiusHeight.Length / 2];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2(radiusHeight[2 * i], radiusHeight[2 * i + 1]);
        return points;
    }

    // ---- the rifle: steel receiver, wooden stock, grip and handguard, curved magazine ----

    private static MeshGeometry BuildRifleReceiver()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.052f, 0.07f, 0.30f), new Vector3(0, 0, 0));
        // Dust cover rounded over the top, a little narrower.
        b.Lathe(Rod(0.024f, 0.26f), 10, Forward(new Vector3(0, 0.03f, 0.14f)));
        b.Box(new Vector3(0.046f, 0.045f, 0.1f), new Vector3(0, -0.05f, -0.05f));
        // Trigger guard and trigger.
        b.Box(new Vector3(0.008f, 0.006f, 0.07f), new Vector3(0, -0.078f, 0.03f));
        b.Box(new Vector3(0.008f, 0.035f, 0.006f), new Vector3(0, -0.06f, -0.004f));
        b.Box(new Vector3(0.006f, 0.025f, 0.006f), new Vector3(0, -0.05f, 0.03f));
        // Charging handle sticking out to the right.
        b.Box(new Vector3(0.03f, 0.012f, 0.014f), new Vector3(0.036f, 0.02f, -0.07f));
        // Gas block joining the barrel and gas tube.
        b.Box(new Vector3(0.03f, 0.05f, 0.03f), new Vector3(0, 0.012f, -0.43f));
        return b.Build();
    }

    private static MeshGeometry BuildRifleWood()
    {
        var b = new MeshBuilder();
        // Stock: from the back of the receiver down to a tall butt.
        b.Prism([new(0.14f, 0.025f), new(0.44f, 0.0f), new(0.45f, -0.04f), new(0.44f, -0.13f), new(0.38f, -0.12f), new(0.14f, -0.035f)],
            0.042f, Matrix4x4.Identity);
        // Pistol grip, raked back.
        b.Prism([new(0.055f, -0.03f), new(0.1f, -0.03f), new(0.13f, -0.16f), new(0.09f, -0.165f)], 0.034f, Matrix4x4.Identity);
        // Lower handguard round the barrel, and the upper one over the gas tube.
        b.Lathe(P(0, 0, 0.03f, 0, 0.03f, 0, 0.034f, 0.02f, 0.034f, 0.2f, 0.03f, 0.22f, 0.03f, 0.22f, 0, 0.22f), 10, Forward(new Vector3(0, -0.008f, -0.17f)));
        b.Lathe(P(0, 0, 0.018f, 0, 0.018f, 0, 0.02f, 0.01f, 0.02f, 0.13f, 0.017f, 0.14f, 0.017f, 0.14f, 0, 0.14f), 10, Forward(new Vector3(0, 0.033f, -0.17f)));
        return b.Build();
    }

    private static MeshGeometry BuildRifleBarrel()
    {
        var b = new MeshBuilder();
        // Barrel from inside the handguard to a slotted muzzle brake.
        b.Lathe(P(0, 0, 0.011f, 0, 0.011f, 0, 0.011f, 0.24f, 0.016f, 0.24f, 0.016f, 0.24f, 0.016f, 0.3f, 0.012f, 0.31f, 0.012f, 0.31f, 0, 0.31f),
            Round, Forward(new Vector3(0, -0.008f, -0.3f)));
        // Gas tube over it, back to the handguard.
        b.Lathe(Rod(0.009f, 0.1f), 10, Forward(new Vector3(0, 0.033f, -0.36f)));
        // Butt plate.
        b.Box(new Vector3(0.046f, 0.14f, 0.014f), new Vector3(0, -0.065f, 0.452f));
        return b.Build();
    }

    private static MeshGeometry BuildRifleMagazine()
    {
        var b = new MeshBuilder();
        // Three straight pieces bend the magazine forward as it goes down.
        b.Prism([new(-0.1f, -0.04f), new(-0.035f, -0.04f), new(-0.03f, -0.11f), new(-0.1f, -0.11f)], 0.03f, Matrix4x4.Identity);
        b.Prism([new(-0.1f, -0.11f), new(-0.03f, -0.11f), new(-0.04f, -0.175f), new(-0.115f, -0.165f)], 0.03f, Matrix4x4.Identity);
        b.Prism([new(-0.115f, -0.165f), new(-0.04f, -0.175f), new(-0.06f, -0.235f), new(-0.135f, -0.215f)], 0.03f, Matrix4x4.Identity);
        return b.Build();
    }

    private static MeshGeometry BuildRifleSights()
    {
        var b = new MeshBuilder();
        // Rear sight block with its leaf, on the receiver's front.
        b.Box(new Vector3(0.03f, 0.02f, 0.05f), new Vector3(0, 0.05f, -0.14f));
        b.Prism([new(-0.12f, 0.06f), new(-0.16f, 0.06f), new(-0.165f, 0.07f), new(-0.115f, 0.068f)], 0.026f, Matrix4x4.Identity);
        // Front sight: a post inside an open hood near the muzzle.
        b.Box(new Vector3(0.028f, 0.03f, 0.03f), new Vector3(0, 0.01f, -0.56f));
        b.Box(new Vector3(0.005f, 0.045f, 0.02f), new Vector3(-0.012f, 0.045f, -0.56f));
        b.Box(new Vector3(0.005f, 0.045f, 0.02f), new Vector3(0.012f, 0.045f, -0.56f));
        b.Box(new Vector3(0.004f, 0.036f, 0.004f), new Vector3(0, 0.04f, -0.56f));
        return b.Build();
    }

    // ---- the pistol: slide over a frame, raked grip with panels ----

    private static MeshGeometry BuildPistolSlide()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.03f, 0.03f, 0.19f), new Vector3(0, 0, 0));
        // Rounded front of the slide and the muzzle.
        b.Lathe(P(0, 0, 0.014f, 0, 0.014f, 0, 0.015f, 0.004f, 0.015f, 0.01f, 0, 0.01f), 10, Forward(new Vector3(0, 0, -0.095f)));
        // Sights: a blade at the front, a notched block at the back.
        b.Box(new Vector3(0.005f, 0.008f, 0.008f), new Vector3(0, 0.018f, -0.085f));
        b.Box(new Vector3(0.008f, 0.008f, 0.01f), new Vector3(-0.009f, 0.018f, 0.085f));
        b.Box(new Vector3(0.008f, 0.008f, 0.01f), new Vector3(0.009f, 0.018f, 0.085f));
        return b.Build();
    }

    private static MeshGeometry BuildPistolFrame()
    {
        var b = new MeshBuilder();
        // The frame under the slide, the muzzle hole, the grip's core and the trigger guard.
        b.Box(new Vector3(0.028f, 0.022f, 0.16f), new Vector3(0, -0.025f, -0.012f));
        b.Lathe(Rod(0.006f, 0.003f), 10, Forward(new Vector3(0, 0, -0.104f)));
        b.Prism([new(0.02f, -0.03f), new(0.072f, -0.03f), new(0.1f, -0.135f), new(0.046f, -0.145f)], 0.026f, Matrix4x4.Identity);
        b.Box(new Vector3(0.009f, 0.006f, 0.05f), new Vector3(0, -0.062f, -0.01f));
        b.Box(new Vector3(0.009f, 0.03f, 0.006f), new Vector3(0, -0.047f, -0.035f));
        b.Box(new Vector3(0.006f, 0.022f, 0.006f), new Vector3(0, -0.045f, -0.004f));
        // Hammer at the back.
        b.Box(new Vector3(0.01f, 0.016f, 0.012f), new Vector3(0, 0.008f, 0.1f));
        return b.Build();
    }

    private static MeshGeometry BuildPistolGrip()
    {
        var b = new MeshBuilder();
        // Panels on both sides of the grip, and the magazine's base plate.
        b.Prism([new(0.028f, -0.04f), new(0.07f, -0.04f), new(0.094f, -0.13f), new(0.052f, -0.138f)], 0.032f, Matrix4x4.Identity);
        b.Box(new Vector3(0.03f, 0.008f, 0.055f), new Vector3(0, -0.145f, 0.073f));
        return b.Build();
    }

    // ---- the knife: clip-point blade, cross guard, ridged handle ----

    private static MeshGeometry BuildKnifeBlade()
    {
        var b = new MeshBuilder();
        b.Prism([new(-0.005f, 0.013f), new(-0.13f, 0.013f), new(-0.2f, 0.001f), new(-0.17f, -0.017f), new(-0.08f, -0.022f), new(-0.005f, -0.018f)],
            0.005f, Matrix4x4.Identity);
        // The ground edge, thinner than the spine, catches the light as a bright line.
        b.Prism([new(-0.01f, -0.012f), new(-0.08f, -0.016f), new(-0.165f, -0.012f), new(-0.17f, -0.018f), new(-0.08f, -0.023f), new(-0.01f, -0.02f)],
            0.0065f, Matrix4x4.Identity);
        return b.Build();
    }

    private static MeshGeometry BuildKnifeGuard()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.012f, 0.07f, 0.012f), new Vector3(0, -0.004f, 0));
        b.Lathe(P(0, 0, 0.009f, 0.002f, 0.009f, 0.006f, 0, 0.009f), 10, Matrix4x4.CreateTranslation(0, 0.031f, 0));
        b.Lathe(P(0, 0, 0.009f, 0.003f, 0.009f, 0.007f, 0, 0.009f), 10, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.039f, 0));
        // Pommel cap at the far end of the handle.
        b.Lathe(P(0, 0, 0.018f, 0, 0.018f, 0, 0.019f, 0.006f, 0.012f, 0.014f, 0, 0.016f), 12, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.118f));
        return b.Build();
    }

    private static MeshGeometry BuildKnifeHandle()
    {
        var b = new MeshBuilder();
        // Finger grooves along the grip, a little flatter than round.
        var profile = P(0, 0, 0.014f, 0, 0.015f, 0.008f, 0.013f, 0.02f, 0.016f, 0.032f, 0.013f, 0.045f, 0.016f, 0.058f, 0.013f, 0.07f,
            0.016f, 0.084f, 0.015f, 0.1f, 0.016f, 0.112f, 0.016f, 0.112f, 0, 0.112f);
        b.Lathe(profile, Round, Matrix4x4.CreateScale(0.8f, 1f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.006f));
        return b.Build();
    }

    // ---- the grenade: ribbed body, fuse with its lever, pull ring ----

    private static MeshGeometry BuildGrenadeBody()
    {
        var b = new MeshBuilder();
        var profile = new List<Vector2> { new(0, -0.046f), new(0.018f, -0.045f), new(0.03f, -0.038f) };
        // Ribs round the body: bands alternately swelling and pinched.
        for (int i = 0; i <= 6; i++)
        {
            float y = -0.03f + i * 0.01f;
            float shape = MathF.Sqrt(MathF.Max(0f, 1f - (y / 0.047f) * (y / 0.047f)));
            profile.Add(new Vector2((i % 2 == 0 ? 0.039f : 0.035f) * shape + 0.002f, y));
        }
        profile.Add(new Vector2(0.024f, 0.038f));
        profile.Add(new Vector2(0.014f, 0.043f));
        profile.Add(new Vector2(0, 0.044f));
        b.Lathe(profile.ToArray(), 16, Matrix4x4.Identity);
        return b.Build();
    }

    private static MeshGeometry BuildGrenadeFuse()
    {
        var b = new MeshBuilder();
        b.Lathe(P(0, 0, 0.012f, 0, 0.012f, 0, 0.012f, 0.016f, 0.015f, 0.016f, 0.015f, 0.016f, 0.015f, 0.024f, 0, 0.026f), 12, At(0, 0.038f, 0));
        // The lever (spoon) runs from the fuse head down the body's side facing the thrower.
        b.Prism([new(0.0f, 0.06f), new(0.02f, 0.066f), new(0.046f, 0.034f), new(0.037f, 0.029f)], 0.011f, Matrix4x4.Identity);
        b.Prism([new(0.037f, 0.029f), new(0.046f, 0.034f), new(0.047f, -0.025f), new(0.04f, -0.028f)], 0.011f, Matrix4x4.Identity);
        return b.Build();
    }

    private static MeshGeometry BuildGrenadePin()
    {
        var b = new MeshBuilder();
        // A ring is a small circle turned round an axis; stood up, it faces the thrower.
        const int steps = 10;
        var ring = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2 + MathF.Tau * i / steps;
            ring[i] = new Vector2(0.013f + 0.0022f * MathF.Cos(a), 0.0022f * MathF.Sin(a));
        }
        b.Lathe(ring, 16, Matrix4x4.CreateRotationX(MathF.PI / 2) * At(-0.03f, 0.05f, 0.004f));
        b.Lathe(Rod(0.002f, 0.03f), 6, Across(new Vector3(-0.004f, 0.05f, 0)));
        return b.Build();
    }

    // ---- the muzzle flash: a star across the barrel and blades along it ----

    /// <summary>Spikes round the muzzle, long and short in turn, and three blades of flame ahead of it.</summary>
    private static MeshGeometry BuildFlash(float scale, int spikes)
    {
        var b = new MeshBuilder();
        var id = Matrix4x4.CreateScale(scale);
        for (int i = 0; i < spikes; i++)
        {
            float a = MathF.Tau * i / spikes;
            float len = i % 2 == 0 ? 0.11f : 0.065f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var side = new Vector3(-dir.Y, dir.X, 0) * 0.016f;
            b.TwoSidedTriangle(side - new Vector3(0, 0, 0.01f), -side - new Vector3(0, 0, 0.01f), dir * len - new Vector3(0, 0, 0.03f), id);
        }
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI * i / 3;
            var across = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.028f;
            b.TwoSidedQuad(-across, across, across * 0.45f + new Vector3(0, 0, -0.12f), -across * 0.45f + new Vector3(0, 0, -0.12f), id);
            b.TwoSidedTriangle(across * 0.45f + new Vector3(0, 0, -0.12f), -across * 0.45f + new Vector3(0, 0, -0.12f), new Vector3(0, 0, -0.2f), id);
        }
        return b.Build();
    }

    // ---- the soldier ----

    /// <summary>Waist to neck, wider across than front to back, centred on the torso's middle.</summary>
    private static MeshGeometry BuildTorso()
    {
        var b = new MeshBuilder();
        var profile = P(0, -0.31f, 0.19f, -0.31f, 0.19f, -0.31f, 0.2f, -0.2f, 0.235f, 0.05f, 0.245f, 0.2f, 0.22f, 0.27f, 0.14f, 0.31f, 0.07f, 0.33f,
            0.065f, 0.4f, 0, 0.4f);
        b.Lathe(profile, 16, Matrix4x4.CreateScale(1f, 1f, 0.58f));
        return b.Build();
    }

    /// <summary>A plate carrier over the chest and back with a row of pouches on the front.</summary>
    private static MeshGeometry BuildVest()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.5f, 0.42f, 0.31f), new Vector3(0, 0.04f, 0));
        for (int i = -1; i <= 1; i++)
            b.Box(new Vector3(0.11f, 0.13f, 0.06f), new Vector3(i * 0.13f, -0.06f, -0.17f));
        b.Box(new Vector3(0.09f, 0.07f, 0.05f), new Vector3(-0.12f, 0.13f, -0.165f));
        // Shoulder straps.
        b.Box(new Vector3(0.08f, 0.04f, 0.3f), new Vector3(-0.15f, 0.27f, 0));
        b.Box(new Vector3(0.08f, 0.04f, 0.3f), new Vector3(0.15f, 0.27f, 0));
        return b.Build();
    }

    /// <summary>Thigh to ankle hanging down from the hip, with a knee pad.</summary>
    private static MeshGeometry BuildLeg()
    {
        var b = new MeshBuilder();
        var profile = P(0, -LegLength, 0.06f, -LegLength, 0.06f, -LegLength, 0.065f, -0.7f, 0.07f, -0.45f, 0.085f, -0.3f, 0.095f, -0.1f, 0.09f, 0.02f, 0, 0.05f);
        b.Lathe(profile, 12, Matrix4x4.Identity);
        b.Box(new Vector3(0.12f, 0.12f, 0.05f), new Vector3(0, -0.43f, -0.07f));
        return b.Build();
    }

    /// <summary>A boot with the toe forward, its top at the ankle.</summary>
    private static MeshGeometry BuildBoot()
    {
        var b = new MeshBuilder();
        b.Prism([new(0.07f, 0.06f), new(-0.06f, 0.06f), new(-0.17f, 0.0f), new(-0.17f, -0.06f), new(0.08f, -0.06f)], 0.13f, Matrix4x4.Identity);
        return b.Build();
    }

    /// <summary>Shoulder to wrist, hanging down, the sleeve a little wider at the shoulder.</summary>
    private static MeshGeometry BuildArm()
    {
        var b = new MeshBuilder();
        var profile = P(0, -ArmLength, 0.045f, -ArmLength, 0.045f, -ArmLength, 0.05f, -0.45f, 0.055f, -0.3f, 0.065f, -0.1f, 0.07f, 0.0f, 0.05f, 0.05f, 0, 0.06f);
        b.Lathe(profile, 10, Matrix4x4.Identity);
        return b.Build();
    }

    /// <summary>A rounded combat helmet with a short brim and a strap band.</summary>
    private static MeshGeometry BuildHelmet()
    {
        var b = new MeshBuilder();
        var profile = P(0, -0.03f, 0.176f, -0.03f, 0.176f, -0.03f, 0.18f, -0.015f, 0.168f, 0.0f, 0.16f, 0.05f, 0.135f, 0.1f, 0.09f, 0.138f, 0.04f, 0.152f, 0, 0.155f);
        b.Lathe(profile, 16, Matrix4x4.CreateScale(1f, 1f, 1.08f));
        return b.Build();
    }

    private static MeshGeometry BuildPack()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.34f, 0.4f, 0.16f), new Vector3(0, 0, 0));
        b.Lathe(Rod(0.06f, 0.3f), 10, Across(new Vector3(0, 0.24f, 0)));
        return b.Build();
    }
}
