/*
 * Pins down the conventions of transforms and cameras with values that can be worked out by hand:
 * which way the angles turn, how a child follows its parent, and how world points map to the
 * screen. Most transform tests need no world, as placements are computed on reading, while the
 * camera test spawns its object into a host with a known screen size.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// An unturned transform faces +Z, so a half turn of yaw gives -Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // yaw right turns forward to +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]    // pitch down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Forward_FollowsEulerAngles(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 135f, 0f)]
    [InlineData(0f, 270f, 15f)]
    public void EulerAngles_RoundTrip_GivesTheSameRotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        // The rotations are compared, not the angles, because different angles can describe one
        // rotation: a yaw of 270 may come back as -90.
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void ChildPlacement_ComposesWithParent_AndSurvivesReparenting()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Position);            // forward of the parent is +X, scaled by 2
        Near(new Vector3(1, 0, 0), child.Forward);
        // The way back undoes each step: 12 - 10 leaves 2 along +X, the yaw turns that to +Z, and
        // the scale of 2 halves it to 1.
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        var world = child.Position;
        child.SetParent(null);
        Near(world, child.Position);
        // With no parent left to supply the doubling, the child's own scale has to take it over,
        // from 1 to 2.
        Near(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Camera_ScreenAndWorldPoints_RoundTrip()
    {
        var host = new HeadlessHost(540, 960);
        var go = new SceneObject("Cam");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 20, -10);
        go.Transform.LookAt(Vector3.Zero);
        host.World.Spawn(go);
        foreach (var ortho in new[] { true, false })
        {
            cam.Orthographic = ortho;
            var p = new Vector3(2, 0, 3);
            var s = cam.WorldToScreenPoint(p);
            // The screen point carries depth in Z, without which a pixel would stand for a whole
            // line of world points.
            Near(p, cam.ScreenToWorldPoint(s), 1e-3f);
            var centre = cam.WorldToScreenPoint(Vector3.Zero);
            // The camera looks at the origin, so it lands in the middle of the 540 by 960 screen.
            // Its depth differs between the two projections, so the measured Z is reused and only
            // X and Y are tested.
            Near(new Vector3(270, 480, centre.Z), centre, 1e-2f);
            Assert.True(cam.IsVisible(new Bounds(Vector3.Zero, Vector3.One)));
            Assert.False(cam.IsVisible(new Bounds(new Vector3(500, 0, 0), Vector3.One)));
        }
    }
}
