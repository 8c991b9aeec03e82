using System.Numerics;

namespace Engine;

/// <summary>
/// A soft dark disc on the floor under its object: three stacked discs, darkest in the middle. It sits
/// at <see cref="FloorHeight"/> and shrinks and fades as the object rises (a jumping mob's shadow
/// stays on the ground). An object below the floor casts none.
/// </summary>
public sealed class ShadowDecal : Renderer
{
    private static readonly float[] Rings = { 1f, 0.8f, 0.6f };
    private readonly Material[] _materials =
        Rings.Select(_ => new Material(Color.Black, "Shadow") { Unlit = true, Outline = false }).ToArray();

    /// <summary>Diameter on the floor, in world units, with the object on the floor.</summary>
    public float Diameter { get; set; } = 1f;
    public float Opacity { get; set; } = 0.35f;
    public float FloorHeight { get; set; }
    /// <summary>Height above the floor at which the shadow is smallest and faintest.</summary>
    public float FadeHeight { get; set; } = 3f;
    /// <summary>Smallest size and opacity, as a share, high up.</summary>
    public float MinFactor { get; set; } = 0.4f;

    /// <summary>Share of the full size and opacity at the object's current height.</summary>
    public float Factor
    {
        get
        {
            float h = Transform.Position.Y - FloorHeight;
            if (h < -0.05f) return 0f;
            return MathUtil.Lerp(1f, MinFactor, h / MathF.Max(FadeHeight, 1e-3f));
        }
    }

    public Vector3 FloorPoint
    {
        get
        {
            var p = Transform.Position;
            return new Vector3(p.X, FloorHeight + 0.01f, p.Z);
        }
    }

    public override Bounds Bounds => new(FloorPoint, new Vector3(Diameter, 0.02f, Diameter));

    protected internal override void Draw(IGraphics g, Camera camera)
    {
        float k = Factor;
        if (k <= 0f || Opacity <= 0f) return;
        var at = FloorPoint;
        for (int i = 0; i < Rings.Length; i++)
        {
            float d = Diameter * k * Rings[i];
            _materials[i].Color = Color.Black.WithAlpha(Opacity * k / Rings.Length);
            // Inner discs a hair higher, so they never fight the outer one for depth.
            var m = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.002f * i, 0f));
            g.DrawMesh(PrimitiveMesh.Disc, in m, _materials[i]);
        }
    }
}
