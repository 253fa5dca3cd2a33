using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>The unit primitives every body is drawn from, each cut coarse and fine for the quality levels.</summary>
internal sealed class ShapeMeshes : IDisposable
{
    private const int CoarseSlices = 12;
    private const int FineSlices = 24;

    private readonly Mesh _sphereCoarse;
    private readonly Mesh _sphereFine;
    private readonly Mesh _cylinderCoarse;
    private readonly Mesh _cylinderFine;
    private readonly CapsuleMeshes _capsuleCoarse;
    private readonly CapsuleMeshes _capsuleFine;

    public ShapeMeshes()
    {
        Cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphereCoarse = Raylib.GenMeshSphere(0.5f, 8, CoarseSlices);
        _sphereFine = Raylib.GenMeshSphere(0.5f, 16, FineSlices);
        _cylinderCoarse = Raylib.GenMeshCylinder(0.5f, 1f, CoarseSlices);
        _cylinderFine = Raylib.GenMeshCylinder(0.5f, 1f, FineSlices);
        _capsuleCoarse = CapsuleMeshes.Make(CoarseSlices, 4);
        _capsuleFine = CapsuleMeshes.Make(FineSlices, 8);
        ForWarmUp = [Cube, _sphereCoarse, _sphereFine, _cylinderCoarse, _cylinderFine, _capsuleCoarse.Tube, _capsuleCoarse.Top, _capsuleFine.Tube, _capsuleFine.Bottom];
    }

    /// <summary>A unit cube about the origin.</summary>
    public Mesh Cube { get; }

    /// <summary>One of each kind of mesh, so a warm-up draws every one the frames will.</summary>
    public IReadOnlyList<Mesh> ForWarmUp { get; }

    /// <summary>A sphere of unit diameter about the origin.</summary>
    public Mesh Sphere(bool fine) => fine ? _sphereFine : _sphereCoarse;

    /// <summary>A cylinder of unit diameter and height standing on the origin.</summary>
    public Mesh Cylinder(bool fine) => fine ? _cylinderFine : _cylinderCoarse;

    public CapsuleMeshes Capsule(bool fine) => fine ? _capsuleFine : _capsuleCoarse;

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(_sphereCoarse);
        Raylib.UnloadMesh(_sphereFine);
        Raylib.UnloadMesh(_cylinderCoarse);
        Raylib.UnloadMesh(_cylinderFine);
        _capsuleCoarse.Unload();
        _capsuleFine.Unload();
    }
}

/// <summary>A capsule of unit diameter: a tube of unit height and two domes centred on its ends.</summary>
internal readonly record struct CapsuleMeshes(Mesh Tube, Mesh Top, Mesh Bottom)
{
    public static CapsuleMeshes Make(int slices, int domeRings) => new(
        GpuMesh.Upload(LatheMesh.Build(LatheMesh.Tube(), slices)),
        GpuMesh.Upload(LatheMesh.Build(LatheMesh.Dome(domeRings, upper: true), slices)),
        GpuMesh.Upload(LatheMesh.Build(LatheMesh.Dome(domeRings, upper: false), slices)));

    public void Unload()
    {
        Raylib.UnloadMesh(Tube);
        Raylib.UnloadMesh(Top);
        Raylib.UnloadMesh(Bottom);
    }
}
