using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>A camera at z = -10 looking along +Z on a 540 x 960 screen: which boxes does it see?</summary>
public class CullingTests
{
    private static (HeadlessHost Host, Camera Camera) Setup(bool orthographic)
    {
        var host = new HeadlessHost(540, 960);
        var go = new SceneObject("Cam");
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>(c =>
        {
            c.Orthographic = orthographic;
            c.OrthographicSize = 5f;   // 5 up and down, 2.81 to each side
            c.FieldOfView = 60f;       // at 10 ahead: 5.77 up and down, 3.25 to each side
            c.NearClip = 0.3f;
            c.FarClip = 50f;
        });
        host.World.Spawn(go);
        return (host, cam);
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f, 1f, true)]        // in the middle
    [InlineData(true, 4f, 0f, 0f, 1f, false)]       // wholly right of the view
    [InlineData(true, 3.2f, 0f, 0f, 1f, true)]      // straddling the right edge
    [InlineData(true, 0f, -6f, 0f, 1f, false)]      // below
    [InlineData(true, 0f, 0f, -12f, 1f, false)]     // behind the camera
    [InlineData(true, 0f, 0f, 45f, 1f, false)]      // past the far plane
    [InlineData(true, 0f, 0f, -10f, 3f, true)]      // around the camera itself
    [InlineData(false, 0f, 0f, 0f, 1f, true)]
    [InlineData(false, 4f, 0f, 0f, 1f, false)]      // right of the view at this depth
    [InlineData(false, 3.6f, 0f, 0f, 1f, true)]     // straddling the edge
    [InlineData(false, 8f, 0f, 20f, 1f, true)]      // far off the axis but far away: the view widens
    [InlineData(false, 0f, 0f, -11f, 1f, false)]    // behind the eye
    [InlineData(false, 0f, 7f, 0f, 1f, false)]      // above
    public void Camera_SeesOnlyBoxesThatTouchItsView(bool orthographic, float x, float y, float z, float size, bool seen)
    {
        var (_, cam) = Setup(orthographic);
        Assert.Equal(seen, cam.IsVisible(new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }

    [Fact]
    public void Draw_SkipsRenderersOutsideTheView()
    {
        var (host, _) = Setup(orthographic: true);
        foreach (var x in new[] { 0f, 20f, -20f })
        {
            var o = new SceneObject("Box");
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent<MeshRenderer>();
            host.World.Spawn(o);
        }
        host.World.Draw();
        Assert.Equal(1, host.Graphics.MeshDraws);
    }

    [Fact]
    public void CapsuleBounds_CoverItsWholeHeight()
    {
        var o = new SceneObject("Capsule");
        var r = o.AddComponent<MeshRenderer>(m => m.Mesh = PrimitiveMesh.Capsule);
        Assert.Equal(2f, r.Bounds.Size.Y, 3);
    }
}
