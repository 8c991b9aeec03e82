using System.Numerics;

namespace Engine;

/// <summary>Base of everything a camera draws. Enabled renderers on active objects are drawn by each
/// camera whose culling mask includes their layer.</summary>
public abstract class Renderer : Component
{
    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Issues the draw calls for one camera pass.</summary>
    protected internal abstract void Draw(IGraphics g, Camera camera);

    /// <summary>True when a camera's view touches the bounds.</summary>
    public bool IsVisibleFrom(Camera camera) => camera.IsVisible(Bounds);
}

/// <summary>Draws one primitive mesh with a material, shaped by the object's placement and a local offset.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;
    public Material Material { get; set; } = new(Color.White);
    /// <summary>Extra local scale and offset of the mesh inside its object, so colliders and looks can differ.</summary>
    public Vector3 MeshScale { get; set; } = Vector3.One;
    public Vector3 MeshOffset { get; set; } = Vector3.Zero;

    public Matrix4x4 MeshMatrix => Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateTranslation(MeshOffset) * Transform.LocalToWorld;

    // The capsule is the one primitive two units tall.
    public override Bounds Bounds
    {
        get
        {
            var m = MeshMatrix;
            if (Mesh == PrimitiveMesh.Capsule) m = Matrix4x4.CreateScale(1f, 2f, 1f) * m;
            return Bounds.OfUnitBox(m);
        }
    }

    protected internal override void Draw(IGraphics g, Camera camera)
    {
        var m = MeshMatrix;
        g.DrawMesh(Mesh, in m, Material);
    }
}

/// <summary>Text placed in the world, facing the camera (damage numbers, labels over things).</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public bool Outline { get; set; } = true;

    public override Bounds Bounds => new(Transform.Position, new Vector3(CharacterSize * Math.Max(1, Text.Length) * 0.6f, CharacterSize, CharacterSize));

    protected internal override void Draw(IGraphics g, Camera camera)
    {
        if (Text.Length == 0) return;
        var s = camera.WorldToScreenPoint(Transform.Position);
        if (s.Z < camera.NearClip) return;
        // Pixel height of one world unit at this depth.
        var up = camera.WorldToScreenPoint(Transform.Position + camera.Transform.Up * CharacterSize);
        float px = MathF.Max(6f, MathF.Abs(up.Y - s.Y));
        g.DrawTextCentered(Text, new Vector2(s.X, g.Height - s.Y), px, Color, Outline);
    }
}
