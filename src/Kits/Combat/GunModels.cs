using System.Numerics;
using TwinFronts.Engine;
using static TwinFronts.Kits.Combat.GunPalette;

namespace TwinFronts.Kits.Combat;

/// <summary>The first-person look of a gun the game adds to the rig beside the standard four.</summary>
public enum GunModel
{
    Rifle,
    SubmachineGun,
    Carbine,
    Shotgun,
    Sniper,
    MachineGun,
}

/// <summary>
/// First-person models of the guns a rig can be given, built from the rifle's parts stretched to
/// each gun's proportions with the pieces that tell it apart (scope, pump, belt box, bipod), in the
/// colours of the shop's pictures, each with a muzzle flash at its own muzzle.
/// </summary>
internal static class GunModels
{

    /// <summary>Where each model's muzzle is, in the model's own space (the rifle's is 0.62 m ahead).</summary>
    internal static Vector3 MuzzleOf(GunModel model) => model switch
    {
        GunModel.SubmachineGun => new Vector3(0, -0.008f, -0.42f),
        GunModel.Carbine => new Vector3(0, -0.008f, -0.55f),
        GunModel.Shotgun => new Vector3(0, 0.004f, -0.64f),
        GunModel.Sniper => new Vector3(0, -0.008f, -0.8f),
        GunModel.MachineGun => new Vector3(0, -0.01f, -0.7f),
        _ => new Vector3(0, -0.008f, -0.62f),
    };

    internal static void Build(Scene scene, SceneObject weapon, GunModel model)
    {
        var root = CombatKit.ModelRoot(scene, weapon, new Vector3(0.2f, -0.2f, -0.5f));
        switch (model)
        {
            case GunModel.SubmachineGun:
                // Short and boxy: the rifle's action pressed to two thirds, a straight magazine and a wire stock.
                Stretched(scene, root, new Vector3(0.95f, 0.9f, 0.68f), Polymer, Polymer, Steel, Polymer, wood: false);
                Block(scene, root, "Magazine", new Vector3(0, -0.13f, -0.06f), new Vector3(0.026f, 0.17f, 0.04f), PolymerLight);
                Block(scene, root, "WireStock", new Vector3(0, -0.02f, 0.2f), new Vector3(0.012f, 0.012f, 0.2f), SteelLight);
                Block(scene, root, "ButtPad", new Vector3(0, -0.05f, 0.3f), new Vector3(0.03f, 0.09f, 0.012f), Polymer);
                break;
            case GunModel.Carbine:
                Stretched(scene, root, new Vector3(1f, 1f, 0.88f), Olive, Olive, Steel, Polymer, wood: true);
                Scope(scene, root, new Vector3(0, 0.075f, -0.04f), 0.018f, 0.14f);
                break;
            case GunModel.Shotgun:
                // A long steel receiver over a wooden stock and pump, one fat barrel, no magazine.
                Stretched(scene, root, new Vector3(1.05f, 1f, 0.95f), Steel, Wood, null, null, wood: true, sights: false);
                Tube(scene, root, "Barrel", new Vector3(0, 0.006f, -0.42f), 0.02f, 0.46f, SteelLight);
                Tube(scene, root, "Tube", new Vector3(0, -0.032f, -0.38f), 0.016f, 0.38f, Steel);
                Block(scene, root, "Pump", new Vector3(0, -0.034f, -0.33f), new Vector3(0.056f, 0.05f, 0.17f), WoodLight);
                Block(scene, root, "Bead", new Vector3(0, 0.03f, -0.63f), new Vector3(0.008f, 0.008f, 0.008f), Brass);
                break;
            case GunModel.Sniper:
                Stretched(scene, root, new Vector3(1f, 1f, 1.28f), Tan, Tan, Steel, Polymer, wood: true);
                Scope(scene, root, new Vector3(0, 0.09f, -0.06f), 0.026f, 0.3f);
                Block(scene, root, "BipodL", new Vector3(-0.016f, -0.04f, -0.6f), new Vector3(0.007f, 0.007f, 0.15f), Steel);
                Block(scene, root, "BipodR", new Vector3(0.016f, -0.04f, -0.6f), new Vector3(0.007f, 0.007f, 0.15f), Steel);
                break;
            case GunModel.MachineGun:
                // Heavy: a wide receiver, a thick barrel with a bipod folded under it and a belt box.
                Stretched(scene, root, new Vector3(1.35f, 1.2f, 1.05f), Polymer, Polymer, Steel, null, wood: true);
                Block(scene, root, "BeltBox", new Vector3(0.01f, -0.11f, -0.07f), new Vector3(0.075f, 0.1f, 0.1f), Olive);
                Block(scene, root, "BeltBoxLid", new Vector3(0.01f, -0.058f, -0.07f), new Vector3(0.078f, 0.01f, 0.104f), OliveLight);
                Tube(scene, root, "HeavyBarrel", new Vector3(0, -0.01f, -0.5f), 0.02f, 0.36f, Steel);
                Block(scene, root, "BipodL", new Vector3(-0.018f, -0.035f, -0.52f), new Vector3(0.008f, 0.008f, 0.16f), SteelLight);
                Block(scene, root, "BipodR", new Vector3(0.018f, -0.035f, -0.52f), new Vector3(0.008f, 0.008f, 0.16f), SteelLight);
                Block(scene, root, "CarryHandle", new Vector3(0, 0.1f, -0.08f), new Vector3(0.012f, 0.012f, 0.12f), Polymer);
                break;
            default:
                CombatKit.RifleParts(scene, root, viewModel: true);
                break;
        }
        float flash = model switch { GunModel.SubmachineGun => 1f, GunModel.Shotgun => 1.8f, GunModel.Sniper => 1.5f, GunModel.MachineGun => 1.6f, _ => 1.3f };
        CombatKit.MuzzleFlash(scene, root, MuzzleOf(model), viewModel: true, scale: flash);
    }

    /// <summary>The rifle's receiver, stock, barrel, magazine and sights, scaled and coloured for another gun.</summary>
    private static void Stretched(Scene scene, SceneObject root, Vector3 scale, Rgba body, Rgba stock, Rgba? barrel, Rgba? magazine, bool wood, bool sights = true)
    {
        Scaled(scene, root, "Receiver", CombatMeshes.RifleReceiver, scale, body);
        if (wood)
            Scaled(scene, root, "Stock", CombatMeshes.RifleWood, scale, stock);
        if (barrel is { } b)
            Scaled(scene, root, "Barrel", CombatMeshes.RifleBarrel, scale, b);
        if (magazine is { } m)
            Scaled(scene, root, "Magazine", CombatMeshes.RifleMagazine, scale, m);
        if (sights)
            Scaled(scene, root, "Sight", CombatMeshes.RifleSights, scale, Polymer);
    }

    private static void Scaled(Scene scene, SceneObject parent, string name, string mesh, Vector3 scale, Rgba color)
    {
        var o = scene.CreateObject(name, parent);
        o.Attach(new Visual { Shape = Shape.Mesh, Mesh = mesh, Size = scale, Color = color, ViewModel = true });
    }

    private static void Block(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Attach(new Visual { Shape = Shape.Box, Size = size, Color = color, ViewModel = true });
    }

    /// <summary>A round tube lying along the gun (the primitive stands up, so it is laid forward).</summary>
    private static void Tube(Scene scene, SceneObject parent, string name, Vector3 at, float radius, float length, Rgba color)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        o.Attach(new Visual { Shape = Shape.Cylinder, Size = new Vector3(radius * 2f, length, radius * 2f), Color = color, ViewModel = true });
    }

    /// <summary>A telescopic sight: a tube with a glass at each end, on two rings.</summary>
    private static void Scope(Scene scene, SceneObject parent, Vector3 at, float radius, float length)
    {
        Tube(scene, parent, "Scope", at, radius, length, Polymer);
        Tube(scene, parent, "Scope.Front", at + new Vector3(0, 0, -length / 2f - 0.004f), radius * 0.8f, 0.008f, Glass);
        Tube(scene, parent, "Scope.Back", at + new Vector3(0, 0, length / 2f + 0.004f), radius * 0.7f, 0.008f, Glass);
        Block(scene, parent, "Scope.RingFront", at + new Vector3(0, -radius - 0.01f, -length * 0.3f), new Vector3(0.014f, 0.022f, 0.014f), Steel);
        Block(scene, parent, "Scope.RingBack", at + new Vector3(0, -radius - 0.01f, length * 0.3f), new Vector3(0.014f, 0.022f, 0.014f), Steel);
    }
}
