using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws a camera pass's shapes (a <see cref="SolidPlan"/>) as a handful of plain draws: every instance's
/// vertices are placed in the world here, on the CPU, into one vertex buffer, and each stretch that
/// shares its render state (culled faces, depth writes) goes out in one call. Under a software renderer
/// a draw call, and an instanced one most of all, costs far more than the vertices it places; a crowd
/// is thousands of small shapes, so merging them is what makes it affordable.
/// Same light as <see cref="LitShader"/>; <see cref="IsReady"/> is false when the driver rejects it.
/// Test a change here with the "Primitives" and "Crowd" debug scenes and `draw-crowd`.
/// </summary>
internal sealed unsafe class SolidBatch : IDisposable
{
    // What every vertex program reads (one that needs no normal leaves it unread, and the renderer
    // does not fetch it), and the light, written once so that the lit programs cannot drift apart.
    private const string Inputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec4 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProjection;

        """;

    private const string Light = """
        uniform vec3 lightDir;
        vec4 lit(vec4 color, vec3 normal, float unlit)
        {
            float lambert = unlit > 0.5 ? 1.0 : max(dot(normalize(normal), -lightDir), 0.0);
            float light = mix(0.42 + 0.58 * lambert, 1.0, unlit);
            return vec4(color.rgb * light, color.a);
        }

        """;

    private const string Vertex = Inputs + """
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out float fragUnlit;
        void main()
        {
            fragNormal = vertexNormal.xyz;
            fragColor = vertexColor;
            fragUnlit = vertexNormal.w;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = "#version 330\n" + Light + """
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in float fragUnlit;
        out vec4 finalColor;
        void main()
        {
            finalColor = lit(fragColor, fragNormal, fragUnlit);
        }
        """;

    // Outline hulls take no light and one colour per shape: no normal to fetch, and a flat colour the
    // renderer sets up once a triangle instead of interpolating (measured: 0.2-0.3 ms of the crowd's
    // 5 ms of draw calls). The pixels are those of the lit shader, whose "unlit" gives the plain colour.
    private const string RimVertex = Inputs + """
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    // Flat shapes (floors, shadows, markers) have one normal and one colour a face, so their light is
    // the same worked out once a vertex as once a pixel, and the renderer fills the floor, the largest
    // thing on screen, with a plain colour.
    private const string FlatVertex = Inputs + Light + """
        flat out vec4 fragColor;
        void main()
        {
            fragColor = lit(vertexColor, vertexNormal.xyz, vertexNormal.w);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// One placed vertex: world position (raylib's axes), the normal as signed bytes with "unlit" in the
    /// fourth, colour bytes. Twenty bytes instead of 32: the renderer reads every one of them each frame,
    /// and a byte per axis is finer than the light's steps on a shape a few dozen pixels wide.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct PlacedVertex
    {
        public Vector3 Position;
        public uint Normal;
        public uint Color;
    }

    /// <summary>A run of indices drawn in one call, all of its vertices within reach of its base.</summary>
    private readonly record struct Chunk(int BaseVertex, int FirstIndex, int IndexCount, bool Outline, bool Flat);

    private const int GlFloat = 0x1406, GlByte = 0x1400, GlUnsignedByte = 0x1401;
    // Mesa's software renderer shades a draw's vertices through a small cache when its index range is
    // wide; past a few thousand vertices a draw costs more per vertex than two draws half its size
    // (measured: 100 figures drew in 19 ms of processor time in 65,535-vertex draws, 9-12 ms in 4,096).
    private const int MaxChunkVertices = 4096;

    // A flush after about this many triangles lets the software renderer's threads fill the pixels of
    // what is sent while this thread places the rest (measured on the crowd: the frame's wait for its
    // pixels fell from about 6.5 ms to 3.5 ms; anywhere from 4,000 to 20,000 did as well).
    private const int FlushTriangles = 8000;

    private readonly Shader _shader, _rimShader, _flatShader;
    private readonly int _viewProjectionLoc, _rimViewProjectionLoc, _flatViewProjectionLoc;
    private readonly uint _vao;
    private uint _vertexBuffer, _indexBuffer;
    private int _vertexCapacity, _indexCapacity;
    private PlacedVertex[] _vertices = new PlacedVertex[4096];
    private ushort[] _indices = new ushort[8192];
    private readonly List<Chunk> _chunks = new();
    private readonly Dictionary<int, SourceMesh> _sources = new();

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
        _rimShader = LoadVariant(RimVertex, PlainFragment, "outlines", out _rimViewProjectionLoc);
        _flatShader = LoadVariant(FlatVertex, PlainFragment, "flat shapes", out _flatViewProjectionLoc);
        foreach (var lit in new[] { _shader, _flatShader })
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "lightDir"), LitShader.Mirror(LitShader.LightDirection), ShaderUniformDataType.Vec3);
        _vao = Rlgl.LoadVertexArray();
        IsReady = _vao != 0;
        if (!IsReady) Log.Warning("No vertex array for the batched solids; drawing solids one by one (slower).");
    }

    // A program for one kind of chunk; the lit one stands in when the driver rejects it.
    private Shader LoadVariant(string vertex, string fragment, string what, out int viewProjectionLoc)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning($"The shader for {what} did not compile; they go through the lit one.");
            shader = _shader;
        }
        viewProjectionLoc = Raylib.GetShaderLocation(shader, "viewProjection");
        return shader;
    }

    public int DrawCallsLastPass => _chunks.Count;
    public int VerticesLastPass => _vertexCount;
    public int TrianglesLastPass => _indexCount / 3;

    /// <summary>Where the pass looks from, in raylib's axes, for dropping faces turned away from it.</summary>
    internal readonly record struct Eye(Vector3 Position, Vector3 Forward, bool Orthographic);

    public void Draw(SolidPlan plan, PrimitiveMeshes meshes, in Eye eye)
    {
        Place(plan, meshes, eye);
        if (_chunks.Count == 0) return;
        Upload();

        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_rimShader.Id);
        Rlgl.SetUniformMatrix(_rimViewProjectionLoc, viewProjection);
        Rlgl.EnableShader(_flatShader.Id);
        Rlgl.SetUniformMatrix(_flatViewProjectionLoc, viewProjection);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjectionLoc, viewProjection);
        uint program = _shader.Id;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vertexBuffer);
        Rlgl.EnableVertexBufferElement(_indexBuffer);
        bool frontCulled = false, depthWrites = true;
        int unflushed = 0;
        foreach (var chunk in _chunks)
        {
            if (chunk.Outline != frontCulled)
            {
                frontCulled = chunk.Outline;
                Rlgl.SetCullFace(frontCulled ? 0 : 1);
            }
            uint wanted = chunk.Outline ? _rimShader.Id : chunk.Flat ? _flatShader.Id : _shader.Id;
            if (wanted != program) Rlgl.EnableShader(program = wanted);
            if (chunk.Flat == depthWrites)
            {
                depthWrites = !chunk.Flat;
                if (depthWrites) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            }
            // 16-bit indices, counted from the chunk's first vertex: the attributes start there.
            int at = chunk.BaseVertex * sizeof(PlacedVertex);
            Attribute(0, 3, GlFloat, false, at);
            Attribute(2, 4, GlByte, true, at + 12);
            Attribute(3, 4, GlUnsignedByte, true, at + 16);
            Rlgl.DrawVertexArrayElements(chunk.FirstIndex, chunk.IndexCount, null);
            unflushed += chunk.IndexCount / 3;
            if (unflushed >= FlushTriangles)
            {
                GlFlush.Now();
                unflushed = 0;
            }
        }
        if (frontCulled) Rlgl.SetCullFace(1);
        if (!depthWrites) Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, sizeof(PlacedVertex), offset);
        Rlgl.EnableVertexAttribute(location);
    }

    // Every instance of every run, placed in the world with the plan's matrices, into chunks of one state.
    private void Place(SolidPlan plan, PrimitiveMeshes meshes, in Eye eye)
    {
        _chunks.Clear();
        int vertexCount = 0, indexCount = 0;
        int chunkBase = 0, chunkFirst = 0;
        bool outline = false, flat = false;
        var data = plan.Data;
        foreach (var run in plan.Runs)
        {
            var mesh = Source(run.Mesh, meshes);
            if (_slots.Length < mesh.Positions.Length) _slots = new int[mesh.Positions.Length];
            var slots = _slots.AsSpan(0, mesh.Positions.Length);
            for (int k = 0; k < run.Count; k++)
            {
                bool stateChanges = run.Outline != outline || run.Flat != flat;
                if (stateChanges || vertexCount + mesh.Positions.Length - chunkBase > MaxChunkVertices)
                {
                    if (indexCount > chunkFirst) _chunks.Add(new Chunk(chunkBase, chunkFirst, indexCount - chunkFirst, outline, flat));
                    chunkBase = vertexCount;
                    chunkFirst = indexCount;
                    outline = run.Outline;
                    flat = run.Flat;
                }
                Reserve(vertexCount + mesh.Positions.Length, indexCount + mesh.Indices.Length);
                var (placed, indices) = PlaceFacing(data.Slice((run.First + k) * SolidPlan.FloatsPerInstance, SolidPlan.FloatsPerInstance),
                    mesh, eye, backFaces: run.Outline, _vertices.AsSpan(vertexCount), _indices.AsSpan(indexCount), vertexCount - chunkBase, slots);
                vertexCount += placed;
                indexCount += indices;
            }
        }
        if (indexCount > chunkFirst) _chunks.Add(new Chunk(chunkBase, chunkFirst, indexCount - chunkFirst, outline, flat));
        _vertexCount = vertexCount;
        _indexCount = indexCount;
    }

    private int _vertexCount, _indexCount;
    private int[] _slots = new int[256];

    /// <summary>A mesh's vertices, triangles and each triangle's (unnormalised) face normal, in its own axes.</summary>
    internal sealed class SourceMesh
    {
        public readonly Vector3[] Positions, Normals, Faces;
        public readonly ushort[] Indices;

        public SourceMesh(Vector3[] positions, Vector3[] normals, ushort[] indices)
        {
            Positions = positions;
            Normals = normals;
            Indices = indices;
            Faces = new Vector3[indices.Length / 3];
            for (int t = 0; t < Faces.Length; t++)
            {
                var a = positions[indices[t * 3]];
                Faces[t] = Vector3.Cross(positions[indices[t * 3 + 1]] - a, positions[indices[t * 3 + 2]] - a);
            }
        }
    }

    /// <summary>
    /// Places one instance: only its triangles that face the eye (an outline hull's that face away),
    /// and only the vertices those use, rebased to the chunk. Returns the vertices and indices written.
    /// The renderer would cull the same faces itself, but only after fetching, shading and clipping
    /// every vertex; half of a closed shape is turned away, so this halves its work for a dot product
    /// a triangle, taken in the mesh's own axes with the eye brought into them. A triangle seen edge-on
    /// covers no pixel and is dropped too: a trail's segment is a thin box seen flat, its long sides
    /// exactly edge-on. <paramref name="slots"/> is scratch, one per
    /// mesh vertex.
    /// </summary>
    internal static (int Vertices, int Indices) PlaceFacing(ReadOnlySpan<float> f, SourceMesh mesh, in Eye eye, bool backFaces,
        Span<PlacedVertex> into, Span<ushort> indicesInto, int rebase, Span<int> slots)
    {
        // The plan's floats: the model matrix by columns, then the normal matrix by rows with "unlit"
        // in the first row's w, then the colour. The normal matrix's rows are the columns of the
        // model's inverse, which is what takes the eye into the mesh's axes.
        var c0 = new Vector3(f[0], f[1], f[2]);
        var c1 = new Vector3(f[4], f[5], f[6]);
        var c2 = new Vector3(f[8], f[9], f[10]);
        var c3 = new Vector3(f[12], f[13], f[14]);
        var r0 = new Vector3(f[16], f[17], f[18]);
        var r1 = new Vector3(f[20], f[21], f[22]);
        var r2 = new Vector3(f[24], f[25], f[26]);
        bool unlit = f[19] > 0.5f;
        uint color = (uint)(f[28] * 255f + 0.5f) | (uint)(f[29] * 255f + 0.5f) << 8 | (uint)(f[30] * 255f + 0.5f) << 16 | (uint)(f[31] * 255f + 0.5f) << 24;

        // A mirroring matrix turns the winding over, and the renderer culls by winding.
        float det = Vector3.Dot(c0, Vector3.Cross(c1, c2));
        float side = (backFaces ? -1f : 1f) * MathF.Sign(det);
        var toward = eye.Orthographic ? -eye.Forward : eye.Position - c3;
        var local = r0 * toward.X + r1 * toward.Y + r2 * toward.Z;

        slots.Fill(-1);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        var faces = mesh.Faces;
        int placed = 0, written = 0;
        for (int t = 0; t < faces.Length; t++)
        {
            var sight = eye.Orthographic ? local : local - positions[indices[t * 3]];
            float facing = side * Vector3.Dot(faces[t], sight);
            // Turned away, or seen edge-on to within rounding: skip it.
            if (facing <= 0f || facing * facing <= 1e-10f * faces[t].LengthSquared() * sight.LengthSquared()) continue;
            for (int corner = 0; corner < 3; corner++)
            {
                int i = indices[t * 3 + corner];
                int slot = slots[i];
                if (slot < 0)
                {
                    slot = slots[i] = placed++;
                    var p = positions[i];
                    ref var v = ref into[slot];
                    v.Position = c0 * p.X + c1 * p.Y + c2 * p.Z + c3;
                    v.Color = color;
                    if (unlit) v.Normal = UnlitNormal; // outlines and effects take no light
                    else
                    {
                        var n = normals[i];
                        var turned = new Vector3(Vector3.Dot(r0, n), Vector3.Dot(r1, n), Vector3.Dot(r2, n));
                        float length = turned.Length();
                        v.Normal = PackNormal(length > 1e-12f ? turned / length : Vector3.UnitY);
                    }
                }
                indicesInto[written++] = (ushort)(slot + rebase);
            }
        }
        return (placed, written);
    }

    // "Unlit" is the fourth byte at its largest (1.0 once normalised).
    private const uint UnlitNormal = 127u << 24;

    /// <summary>A unit normal as four signed bytes (x, y, z, 0), as GL reads a normalised byte vector.</summary>
    internal static uint PackNormal(Vector3 n) =>
        (uint)(byte)(sbyte)MathF.Round(n.X * 127f) | (uint)(byte)(sbyte)MathF.Round(n.Y * 127f) << 8 | (uint)(byte)(sbyte)MathF.Round(n.Z * 127f) << 16;

    // The CPU side of a mesh, copied once: raylib keeps it after upload, but reading it through
    // pointers every frame would be slower than arrays.
    private SourceMesh Source(int id, PrimitiveMeshes meshes)
    {
        if (_sources.TryGetValue(id, out var known)) return known;
        var mesh = meshes[id];
        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            positions[i] = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            normals[i] = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
        }
        ushort[] indices;
        if (mesh.Indices != null)
        {
            indices = new ushort[mesh.TriangleCount * 3];
            for (int i = 0; i < indices.Length; i++) indices[i] = mesh.Indices[i];
        }
        else
        {
            indices = new ushort[mesh.VertexCount];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)i;
        }
        var source = new SourceMesh(positions, normals, indices);
        _sources[id] = source;
        return source;
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(vertices, _vertices.Length * 2));
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    // Buffers for the whole pass, grown by doubling, so a steady scene uploads without reallocating.
    private void Upload()
    {
        Rlgl.EnableVertexArray(_vao);
        int vertexBytes = _vertexCount * sizeof(PlacedVertex);
        if (vertexBytes > _vertexCapacity)
        {
            if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
            _vertexCapacity = Math.Max(vertexBytes, _vertexCapacity * 2);
            _vertexBuffer = Rlgl.LoadVertexBuffer(null, _vertexCapacity, true);
        }
        int indexBytes = _indexCount * sizeof(ushort);
        if (indexBytes > _indexCapacity)
        {
            if (_indexBuffer != 0) Rlgl.UnloadVertexBuffer(_indexBuffer);
            _indexCapacity = Math.Max(indexBytes, _indexCapacity * 2);
            _indexBuffer = Rlgl.LoadVertexBufferElement(null, _indexCapacity, true);
        }
        fixed (PlacedVertex* v = _vertices) Rlgl.UpdateVertexBuffer(_vertexBuffer, v, vertexBytes, 0);
        fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(_indexBuffer, i, indexBytes, 0);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
        if (_indexBuffer != 0) Rlgl.UnloadVertexBuffer(_indexBuffer);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        foreach (var variant in new[] { _rimShader, _flatShader })
            if (variant.Id != 0 && variant.Id != _shader.Id) Raylib.UnloadShader(variant);
        if (IsReady) Raylib.UnloadShader(_shader);
    }
}
