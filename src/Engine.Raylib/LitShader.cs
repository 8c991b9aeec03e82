using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// One light from a fixed direction plus ambient, per-vertex normals (so boxes shade flat per face),
/// and an "unlit" switch for effects and outlines. Falls back to raylib's default shader when the
/// driver rejects ours, so the game still draws (flat, but visible).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            float lambert = max(dot(normalize(fragNormal), -lightDir), 0.0);
            float light = mix(0.42 + 0.58 * lambert, 1.0, unlit);
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    /// <summary>Light travelling down and slightly forward and right, in engine (left-handed) axes.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly int _unlitLoc = -1;
    private float _unlit = -1f;

    public Raylib_cs.Material Material;
    public bool IsCustom { get; }

    public LitShader()
    {
        Material = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The lighting shader did not compile; drawing unlit. Update the graphics driver (OpenGL 3.3 is needed).");
            return;
        }
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        _unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        // The world is drawn with Z mirrored into raylib's right-handed axes; so is the light.
        var light = Mirror(LightDirection);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        Material.Shader = shader;
        IsCustom = true;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public void SetUnlit(bool unlit)
    {
        float value = unlit ? 1f : 0f;
        if (_unlitLoc < 0 || value == _unlit) return;
        _unlit = value;
        Raylib.SetShaderValue(Material.Shader, _unlitLoc, value, ShaderUniformDataType.Float);
    }

    public void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        if (IsCustom) Raylib.UnloadShader(Material.Shader);
    }
}
