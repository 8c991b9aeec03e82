using System.Numerics;

namespace Engine;

/// <summary>
/// The top of an interface tree. Layout is designed in a virtual portrait resolution
/// <see cref="ActiveHeight"/> units tall; the width follows the window's aspect. Interface positions are
/// the objects' world positions in units with the origin at the centre of the screen and Y up, relative to
/// the root's interface camera (a <see cref="UICamera"/> below the root, or the root itself), so a root
/// moved anywhere in the world (the in-level interface sits at y −1000) still fills the screen.
/// </summary>
public sealed class UIRoot : Component
{
    private int _activeHeight = 1280;

    /// <summary>Interface units from the bottom to the top of the screen.</summary>
    public int ActiveHeight
    {
        get => _activeHeight;
        set
        {
            if (value <= 0) { Log.Error($"UIRoot '{Name}': active height {value} must be above 0; keeping {_activeHeight}."); return; }
            _activeHeight = value;
        }
    }

    /// <summary>Screen pixels per interface unit for a screen <paramref name="screenHeight"/> pixels tall.</summary>
    public float PixelsPerUnit(float screenHeight) => screenHeight <= 0 ? 1f : screenHeight / _activeHeight;

    /// <summary>The interface's size in units on the current screen.</summary>
    public Vector2 Size
    {
        get
        {
            var input = SceneObject.World?.Input;
            float w = input?.ScreenWidth ?? 540, h = input?.ScreenHeight ?? 960;
            return new Vector2(w / PixelsPerUnit(h), _activeHeight);
        }
    }

    /// <summary>Where screen and interface meet: the interface camera's placement, else the root's own.</summary>
    public Transform ViewOrigin
    {
        get
        {
            // Cached: the tree search allocates, and this is asked every frame.
            if (_camera == null || !_camera.IsActiveAndEnabled || !_camera.Transform.IsChildOf(Transform))
                _camera = SceneObject.GetComponentInChildren<UICamera>();
            return _camera != null && _camera.Enabled ? _camera.Transform : Transform;
        }
    }

    private UICamera? _camera;

    /// <summary>The mapping between screen pixels and this root's world space for a screen of the given size.</summary>
    public UIView GetView(float screenWidth, float screenHeight) =>
        new(ViewOrigin.WorldToLocal, ViewOrigin.LocalToWorld, PixelsPerUnit(screenHeight), screenWidth, screenHeight);

    protected internal override void OnEnable() => SceneObject.World?.GetSystem<UISystem>().AddRoot(this);
    protected internal override void OnDisable() => SceneObject.World?.GetSystem<UISystem>().RemoveRoot(this);
}

/// <summary>
/// Screen pixels (origin bottom left, Y up) against an interface's world space. Draw rectangles come out
/// in render-target pixels (origin top left, Y down) as <see cref="IGraphics"/> wants them.
/// </summary>
public readonly struct UIView(Matrix4x4 worldToView, Matrix4x4 viewToWorld, float pixelsPerUnit, float screenWidth, float screenHeight)
{
    public Matrix4x4 WorldToView { get; } = worldToView;
    public Matrix4x4 ViewToWorld { get; } = viewToWorld;
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    public float ScreenWidth { get; } = screenWidth;
    public float ScreenHeight { get; } = screenHeight;

    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToView);
        return new Vector3(v.X * PixelsPerUnit + ScreenWidth * 0.5f, v.Y * PixelsPerUnit + ScreenHeight * 0.5f, v.Z);
    }

    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var v = new Vector3((screen.X - ScreenWidth * 0.5f) / PixelsPerUnit, (screen.Y - ScreenHeight * 0.5f) / PixelsPerUnit, screen.Z);
        return Vector3.Transform(v, ViewToWorld);
    }

    /// <summary>Screen point to render-target pixel.</summary>
    public Vector2 ScreenToPixel(Vector3 screen) => new(screen.X, ScreenHeight - screen.Y);
    public Vector2 PixelToScreen(Vector2 pixel) => new(pixel.X, ScreenHeight - pixel.Y);

    /// <summary>The pixel rectangle around a local rectangle placed by <paramref name="localToWorld"/>.</summary>
    public Rect LocalRectToPixels(Rect local, in Matrix4x4 localToWorld)
    {
        var m = localToWorld * WorldToView;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new(local.X, local.Y);
        corners[1] = new(local.X, local.YMax);
        corners[2] = new(local.XMax, local.YMax);
        corners[3] = new(local.XMax, local.Y);
        foreach (var c in corners)
        {
            var v = Vector3.Transform(new Vector3(c, 0f), m);
            float px = v.X * PixelsPerUnit + ScreenWidth * 0.5f;
            float py = ScreenHeight * 0.5f - v.Y * PixelsPerUnit;
            minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px);
            minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Pixels per local unit along the local Y axis (text size follows it).</summary>
    public float PixelScale(in Matrix4x4 localToWorld)
    {
        var m = localToWorld * WorldToView;
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        return up.Length() * PixelsPerUnit;
    }
}
