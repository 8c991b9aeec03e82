using System.Numerics;

namespace Engine;

/// <summary>
/// A ribbon behind a moving object: points recorded each frame it has moved at least
/// <see cref="MinVertexDistance"/>, each living <see cref="Time"/> seconds of game time, drawn as flat
/// strips that narrow and fade from head to tail. Pooled projectiles call <see cref="Clear"/> when
/// launched, or the trail would streak from where the projectile was last used.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int MaxPoints = 64;

    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private readonly double[] _times = new double[MaxPoints];
    private Material[]? _materials;
    private int _head;   // index of the newest point
    private int _count;
    private double _now;

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 0.3f;
    public float StartWidth { get; set; } = 0.15f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>While false no new points are added; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => _count;

    public Vector3 GetPosition(int newestFirstIndex) =>
        _points[(_head - newestFirstIndex + MaxPoints * 2) % MaxPoints];

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < _count; i++)
            {
                var p = GetPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var pad = new Vector3(MathF.Max(StartWidth, EndWidth) / 2f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    /// <summary>Drops every point; the trail starts again from where the object is now.</summary>
    public void Clear() => _count = 0;

    protected internal override void OnEnable() => SceneObject.World!.GetSystem<EffectsSystem>().Add(this);
    protected internal override void OnDisable() => SceneObject.World?.FindSystem<EffectsSystem>()?.Remove(this);

    internal void Record(double now)
    {
        _now = now;
        // Age out the tail.
        while (_count > 0 && now - _times[(_head - (_count - 1) + MaxPoints) % MaxPoints] > Time) _count--;
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(p, _points[_head]) < MinVertexDistance * MinVertexDistance) return;
        _head = (_head + 1) % MaxPoints;
        _points[_head] = p;
        _times[_head] = now;
        if (_count < MaxPoints) _count++;
    }

    protected internal override void Draw(IGraphics g, Camera camera)
    {
        if (_count < 2) return;
        _materials ??= MakeMaterials();
        var view = camera.Transform.Forward;
        for (int i = 0; i < _count - 1; i++)
        {
            var a = GetPosition(i);
            var b = GetPosition(i + 1);
            var seg = b - a;
            float len = seg.Length();
            if (len < 1e-5f) continue;
            float age = (float)((_now - _times[(_head - i + MaxPoints) % MaxPoints]) / MathF.Max(Time, 1e-4f));
            float t = Math.Clamp(age, 0f, 1f);
            float width = MathUtil.Lerp(StartWidth, EndWidth, t);
            if (width <= 0f) continue;
            var m = _materials[i];
            m.Color = Color.Lerp(StartColor, EndColor, t);
            // A thin box along the segment, its flat side toward the camera.
            var rot = MathUtil.LookRotation(seg, -view);
            var matrix = Matrix4x4.CreateScale(width, 0.01f, len) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + b) / 2f);
            g.DrawMesh(PrimitiveMesh.Box, in matrix, m);
        }
    }

    private static Material[] MakeMaterials()
    {
        var list = new Material[MaxPoints];
        for (int i = 0; i < list.Length; i++) list[i] = new Material(Color.White, "Trail") { Unlit = true, Outline = false };
        return list;
    }
}
