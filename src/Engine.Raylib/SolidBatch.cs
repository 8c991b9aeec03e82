using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws a camera pass's solids as a handful of instanced draws, one per run of a
/// <see cref="SolidPlan"/>. raylib's DrawMesh binds and unbinds the shader, a texture and a dozen
/// uniforms per call, which under a software renderer costs more than the shape itself.
/// Same light as <see cref="LitShader"/>; <see cref="IsReady"/> is false when the driver rejects it.
/// </summary>
internal sealed unsafe class SolidBatch : IDisposable
{
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceNormalX;
        layout(location = 13) in vec3 instanceNormalY;
        layout(location = 14) in vec3 instanceNormalZ;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out float fragUnlit;
        void main()
        {
            vec3 n = vec3(dot(instanceNormalX.xyz, vertexNormal), dot(instanceNormalY, vertexNormal), dot(instanceNormalZ, vertexNormal));
            fragNormal = normalize(n);
            fragColor = instanceColor;
            fragUnlit = instanceNormalX.w;
            gl_Position = viewProjection * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in float fragUnlit;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            float lambert = max(dot(normalize(fragNormal), -lightDir), 0.0);
            float light = mix(0.42 + 0.58 * lambert, 1.0, fragUnlit);
            finalColor = vec4(fragColor.rgb * light, fragColor.a);
        }
        """;

    private const int ModelLocation = 8, NormalLocation = 12, ColorLocation = 15;
    private const int GlFloat = 0x1406;

    private readonly Shader _shader;
    private readonly int _viewProjectionLoc;
    private uint _buffer;
    private int _bufferBytes;

    public bool IsReady { get; }

    public SolidBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The batched solid shader did not compile; drawing solids one by one (slower).");
            return;
        }
        _viewProjectionLoc = Raylib.GetShaderLocation(_shader, "viewProjection");
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"),
            LitShader.Mirror(LitShader.LightDirection), ShaderUniformDataType.Vec3);
        IsReady = true;
    }

    public void Draw(SolidPlan plan, PrimitiveMeshes meshes)
    {
        if (plan.InstanceCount == 0) return;
        Upload(plan.Data);

        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjectionLoc, viewProjection);
        bool frontCulled = false, depthWrites = true;
        foreach (var run in plan.Runs)
        {
            if (run.Outline != frontCulled)
            {
                frontCulled = run.Outline;
                Rlgl.SetCullFace(frontCulled ? 0 : 1);
            }
            if (run.Flat == depthWrites)
            {
                depthWrites = !run.Flat;
                if (depthWrites) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            }
            var mesh = meshes[run.Mesh];
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(_buffer);
            int first = run.First * SolidPlan.Stride;
            for (int c = 0; c < 4; c++) Attribute((uint)(ModelLocation + c), 4, first + c * 4 * sizeof(float));
            for (int r = 0; r < 3; r++) Attribute((uint)(NormalLocation + r), r == 0 ? 4 : 3, first + SolidPlan.NormalOffset + r * 4 * sizeof(float));
            Attribute(ColorLocation, 4, first + SolidPlan.ColorOffset);
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, run.Count);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, run.Count);
        }
        if (frontCulled) Rlgl.SetCullFace(1);
        if (!depthWrites) Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    private static void Attribute(uint location, int size, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, SolidPlan.Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
        Rlgl.EnableVertexAttribute(location);
    }

    // One buffer for the whole pass, grown by doubling, so a steady scene uploads without reallocating.
    private void Upload(ReadOnlySpan<float> data)
    {
        int bytes = data.Length * sizeof(float);
        if (bytes > _bufferBytes)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferBytes = Math.Max(bytes, _bufferBytes * 2);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferBytes, true);
        }
        fixed (float* p = data) Rlgl.UpdateVertexBuffer(_buffer, p, bytes, 0);
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        if (IsReady) Raylib.UnloadShader(_shader);
    }
}
