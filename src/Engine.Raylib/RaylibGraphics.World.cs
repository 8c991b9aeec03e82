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
        DrawSolids();
        Raylib.EndMode3D();
        foreach (var t in _cameraTexts) DrawText(t.Text, t.At, t.Size, t.Color);
        _cameraTexts.Clear();
    }

    // Solid shapes wait until the end of the camera pass, so every flat shape (floors, shadows, markers)
    // is down first. Flat shapes test depth but do not write it: the outline hull of a shape standing on
    // the floor reaches below it, and a floor in the depth buffer would eat the lower half of the outline.
    private readonly List<SolidDraw> _solids = new();
    private readonly SolidPlan _plan = new();

    public void DrawMesh(PrimitiveMesh mesh, in Matrix4x4 localToWorld, Engine.Material material)
    {
        float width = material.Outline ? material.GetFloat("_OutlineWidth", DefaultOutlineWidth) : 0f;
        var outlineColor = width <= 0f ? default
            : material.HasProperty("_OutlineColor") ? material.GetColor("_OutlineColor")
            : new Engine.Color(material.Color.R * 0.18f, material.Color.G * 0.18f, material.Color.B * 0.22f, material.Color.A);
        if (!PrimitiveMeshes.IsFlat(mesh))
        {
            _solids.Add(new SolidDraw(mesh, localToWorld, material.Color, material.Unlit, width, outlineColor));
            return;
        }

        var gpu = _meshes.Get(mesh, material);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (width > 0f)
        {
            // A flat shape has no back to show: its grown copy goes just below it, drawn first.
            _shader.SetUnlit(true);
            _shader.SetColor(ToRaylib(outlineColor));
            Raylib.DrawMesh(gpu, _shader.Material, ToRaylibMatrix(GrowBy(localToWorld, width) * Matrix4x4.CreateTranslation(0f, -0.01f, 0f)));
            DrawCallsThisFrame++;
        }
        _shader.SetUnlit(material.Unlit);
        _shader.SetColor(ToRaylib(material.Color));
        Raylib.DrawMesh(gpu, _shader.Material, ToRaylibMatrix(localToWorld));
        DrawCallsThisFrame++;
        Rlgl.EnableDepthMask();
    }

    private void DrawSolids()
    {
        if (_solids.Count == 0) return;
        if (_batch.IsReady)
        {
            _plan.Build(_solids);
            _batch.Draw(_plan, _meshes);
            DrawCallsThisFrame += _plan.Runs.Count;
        }
        else DrawSolidsOneByOne();
        _solids.Clear();
    }

    // Without the batched shader: raylib's own DrawMesh per shape and per outline.
    private void DrawSolidsOneByOne()
    {
        foreach (var d in _solids)
        {
            var gpu = _meshes.Get(d.Mesh, null);
            var local = PrimitiveMeshes.LocalOffset(d.Mesh);
            _shader.SetUnlit(d.Unlit);
            _shader.SetColor(ToRaylib(d.Color));
            Raylib.DrawMesh(gpu, _shader.Material, ToRaylibMatrix(local * d.LocalToWorld));
            DrawCallsThisFrame++;
            if (d.OutlineWidth <= 0f) continue;
            _shader.SetUnlit(true);
            _shader.SetColor(ToRaylib(d.OutlineColor));
            Rlgl.SetCullFace(0);
            Raylib.DrawMesh(gpu, _shader.Material, ToRaylibMatrix(local * GrowBy(d.LocalToWorld, d.OutlineWidth)));
            Rlgl.SetCullFace(1);
            DrawCallsThisFrame++;
        }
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
