using System.Numerics;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Tests.Desktop;

public class SolidPlanTests
{
    private static readonly Color Opaque = new(0.8f, 0.3f, 0.2f);
    private static readonly Color SeeThrough = new(1f, 1f, 1f, 0.5f);

    // Mesh ids of the test.
    private static readonly string[] s_names = ["Box", "Sphere", "Disc"];
    private const int Box = 0, Sphere = 1, Disc = 2;

    private static SolidDraw Solid(int mesh, Color color, float outline = 0.035f, Matrix4x4? at = null) =>
        new(mesh, at ?? Matrix4x4.Identity, color, Unlit: false, outline, Color.Black);

    private static string Describe(SolidPlan plan) =>
        string.Join(" ", plan.Runs.Select(r => $"{(r.Flat ? "flat-" : "")}{s_names[r.Mesh]}{(r.Outline ? "-rim" : "")}x{r.Count}@{r.First}"));

    [Fact]
    public void Build_GroupsOpaqueSolidsByMesh_ShapesBeforeAllOutlines()
    {
        var plan = new SolidPlan();
        plan.Build([], [
            Solid(Sphere, Opaque), Solid(Box, Opaque),
            Solid(Sphere, Opaque, outline: 0f), Solid(Box, Opaque),
        ]);
        Assert.Equal("Boxx2@0 Spherex2@2 Box-rimx2@4 Sphere-rimx1@6", Describe(plan));
        Assert.Equal(7 * SolidPlan.FloatsPerInstance, plan.Data.Length);
    }

    // Blending depends on order: see-through solids come after every opaque one, as drawn, and
    // only neighbours of one mesh share a draw.
    [Fact]
    public void Build_KeepsSeeThroughSolidsInOrder_AfterOpaqueOnes()
    {
        var plan = new SolidPlan();
        plan.Build([], [
            Solid(Sphere, SeeThrough, outline: 0f), Solid(Box, Opaque, outline: 0f),
            Solid(Sphere, SeeThrough, outline: 0f), Solid(Box, SeeThrough),
            Solid(Sphere, SeeThrough, outline: 0f),
        ]);
        Assert.Equal("Boxx1@0 Spherex2@1 Boxx1@3 Box-rimx1@4 Spherex1@5", Describe(plan));
    }

    [Fact]
    public void Build_StartsEmpty_WhenCalledAgain()
    {
        var plan = new SolidPlan();
        plan.Build([Solid(Disc, SeeThrough)], [Solid(Box, Opaque)]);
        plan.Build([], []);
        Assert.Empty(plan.Runs);
        Assert.Equal(0, plan.InstanceCount);
    }

    // Grows its buffer by doubling; instances written before the growth must survive it.
    [Fact]
    public void Build_KeepsEveryInstance_PastTheFirstBufferSize()
    {
        var solids = Enumerable.Range(0, 300)
            .Select(i => Solid(Box, Opaque, outline: 0f, at: Matrix4x4.CreateTranslation(i, 0, 0))).ToList();
        var plan = new SolidPlan();
        plan.Build([], solids);
        for (int i = 0; i < solids.Count; i++) Assert.Equal(i, plan.Data[i * SolidPlan.FloatsPerInstance + 12]);
    }

    // Flat shapes blend over the floor and each other: they keep their order, neighbours of one mesh
    // share a draw, an outlined one follows its grown copy, and all of them go before the solids.
    [Fact]
    public void Build_DrawsFlatShapesFirst_InOrder_EachOutlineJustBeforeItsShape()
    {
        var plan = new SolidPlan();
        plan.Build([Solid(Disc, SeeThrough, outline: 0f), Solid(Disc, SeeThrough, outline: 0f), Solid(Disc, Opaque), Solid(Box, SeeThrough, outline: 0f)],
            [Solid(Sphere, Opaque, outline: 0f)]);
        Assert.Equal("flat-Discx4@0 flat-Boxx1@4 Spherex1@5", Describe(plan));
        // The grown copy lies just below its shape.
        Assert.Equal(-SolidPlan.FlatOutlineDrop, plan.Data[2 * SolidPlan.FloatsPerInstance + 13], 4);
    }

    public static TheoryData<Matrix4x4> Placements => new()
    {
        Matrix4x4.CreateTranslation(1, 2, 3),
        Matrix4x4.CreateScale(2, 1, 4) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(30, 45, 10)) * Matrix4x4.CreateTranslation(-3, 0.5f, 7),
    };

    // What the shader reads must be what raylib's own DrawMesh would use: the same placement, and
    // normals turned by the inverse transpose (raylib's matNormal), so the shading matches.
    [Theory]
    [MemberData(nameof(Placements))]
    public void Write_MatchesRaylibsPlacementAndNormals(Matrix4x4 engine)
    {
        var f = new float[SolidPlan.FloatsPerInstance];
        SolidPlan.Write(f, engine, Color.FromBytes(200, 100, 50, 255), unlit: true);

        var raylib = RaylibGraphics.ToRaylibMatrix(engine);
        var p = new Vector3(0.5f, -0.5f, 0.25f);
        // Columns of the model matrix, as GL reads them.
        var placed = new Vector3(f[12], f[13], f[14]) + p.X * new Vector3(f[0], f[1], f[2])
            + p.Y * new Vector3(f[4], f[5], f[6]) + p.Z * new Vector3(f[8], f[9], f[10]);
        Assert.True(Vector3.Distance(Raymath.Vector3Transform(p, raylib), placed) < 1e-4f);

        var expectedNormalMatrix = Raymath.MatrixTranspose(Raymath.MatrixInvert(raylib));
        var n = Vector3.Normalize(new Vector3(0.3f, 0.9f, -0.2f));
        var expected = Vector3.Normalize(Raymath.Vector3Transform(n, expectedNormalMatrix) - Raymath.Vector3Transform(Vector3.Zero, expectedNormalMatrix));
        var actual = Vector3.Normalize(new Vector3(Vector3.Dot(new(f[16], f[17], f[18]), n),
            Vector3.Dot(new(f[20], f[21], f[22]), n), Vector3.Dot(new(f[24], f[25], f[26]), n)));
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

        Assert.Equal(1f, f[19]);
        Assert.Equal([200 / 255f, 100 / 255f, 50 / 255f, 1f], f[28..32]);
    }
}
