using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The GPU meshes of the engine's primitives, each unit-sized, centred on its origin and indexed, built
/// once. Round shapes come in detail levels: a shape a few pixels wide gets a few dozen triangles, one
/// filling the screen the full count, so that a crowd costs what it shows. Meshes are known by an id
/// (<see cref="Select"/>); rings depend on their inner diameter and are built on first use.
/// Every shape here is symmetric in Z, which is what lets the backend mirror Z without re-winding.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    // Slices around a round shape at each level of detail; the last is the full look. Five sides keep
    // within the tolerance up to about 8 pixels across, where a figure's arms and legs are (a vertex on
    // +X, so an odd count is still symmetric in Z).
    private static readonly int[] s_roundSlices = { 5, 6, 8, 12, 16, 24 };
    private static readonly int[] s_discSlices = { 12, 16, 24, 32, 40 };
    private static readonly int[] s_ringSlices = { 12, 16, 24, 32, 48 };
    private static readonly int RingLevels = s_ringSlices.Length;

    /// <summary>
    /// Largest gap, in pixels, between a round outline and its polygon that may show. The software
    /// renderer pays for every vertex and triangle on the game's own thread, so detail is bought only
    /// where it shows: a figure's 20-pixel body gets 8 sides, a shape filling a quarter of the screen 24.
    /// </summary>
    private const float ToleratedPixels = 0.8f;

    /// <summary>
    /// Widest sphere or capsule, in pixels, whose rounded ends may be drawn in one step from pole to
    /// equator: a quarter circle cut by one chord misses it by r (1 - cos 45 degrees). A figure's hands
    /// and forearms are this small, and they are a fifth of a crowd's triangles.
    /// </summary>
    internal static readonly float TinyDiameter = 2f * ToleratedPixels / (1f - MathF.Cos(MathF.PI / 4f));

    private readonly List<Mesh> _meshes = new();
    private readonly int _box, _plane;
    private readonly int[] _sphere = new int[s_roundSlices.Length], _cylinder = new int[s_roundSlices.Length],
        _capsule = new int[s_roundSlices.Length], _disc = new int[s_discSlices.Length];
    private readonly Dictionary<int, int> _rings = new();
    private int _tinySphere = -1, _tinyCapsule = -1;

    public PrimitiveMeshes()
    {
        _box = Add(Raylib.GenMeshCube(1f, 1f, 1f));
        _plane = Add(Raylib.GenMeshPlane(1f, 1f, 1, 1));
        // Round shapes are built at the first draw that needs their level, so start-up builds none.
        foreach (var levels in new[] { _sphere, _cylinder, _capsule, _disc }) Array.Fill(levels, -1);
    }

    public Mesh this[int id] => _meshes[id];

    public static bool IsFlat(PrimitiveMesh kind) => kind is PrimitiveMesh.Plane or PrimitiveMesh.Disc or PrimitiveMesh.Ring;

    /// <summary>
    /// The mesh id for a shape about <paramref name="pixelDiameter"/> pixels across its round side. Only
    /// a ring reads its material ("_Inner").
    /// </summary>
    public int Select(PrimitiveMesh kind, Material? material, float pixelDiameter)
    {
        switch (kind)
        {
            case PrimitiveMesh.Box: return _box;
            case PrimitiveMesh.Plane: return _plane;
            case PrimitiveMesh.Ring: return Ring(material, LevelFor(pixelDiameter, s_ringSlices));
        }
        if (kind is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule && pixelDiameter <= TinyDiameter)
        {
            ref int tiny = ref kind == PrimitiveMesh.Sphere ? ref _tinySphere : ref _tinyCapsule;
            if (tiny < 0) tiny = Add(Upload(TinyGeometry(kind)));
            return tiny;
        }
        int level = LevelFor(pixelDiameter, kind == PrimitiveMesh.Disc ? s_discSlices : s_roundSlices);
        var levels = kind switch
        {
            PrimitiveMesh.Sphere => _sphere,
            PrimitiveMesh.Cylinder => _cylinder,
            PrimitiveMesh.Capsule => _capsule,
            _ => _disc,
        };
        if (levels[level] < 0) levels[level] = Add(Build(kind, level));
        return levels[level];
    }

    /// <summary>The coarsest level whose polygon stays within <see cref="ToleratedPixels"/> of the circle.</summary>
    internal static int LevelFor(float pixelDiameter, int[] slices)
    {
        float r = pixelDiameter / 2f;
        if (!(r > ToleratedPixels)) return 0;
        // A polygon of n sides misses its circle by r (1 - cos(pi / n)) at the middle of each side.
        float needed = MathF.PI / MathF.Acos(1f - ToleratedPixels / r);
        for (int level = 0; level < slices.Length; level++)
            if (slices[level] >= needed) return level;
        return slices.Length - 1;
    }

    private static Mesh Build(PrimitiveMesh kind, int level) => Upload(Geometry(kind, level));

    /// <summary>How many detail levels a round shape has.</summary>
    internal static int LevelCount(PrimitiveMesh kind) => kind == PrimitiveMesh.Disc ? s_discSlices.Length : s_roundSlices.Length;

    /// <summary>The triangles of a round shape's detail level, before they go to the GPU.</summary>
    internal static MeshData Geometry(PrimitiveMesh kind, int level)
    {
        int slices = s_roundSlices[level];
        // Rings step through latitude as finely as the slices through longitude, so the outline seen
        // from the side is no coarser, and no finer, than the one seen from above.
        return kind switch
        {
            PrimitiveMesh.Sphere => BuildSphere(RingsFor(slices, MathF.PI), slices),
            PrimitiveMesh.Cylinder => BuildCylinder(slices),
            PrimitiveMesh.Capsule => BuildCapsule(RingsFor(slices, MathF.PI / 2f), slices),
            _ => BuildRing(0f, s_discSlices[level]),
        };
    }

    /// <summary>The coarsest level's slices with one ring from each pole to the equator.</summary>
    internal static MeshData TinyGeometry(PrimitiveMesh kind) =>
        kind == PrimitiveMesh.Sphere ? BuildSphere(2, s_roundSlices[0]) : BuildCapsule(1, s_roundSlices[0]);

    /// <summary>Rings across an arc of <paramref name="arc"/> radians, each step no wider than a slice's.</summary>
    internal static int RingsFor(int slices, float arc) => Math.Max(2, (int)MathF.Ceiling(arc / (MathF.Tau / slices) - 1e-4f));

    private int Ring(Material? material, int level)
    {
        float inner = Math.Clamp(material?.GetFloat("_Inner", 0.8f) ?? 0.8f, 0f, 0.99f);
        int key = (int)MathF.Round(inner * 100f) * RingLevels + level;
        if (!_rings.TryGetValue(key, out int id)) _rings[key] = id = Add(Upload(BuildRing(key / RingLevels / 100f, s_ringSlices[level])));
        return id;
    }

    private int Add(Mesh mesh)
    {
        _meshes.Add(mesh);
        return _meshes.Count - 1;
    }

    internal static MeshData BuildSphere(int rings, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int i = 0; i <= rings; i++)
        {
            float lat = i / (float)rings * MathF.PI;
            for (int j = 0; j <= slices; j++)
            {
                float lon = j / (float)slices * MathF.Tau;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                positions.Add(n * 0.5f);
                normals.Add(n);
            }
        }
        return Finish(positions, normals, Grid(rings + 1, slices));
    }

    // A sphere split at its equator with the halves 1 apart: diameter 1, height 2.
    internal static MeshData BuildCapsule(int rings, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int half = 0; half < 2; half++)
            for (int i = 0; i <= rings; i++)
            {
                float lat = (half + i / (float)rings) * MathF.PI / 2f; // 0 at the top pole
                float y = half == 0 ? 0.5f : -0.5f;
                for (int j = 0; j <= slices; j++)
                {
                    float lon = j / (float)slices * MathF.Tau;
                    var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                    positions.Add(n * 0.5f + new Vector3(0, y, 0));
                    normals.Add(n);
                }
            }
        return Finish(positions, normals, Grid(2 * (rings + 1), slices));
    }

    // Diameter 1, height 1, centred; the side shades round, the caps flat.
    internal static MeshData BuildCylinder(int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int j = 0; j <= slices; j++)
        {
            float lon = j / (float)slices * MathF.Tau;
            var n = new Vector3(MathF.Cos(lon), 0f, MathF.Sin(lon));
            positions.Add(n * 0.5f + new Vector3(0, 0.5f, 0));
            positions.Add(n * 0.5f - new Vector3(0, 0.5f, 0));
            normals.Add(n);
            normals.Add(n);
        }
        var tris = Grid(2, slices, rowStride: 1, columnStride: 2);
        foreach (float y in new[] { 0.5f, -0.5f })
        {
            int centre = positions.Count;
            var up = new Vector3(0, MathF.Sign(y), 0);
            positions.Add(new Vector3(0, y, 0));
            normals.Add(up);
            for (int j = 0; j <= slices; j++)
            {
                float lon = j / (float)slices * MathF.Tau;
                positions.Add(new Vector3(MathF.Cos(lon) * 0.5f, y, MathF.Sin(lon) * 0.5f));
                normals.Add(up);
            }
            for (int j = 0; j < slices; j++) tris.AddRange([centre, centre + 1 + j, centre + 2 + j]);
        }
        return Finish(positions, normals, tris);
    }

    // A flat annulus in the XZ plane facing up; an inner diameter of 0 makes a disc.
    internal static MeshData BuildRing(float innerDiameter, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        float ri = innerDiameter / 2f, ro = 0.5f;
        for (int j = 0; j <= slices; j++)
        {
            float lon = j / (float)slices * MathF.Tau;
            var dir = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
            positions.Add(dir * ri);
            positions.Add(dir * ro);
            normals.Add(Vector3.UnitY);
            normals.Add(Vector3.UnitY);
        }
        return Finish(positions, normals, Grid(2, slices, rowStride: 1, columnStride: 2));
    }

    // Two triangles between each pair of neighbouring vertices of consecutive rows.
    private static List<int> Grid(int rows, int slices, int rowStride = -1, int columnStride = 1)
    {
        if (rowStride < 0) rowStride = slices + 1;
        var tris = new List<int>();
        for (int r = 0; r < rows - 1; r++)
            for (int j = 0; j < slices; j++)
            {
                int a = r * rowStride + j * columnStride, b = a + columnStride, c = a + rowStride, d = c + columnStride;
                tris.AddRange([a, b, c, b, d, c]);
            }
        return tris;
    }

    // Winding is fixed up from the normals, so the builders need not get it right by hand; triangles
    // that collapse at a pole are dropped.
    private static MeshData Finish(List<Vector3> positions, List<Vector3> normals, List<int> tris)
    {
        var kept = new List<int>(tris.Count);
        for (int t = 0; t < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-12f) continue;
            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            kept.AddRange([a, b, c]);
        }
        return Weld(positions, normals, kept);
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.Positions.Count, TriangleCount = data.Indices.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++) { v[i] = data.Positions[i]; n[i] = data.Normals[i]; uv[i] = Vector2.Zero; }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = (ushort)data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// One vertex for each place and normal the triangles use. The builders lay out grids, which repeat
    /// a pole once per slice and the seam twice; every copy costs the renderer a vertex to shade, and a
    /// small sphere is half copies. Vertices closer than rounding count as one; unused ones are dropped.
    /// </summary>
    internal static MeshData Weld(List<Vector3> positions, List<Vector3> normals, List<int> tris)
    {
        const float Grid = 1e4f;
        static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * Grid), (int)MathF.Round(v.Y * Grid), (int)MathF.Round(v.Z * Grid));
        var known = new Dictionary<((int, int, int), (int, int, int)), int>();
        var outPositions = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var indices = new List<int>(tris.Count);
        foreach (int i in tris)
        {
            var key = (Key(positions[i]), Key(normals[i]));
            if (!known.TryGetValue(key, out int at))
            {
                known[key] = at = outPositions.Count;
                outPositions.Add(positions[i]);
                outNormals.Add(normals[i]);
            }
            indices.Add(at);
        }
        return new MeshData(outPositions, outNormals, indices);
    }

    /// <summary>A mesh on the CPU: vertices, their normals and three indices a triangle, wound outward.</summary>
    internal sealed record MeshData(List<Vector3> Positions, List<Vector3> Normals, List<int> Indices);

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
        _rings.Clear();
    }
}
