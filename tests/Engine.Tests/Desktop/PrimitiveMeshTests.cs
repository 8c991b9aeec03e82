using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class PrimitiveMeshTests
{
    private static readonly PrimitiveMesh[] s_round = [PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Disc];

    private static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));

    private static IEnumerable<(string What, PrimitiveMesh Kind, PrimitiveMeshes.MeshData Mesh)> AllRound()
    {
        foreach (var kind in s_round)
            for (int level = 0; level < PrimitiveMeshes.LevelCount(kind); level++)
                yield return ($"{kind} level {level}", kind, PrimitiveMeshes.Geometry(kind, level));
        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule })
            yield return ($"tiny {kind}", kind, PrimitiveMeshes.TinyGeometry(kind));
    }

    // Every level of every round shape: one vertex per place and normal, each one used, and (for the
    // solids) a closed surface wound outward, so culling and outlines see a whole shape.
    [Fact]
    public void Geometry_HasNoRepeatedVertices_AndSolidsAreClosedAndOutward()
    {
        foreach (var (what, kind, mesh) in AllRound())
        {
            var seen = new HashSet<((int, int, int), (int, int, int))>();
            for (int i = 0; i < mesh.Positions.Count; i++)
                Assert.True(seen.Add((Key(mesh.Positions[i]), Key(mesh.Normals[i]))), $"{what}: vertex {i} repeats another");
            Assert.Equal(mesh.Positions.Count, mesh.Indices.Distinct().Count());

            // Each edge, by place, is walked once each way by the triangles beside it.
            var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
            for (int t = 0; t < mesh.Indices.Count; t += 3)
            {
                var a = mesh.Positions[mesh.Indices[t]];
                var b = mesh.Positions[mesh.Indices[t + 1]];
                var c = mesh.Positions[mesh.Indices[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                var outward = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
                Assert.True(Vector3.Dot(face, outward) > 0f, $"{what}: triangle {t / 3} is wound inward or flat");
                foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                {
                    var key = (Key(p), Key(q));
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            }
            if (kind == PrimitiveMesh.Disc) continue;
            foreach (var (edge, count) in edges)
            {
                Assert.Equal(1, count);
                Assert.True(edges.ContainsKey((edge.Item2, edge.Item1)), $"{what}: an edge has a triangle on one side only");
            }
        }
    }

    // The backend turns the engine's Z over by mirroring every shape in its own Z: a mesh that is not
    // its own mirror image (an odd count of slices not starting on +X) would come out turned over.
    [Fact]
    public void Geometry_IsItsOwnMirrorImageInZ()
    {
        foreach (var (what, _, mesh) in AllRound())
        {
            // Matched within a tolerance, not by rounding to a grid: a coordinate that lands on a rounding
            // boundary flips with the last bit of the arithmetic (it failed about one run in seven).
            var mirror = new Vector3(1f, 1f, -1f);
            for (int i = 0; i < mesh.Positions.Count; i++)
            {
                var p = mesh.Positions[i] * mirror;
                var n = mesh.Normals[i] * mirror;
                bool found = false;
                for (int j = 0; j < mesh.Positions.Count && !found; j++)
                    found = Vector3.Distance(mesh.Positions[j], p) < 1e-4f && Vector3.Distance(mesh.Normals[j], n) < 1e-4f;
                Assert.True(found, $"{what}: vertex {i} has no mirror image");
            }
        }
    }

    // What the renderer is sent per shape: a disc is a fan around one centre, a sphere has one vertex
    // at each pole, and the seam where the slices close is not doubled.
    [Theory]
    [InlineData(PrimitiveMesh.Disc, 0, 12 + 1, 12)]
    [InlineData(PrimitiveMesh.Sphere, 0, 2 + 2 * 5, 5 * 2 + 5 * 2)]
    [InlineData(PrimitiveMesh.Sphere, 1, 2 + 2 * 6, 6 * 2 + 6 * 2)]
    [InlineData(PrimitiveMesh.Capsule, 0, 2 + 4 * 5, 5 * 5 * 2 - 2 * 5)]
    [InlineData(PrimitiveMesh.Cylinder, 0, 2 * 5 + 2 * (5 + 1), 5 * 2 + 2 * 5)]
    public void Geometry_SendsEachVertexOnce(PrimitiveMesh kind, int level, int vertices, int triangles)
    {
        var mesh = PrimitiveMeshes.Geometry(kind, level);
        Assert.Equal(vertices, mesh.Positions.Count);
        Assert.Equal(triangles, mesh.Indices.Count / 3);
    }
}
