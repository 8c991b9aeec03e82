using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class SolidBatchFacingTests
{
    // A unit cube of 24 vertices (4 a face), wound outward as the mesh builder leaves it.
    private static SolidBatch.SourceMesh Cube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            int first = positions.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * a + w * b) * 0.5f);
                normals.Add(n);
            }
            foreach (int k in new[] { 0, 1, 2, 0, 2, 3 }) indices.Add((ushort)(first + k));
            // Outward winding: flip both triangles when the face normal points in.
            var face = Vector3.Cross(positions[first + 1] - positions[first], positions[first + 2] - positions[first]);
            if (Vector3.Dot(face, n) < 0)
                for (int t = indices.Count - 6; t < indices.Count; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        return new SolidBatch.SourceMesh(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static float[] Instance(Matrix4x4 engine, bool unlit)
    {
        var f = new float[SolidPlan.FloatsPerInstance];
        SolidPlan.Write(f, engine, new Color(1f, 0.5f, 0.25f), unlit);
        return f;
    }

    private static readonly (string View, Matrix4x4 At, SolidBatch.Eye Eye)[] s_views =
    [
        ( "ortho from above, tilted", Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(2f, 0f, 1f),
            new(Vector3.Zero, Vector3.Normalize(new Vector3(0.2f, -1f, -0.6f)), Orthographic: true)),
        ("perspective, off to the side", Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateTranslation(0f, 0f, -3f),
            new(new Vector3(3f, 4f, 2f), Vector3.Normalize(new Vector3(-1f, -1f, -1f)), Orthographic: false)),
        // Mirrored: the winding turns over in the world, and what is kept must follow the winding.
        ("mirrored instance", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(1f, 0f, 0f),
            new(Vector3.Zero, Vector3.Normalize(new Vector3(0.5f, -1f, -0.3f)), Orthographic: true)),
    ];

    // The shape keeps the triangles whose placed winding faces the eye, its hull the rest, each with
    // only the vertices it uses: between them every triangle of the closed cube is drawn once.
    [Fact]
    public void PlaceFacing_KeepsFrontFacesForShapes_BackFacesForHulls()
    {
        foreach (var (view, at, eye) in s_views) Check(view, at, eye);
    }

    private static void Check(string view, Matrix4x4 at, SolidBatch.Eye eye)
    {
        var cube = Cube();
        int kept = 0;
        foreach (bool hull in new[] { false, true })
        {
            var vertices = new SolidBatch.PlacedVertex[cube.Positions.Length];
            var indices = new ushort[cube.Indices.Length];
            var (placed, written) = SolidBatch.PlaceFacing(Instance(at, unlit: hull), cube, eye, hull, vertices, indices, rebase: 0,
                new int[cube.Positions.Length]);
            Assert.True(written % 3 == 0 && written > 0, view);
            Assert.True(placed < cube.Positions.Length, $"{view}: placed {placed} of {cube.Positions.Length} vertices");
            for (int t = 0; t < written; t += 3)
            {
                Assert.All(indices.AsSpan(t, 3).ToArray(), i => Assert.InRange(i, 0, placed - 1));
                var a = vertices[indices[t]].Position;
                var face = Vector3.Cross(vertices[indices[t + 1]].Position - a, vertices[indices[t + 2]].Position - a);
                float facing = Vector3.Dot(face, eye.Orthographic ? -eye.Forward : eye.Position - a);
                Assert.True(hull ? facing <= 1e-4f : facing >= -1e-4f, $"{view}: a {(hull ? "hull" : "shape")} triangle faces the wrong way");
            }
            kept += written / 3;
        }
        Assert.Equal(cube.Indices.Length / 3, kept);
    }

    // Looking straight down on a cube, its four sides are exactly edge-on: they cover no pixel, and
    // neither the shape nor its hull sends them (a trail's flat segments are such boxes).
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void PlaceFacing_DropsFacesSeenEdgeOn(bool hull, float keptNormalY)
    {
        var cube = Cube();
        var eye = new SolidBatch.Eye(Vector3.Zero, -Vector3.UnitY, Orthographic: true);
        var vertices = new SolidBatch.PlacedVertex[cube.Positions.Length];
        var indices = new ushort[cube.Indices.Length];
        var at = Matrix4x4.CreateScale(2f, 0.01f, 3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1f, 1f, -2f);
        var (placed, written) = SolidBatch.PlaceFacing(Instance(at, unlit: hull), cube, eye, hull, vertices, indices, rebase: 0,
            new int[cube.Positions.Length]);
        Assert.Equal((4, 6), (placed, written));
        var a = vertices[indices[0]].Position;
        var face = Vector3.Cross(vertices[indices[1]].Position - a, vertices[indices[2]].Position - a);
        Assert.Equal(keptNormalY, MathF.Sign(face.Y));
    }
}
