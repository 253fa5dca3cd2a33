using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>Puts geometry made on the CPU onto the GPU.</summary>
internal static class GpuMesh
{
    /// <summary>Copies the geometry into a Raylib mesh on the GPU; free it with UnloadMesh.</summary>
    public static Mesh Upload(LatheMesh.Geometry g)
    {
        var mesh = new Mesh(g.Positions.Length, g.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        g.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        g.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        g.TexCoords.CopyTo(mesh.TexCoordsAs<Vector2>());
        g.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
