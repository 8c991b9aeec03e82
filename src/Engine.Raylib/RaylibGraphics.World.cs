using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

public sealed partial class RaylibGraphics
{
    // The engine is left-handed (+Z forward), raylib right-handed. Every point goes through Z -> -Z;
    // a model matrix is conjugated by the same mirror (Mz * M * Mz), which keeps its determinant, so
    // triangle winding and back-face culling stay right. Test a change here with the "Axes" debug scene:
    // looking down with up = +Z, the red +X bar points right and the blue +Z bar points up the screen.
    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Outline width in world units when a material does not set "_OutlineWidth".</summary>
    public const float DefaultOutlineWidth = 0.035f;

    private readonly PrimitiveMeshes _meshes;
    private readonly LitShader _shader;
    private readonly SolidBatch _batch;
    private bool _inCamera;
    private readonly List<(string Text, Vector2 At, float Size, Engine.Color Color)> _cameraTexts = new();

    public void BeginCamera(in CameraView view)
    {
        Rlgl.DrawRenderBatchActive();
        if (view.ClearBackground) Raylib.ClearBackground(ToRaylib(view.Background));
        _view = view;

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double aspect = Width / (double)Height;
        double near = Math.Max(view.Near, 0.001), far = Math.Max(view.Far, near + 0.01);
        if (view.Orthographic)
        {
            double top = view.OrthographicSize, right = top * aspect;
            Rlgl.Ortho(-right, right, -top, top, near, far);
        }
        else
        {
            double top = near * Math.Tan(view.FieldOfView * Math.PI / 360.0), right = top * aspect;
            Rlgl.Frustum(-right, right, -top, top, near, far);
        }
        _tanHalfFov = MathF.Tan(view.FieldOfView * MathF.PI / 360f);

        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var eye = LitShader.Mirror(view.Position);
        var target = LitShader.Mirror(view.Position + view.Forward);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, LitShader.Mirror(view.Up)));
        Rlgl.EnableDepthTest();
        _inCamera = true;
    }

    public void EndCamera()
    {
        if (!_inCamera) return;
        _inCamera = false;
        DrawShapes();
        Raylib.EndMode3D();
        // The pass's last shapes are filled in while the interface is drawn.
        GlFlush.Now();
        foreach (var t in _cameraTexts) DrawText(t.Text, t.At, t.Size, t.Color);
        _cameraTexts.Clear();
    }

    // Every shape waits until the end of the camera pass and goes out in a few instanced draws; flat
    // shapes (floors, shadows, markers, particles) are all down before the solids. Flat shapes test
    // depth but do not write it: the outline hull of a shape standing on the floor reaches below it,
    // and a floor in the depth buffer would eat the lower half of the outline.
    private readonly List<SolidDraw> _flats = new();
    private readonly List<SolidDraw> _solids = new();
    private readonly SolidPlan _plan = new();
    private CameraView _view;
    private float _tanHalfFov;

    public void DrawMesh(PrimitiveMesh mesh, in Matrix4x4 localToWorld, Engine.Material material)
    {
        float width = material.Outline ? material.GetFloat("_OutlineWidth", DefaultOutlineWidth) : 0f;
        var outlineColor = width <= 0f ? default
            : material.HasProperty("_OutlineColor") ? material.GetColor("_OutlineColor")
            : new Engine.Color(material.Color.R * 0.18f, material.Color.G * 0.18f, material.Color.B * 0.22f, material.Color.A);
        int id = _meshes.Select(mesh, material, PixelDiameter(mesh, localToWorld));
        var draw = new SolidDraw(id, localToWorld, material.Color, material.Unlit, width, outlineColor);
        if (PrimitiveMeshes.IsFlat(mesh)) _flats.Add(draw);
        else if (ShowThroughGroup(material) is int group and > 0)
        {
            _grouped[group - 1].Add(draw);
            var look = material.GetColor(Engine.Material.ShowThroughColorProperty);
            _silhouettes[group - 1].Add(new SolidDraw(id, localToWorld, look, true, 0f, default));
        }
        else _solids.Add(draw);
    }

    private static int ShowThroughGroup(Engine.Material m) =>
        Math.Clamp((int)m.GetFloat(Engine.Material.ShowThroughProperty), 0, ShowThroughGroups);

    // Shapes that show through what stands in front of them, by group: each group is drawn after the
    // world and the groups before it, first as a flat silhouette only where something nearer already
    // stands, then as itself. A group's silhouette never covers its own parts, as those come after it.
    private const int ShowThroughGroups = 2;
    private readonly List<SolidDraw>[] _grouped = { new(), new() };
    private readonly List<SolidDraw>[] _silhouettes = { new(), new() };
    private static readonly List<SolidDraw> s_none = new();

    /// <summary>How many pixels across the round side of a shape is on screen, for its detail level.</summary>
    private float PixelDiameter(PrimitiveMesh mesh, in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float across = MathF.Max(sx, sz);
        if (mesh == PrimitiveMesh.Sphere) across = MathF.Max(across, new Vector3(m.M21, m.M22, m.M23).Length());
        float worldHeight;
        if (_view.Orthographic) worldHeight = 2f * _view.OrthographicSize;
        else
        {
            float depth = Vector3.Dot(m.Translation - _view.Position, _view.Forward);
            worldHeight = 2f * MathF.Max(depth, MathF.Max(_view.Near, 0.01f)) * _tanHalfFov;
        }
        // In window pixels: a shape shown larger in a large window gets the detail of its real size.
        return worldHeight <= 0f ? float.MaxValue : across * _box.Height / worldHeight;
    }

    private void DrawShapes()
    {
        if (_solids.Count == 0 && _flats.Count == 0 && _grouped[0].Count == 0 && _grouped[1].Count == 0) return;
        // Anything raylib still holds (3D lines) goes out first, so the batch's state is ours.
        Rlgl.DrawRenderBatchActive();
        if (_batch.IsReady)
        {
            var eye = new SolidBatch.Eye(LitShader.Mirror(_view.Position), LitShader.Mirror(_view.Forward), _view.Orthographic);
            DrawPlan(_flats, _solids, eye);
            for (int g = 0; g < ShowThroughGroups; g++)
            {
                if (_grouped[g].Count == 0) continue;
                if (GlDepth.Available)
                {
                    Rlgl.DisableDepthMask();
                    GlDepth.Func(GlDepth.Greater);
                    DrawPlan(s_none, _silhouettes[g], eye);
                    GlDepth.Func(GlDepth.LessOrEqual);
                    Rlgl.EnableDepthMask();
                }
                DrawPlan(s_none, _grouped[g], eye);
            }
        }
        else
        {
            for (int g = 0; g < ShowThroughGroups; g++) _solids.AddRange(_grouped[g]);
            DrawShapesOneByOne();
        }
        _flats.Clear();
        _solids.Clear();
        for (int g = 0; g < ShowThroughGroups; g++)
        {
            _grouped[g].Clear();
            _silhouettes[g].Clear();
        }
    }

    private void DrawPlan(List<SolidDraw> flats, List<SolidDraw> solids, in SolidBatch.Eye eye)
    {
        if (flats.Count == 0 && solids.Count == 0) return;
        _plan.Build(flats, solids);
        _batch.Draw(_plan, _meshes, eye);
        DrawCallsThisFrame += _batch.DrawCallsLastPass;
        ShapeVerticesThisFrame += _batch.VerticesLastPass;
        ShapeTrianglesThisFrame += _batch.TrianglesLastPass;
    }

    // Without the batched shader: raylib's own DrawMesh per shape and per outline.
    private void DrawShapesOneByOne()
    {
        Rlgl.DisableDepthMask();
        foreach (var d in _flats)
        {
            if (d.OutlineWidth > 0f)
                DrawOne(d.Mesh, GrowBy(d.LocalToWorld, d.OutlineWidth) * Matrix4x4.CreateTranslation(0f, -SolidPlan.FlatOutlineDrop, 0f), d.OutlineColor, unlit: true);
            DrawOne(d.Mesh, d.LocalToWorld, d.Color, d.Unlit);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        foreach (var d in _solids)
        {
            DrawOne(d.Mesh, d.LocalToWorld, d.Color, d.Unlit);
            if (d.OutlineWidth <= 0f) continue;
            Rlgl.SetCullFace(0);
            DrawOne(d.Mesh, GrowBy(d.LocalToWorld, d.OutlineWidth), d.OutlineColor, unlit: true);
            Rlgl.SetCullFace(1);
        }
    }

    private void DrawOne(int mesh, in Matrix4x4 localToWorld, Engine.Color color, bool unlit)
    {
        _shader.SetUnlit(unlit);
        _shader.SetColor(ToRaylib(color));
        Raylib.DrawMesh(_meshes[mesh], _shader.Material, ToRaylibMatrix(localToWorld));
        DrawCallsThisFrame++;
    }

    public void DrawLine3D(Vector3 from, Vector3 to, Engine.Color color)
    {
        Raylib.DrawLine3D(LitShader.Mirror(from), LitShader.Mirror(to), ToRaylib(color));
        DrawCallsThisFrame++;
    }

    /// <summary>
    /// A local pre-scale that grows the shape by <paramref name="width"/> world units on every side,
    /// whatever the object's own (possibly non-uniform) scale.
    /// </summary>
    internal static Matrix4x4 GrowBy(in Matrix4x4 m, float width)
    {
        static float Grow(float length, float w) => length > 1e-5f ? 1f + 2f * w / length : 1f;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return Matrix4x4.CreateScale(Grow(sx, width), Grow(sy, width), Grow(sz, width)) * m;
    }

    /// <summary>An engine (row-vector, left-handed) matrix as raylib's (column-vector, right-handed) one.</summary>
    internal static Matrix4x4 ToRaylibMatrix(in Matrix4x4 engine) => Matrix4x4.Transpose(MirrorZ(engine));

    /// <summary>An engine matrix in raylib's right-handed axes, still in the engine's row-vector form.</summary>
    internal static Matrix4x4 MirrorZ(in Matrix4x4 engine) => s_mirrorZ * engine * s_mirrorZ;
}
