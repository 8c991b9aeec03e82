/*
 * Checks the geometry helpers of RaylibGraphics: turning engine matrices into raylib's mirrored
 * convention, growing a placed shape by a fixed width, and intersecting clip rectangles. The first
 * two run over the same Placements, which range from a plain move to uneven scale combined with
 * rotation.
 */
using System.Numerics;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Tests.Desktop;

public class RaylibMathTests
{
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// System.Numerics applies the left factor first, so the second placement scales, then turns,
    /// then moves.
    /// </summary>
    public static TheoryData<Matrix4x4> Placements => new()
    {
        Matrix4x4.CreateTranslation(1, 2, 3),
        Matrix4x4.CreateScale(2, 1, 4) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(30, 45, 10)) * Matrix4x4.CreateTranslation(-3, 0.5f, 7),
        Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(0, 90, 0)),
    };

    // Raymath is raylib's own convention in managed code, so this checks the transpose and the mirror
    // against raylib itself: a point placed by the engine lands on its mirror image in raylib.
    [Theory]
    [MemberData(nameof(Placements))]
    public void ToRaylibMatrix_PlacesPointsAtTheirMirrorImage_InRaylibsConvention(Matrix4x4 engine)
    {
        var raylib = RaylibGraphics.ToRaylibMatrix(engine);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.5f, 0.5f) })
        {
            // Placing and then mirroring must equal mirroring and then placing with the converted
            // matrix. For the move by (1, 2, 3), the origin lands on (1, 2, -3) both ways.
            var expected = Mirror(Vector3.Transform(p, engine));
            var actual = Raymath.Vector3Transform(Mirror(p), raylib);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: expected {expected}, got {actual}");
        }
        // Same handedness as the engine's matrix, so triangle winding survives the mirror.
        Assert.Equal(MathF.Sign(engine.GetDeterminant()), MathF.Sign(raylib.GetDeterminant()));
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void GrowBy_AddsTheWidthOnEverySide_WhateverTheScale(Matrix4x4 engine)
    {
        const float w = 0.05f;
        var grown = RaylibGraphics.GrowBy(engine, w);
        for (int axis = 0; axis < 3; axis++)
        {
            var unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            // The length of a transformed unit axis is the shape's size along it, free of
            // translation. A side of 4 must become 4.1 and a side of 1 must become 1.1, so one
            // common scale factor would fail.
            float before = Vector3.TransformNormal(unit, engine).Length();
            float after = Vector3.TransformNormal(unit, grown).Length();
            Assert.Equal(before + 2 * w, after, 4);
        }
        // Growing must leave the centre where it was, or the added width would be uneven.
        Assert.Equal(Vector3.Transform(Vector3.Zero, engine), Vector3.Transform(Vector3.Zero, grown));
    }

    [Theory]
    [InlineData(0, 0, 100, 100, 50, 50, 100, 100, 50, 50, 50, 50)]
    [InlineData(0, 0, 100, 100, 10, 20, 30, 40, 10, 20, 30, 40)]   // nested inside
    [InlineData(0, 0, 100, 100, 200, 0, 50, 50, 200, 0, 0, 50)]    // apart: empty, never negative
    public void Intersect_NarrowsNestedClips(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh,
        float x, float y, float w, float h)
    {
        var r = RaylibGraphics.Intersect(new Rect(ax, ay, aw, ah), new Rect(bx, by, bw, bh));
        Assert.True(r.Width >= 0 && r.Height >= 0);
        // For an empty result only the zero area is compared, since its position carries no
        // meaning. The exact rectangle is checked below when something overlaps.
        Assert.Equal(w * h, r.Width * r.Height, 3);
        if (w > 0 && h > 0) Assert.Equal(new Rect(x, y, w, h), r);
    }
}
