using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// GPU copies of the registered meshes, built ahead or on first use and built again when a recipe
/// changes; a mesh that is unknown or cannot be built is reported once and left out.
/// </summary>
internal sealed class MeshCache(Log log) : IDisposable
{
    private readonly Dictionary<string, (Mesh Mesh, int Version, Vector3 Min, Vector3 Max)> _meshes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    /// <summary>Builds every registered mesh not built yet.</summary>
    public void BuildAll()
    {
        MeshRegistry.CopyNames(_names);
        foreach (var name in _names)
            TryGet(name, out _, out _, out _);
    }

    /// <summary>The GPU copy of a registered mesh, built ahead or on first use; false (reported once) when it is unknown or broken.</summary>
    public bool TryGet(string name, out Mesh mesh, out Vector3 min, out Vector3 max)
    {
        mesh = default;
        min = max = Vector3.Zero;
        if (!MeshRegistry.TryGet(name, out var build, out int version))
        {
            Report(name, $"Mesh \"{name}\" is not registered");
            return false;
        }
        if (_meshes.TryGetValue(name, out var entry) && entry.Version == version)
        {
            (mesh, min, max) = (entry.Mesh, entry.Min, entry.Max);
            return true;
        }
        if (entry.Mesh.VertexCount > 0)
            Raylib.UnloadMesh(entry.Mesh);
        _meshes.Remove(name);
        MeshGeometry geometry;
        try
        {
            geometry = build();
        }
        // A faulty recipe must show as a missing part, not end the game.
        catch (Exception e)
        {
            Report(name, $"Mesh \"{name}\" could not be built: {e.Message}");
            return false;
        }
        if (geometry.Indices.Length == 0)
            return false;
        mesh = GpuMesh.Upload(new LatheMesh.Geometry(
            geometry.Positions, geometry.Normals, new Vector2[geometry.Positions.Length], geometry.Indices));
        (min, max) = (geometry.Min, geometry.Max);
        _meshes[name] = (mesh, version, min, max);
        return true;
    }

    /// <summary>The bounds of a mesh built already, without building it.</summary>
    public bool TryGetBuilt(string name, out Vector3 min, out Vector3 max)
    {
        bool built = _meshes.TryGetValue(name, out var entry);
        (min, max) = (entry.Min, entry.Max);
        return built;
    }

    private void Report(string name, string message)
    {
        if (_reported.Add(name))
            log.Warning(message);
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
            Raylib.UnloadMesh(entry.Mesh);
        _meshes.Clear();
    }
}
