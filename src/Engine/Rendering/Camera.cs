using System.Numerics;

namespace Engine;

/// <summary>What a backend needs to set up a 3D pass. World axes are left-handed (+Z forward).</summary>
public readonly record struct CameraView(
    Vector3 Position, Vector3 Forward, Vector3 Up,
    bool Orthographic, float OrthographicSize, float FieldOfView, float Near, float Far,
    Color Background, bool ClearBackground);

/// <summary>
/// A camera looking along its object's forward. Screen points are pixels with the origin at the bottom
/// left and Y up; Z of a screen point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public int CullingMask { get; set; } = Layers.Everything;
    public Color Background { get; set; } = Color.FromBytes(30, 34, 42);
    public bool ClearBackground { get; set; } = true;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            Camera? first = null;
            // Indexing, not foreach: the read-only list's enumerator is boxed, and this runs many times a frame.
            var cameras = world.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    private (float W, float H) ScreenSize()
    {
        var input = (SceneObject.World ?? World.Current)?.Input;
        return input == null ? (540f, 960f) : (input.ScreenWidth, input.ScreenHeight);
    }

    public float Aspect
    {
        get
        {
            var (w, h) = ScreenSize();
            return h <= 0 ? 1f : w / h;
        }
    }

    internal CameraView GetView(int width, int height) => new(
        Transform.Position, Transform.Forward, Transform.Up, Orthographic, OrthographicSize, FieldOfView,
        NearClip, FarClip, Background, ClearBackground);

    /// <summary>World point to screen pixels (origin bottom left); Z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = ScreenSize();
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X * f / (Aspect * z);
            ny = local.Y * f / z;
        }
        return new Vector3((nx * 0.5f + 0.5f) * w, (ny * 0.5f + 0.5f) * h, local.Z);
    }

    /// <summary>Screen pixels plus a distance in Z back to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (Orthographic) return ray.Origin + ray.Direction * screen.Z;
        // Perspective: Z is the depth along the forward, not along the ray.
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>The ray through a screen point; from the camera plane for orthographic cameras.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (w, h) = ScreenSize();
        float nx = screen.X / w * 2f - 1f;
        float ny = screen.Y / h * 2f - 1f;
        var t = Transform;
        if (Orthographic)
        {
            var origin = t.Position + t.Right * (nx * OrthographicSize * Aspect) + t.Up * (ny * OrthographicSize);
            return new Ray(origin, t.Forward);
        }
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dir = t.Forward + t.Right * (nx * tan * Aspect) + t.Up * (ny * tan);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    /// <summary>True when any part of the box may be in view (a conservative frustum test).</summary>
    public bool IsVisible(Bounds b) => GetFrustum().Touches(b);

    /// <summary>The view volume as it stands now; a draw pass takes it once and tests every renderer.</summary>
    public ViewFrustum GetFrustum()
    {
        var t = Transform;
        var rotation = t.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        return new ViewFrustum(t.Position, right, up, forward, halfH * Aspect, halfH, NearClip, FarClip, Orthographic);
    }
}

/// <summary>
/// A camera's view volume for culling. Orthographic: a box of half width and height
/// <see cref="HalfWidth"/> and <see cref="HalfHeight"/> in world units; perspective: the same as the
/// tangents of the half angles. A box is rejected only when it lies wholly outside one face.
/// </summary>
public readonly record struct ViewFrustum(Vector3 Origin, Vector3 Right, Vector3 Up, Vector3 Forward,
    float HalfWidth, float HalfHeight, float Near, float Far, bool Orthographic)
{
    public bool Touches(in Bounds b)
    {
        var d = b.Center - Origin;
        var e = b.Extents;
        float z = Vector3.Dot(d, Forward), rz = Radius(Forward, e);
        if (z + rz < Near || z - rz > Far) return false;
        if (Orthographic)
        {
            return MathF.Abs(Vector3.Dot(d, Right)) <= HalfWidth + Radius(Right, e)
                && MathF.Abs(Vector3.Dot(d, Up)) <= HalfHeight + Radius(Up, e);
        }
        // Each side plane passes through the eye; its inward normal leans toward the forward.
        return Inside(d, Forward * HalfWidth - Right, e) && Inside(d, Forward * HalfWidth + Right, e)
            && Inside(d, Forward * HalfHeight - Up, e) && Inside(d, Forward * HalfHeight + Up, e);
    }

    private static bool Inside(Vector3 d, Vector3 normal, Vector3 e) => Vector3.Dot(d, normal) + Radius(normal, e) >= 0f;

    // How far the box reaches along an axis from its centre.
    private static float Radius(Vector3 axis, Vector3 e) => MathF.Abs(axis.X) * e.X + MathF.Abs(axis.Y) * e.Y + MathF.Abs(axis.Z) * e.Z;
}
