/*
 * Builds the tube and the two domes of a capsule with LatheMesh and checks their raw geometry.
 * Each mesh is first tested alone for triangle winding and unit normals, then the domes' rims are
 * compared with the tube's rings vertex by vertex. The comparison relies on vertices being stored
 * ring after ring, with the same slice count in all three meshes.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>The capsule's surfaces of revolution, made without a window.</summary>
public sealed class LatheMeshTests
{
    [Theory]
    [InlineData(12, 4)]
    [InlineData(24, 8)]
    public void Capsule_surfaces_face_outwards_and_meet_edge_to_edge(int slices, int rings)
    {
        var tube = LatheMesh.Build(LatheMesh.Tube(), slices);
        var top = LatheMesh.Build(LatheMesh.Dome(rings, upper: true), slices);
        var bottom = LatheMesh.Build(LatheMesh.Dome(rings, upper: false), slices);
        foreach (var g in new[] { tube, top, bottom })
        {
            for (int t = 0; t < g.Indices.Length; t += 3)
            {
                var a = g.Positions[g.Indices[t]];
                var b = g.Positions[g.Indices[t + 1]];
                var c = g.Positions[g.Indices[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                // A triangle with almost no area has no usable direction, so its winding cannot be
                // judged.
                if (face.LengthSquared() < 1e-12f)
                    continue;
                var outward = g.Normals[g.Indices[t]] + g.Normals[g.Indices[t + 1]] + g.Normals[g.Indices[t + 2]];
                Assert.True(Vector3.Dot(face, outward) > 0, "a triangle faces inwards and would be culled");
            }
            Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
        }
        // A ring holds one vertex more than there are slices, so ring r starts at r * columns:
        // with 12 slices, vertex 13 opens the tube's second ring.
        int columns = slices + 1;
        // The top dome's first ring is the tube's upper ring moved down by half the tube; the bottom dome's last ring matches the lower one.
        for (int s = 0; s < columns; s++)
        {
            var tubeTop = tube.Positions[columns + s] - new Vector3(0, 0.5f, 0);
            var tubeBottom = tube.Positions[s] + new Vector3(0, 0.5f, 0);
            Assert.True(Vector3.Distance(tubeTop, top.Positions[s]) < 1e-5f);
            Assert.True(Vector3.Distance(tubeBottom, bottom.Positions[rings * columns + s]) < 1e-5f);
        }
    }
}
