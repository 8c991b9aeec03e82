using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The GPU meshes of the engine's primitives, each unit-sized and centred on its origin, built once.
/// Rings depend on their inner diameter and are built on first use per (rounded) diameter.
/// Every shape here is symmetric in Z, which is what lets the backend mirror Z without re-winding.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _fixed = new Mesh[(int)PrimitiveMesh.Ring + 1];
    private readonly Dictionary<int, Mesh> _rings = new();

    public PrimitiveMeshes()
    {
        _fixed[(int)PrimitiveMesh.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _fixed[(int)PrimitiveMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _fixed[(int)PrimitiveMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _fixed[(int)PrimitiveMesh.Capsule] = BuildCapsule(rings: 8, slices: 24);
        _fixed[(int)PrimitiveMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _fixed[(int)PrimitiveMesh.Disc] = BuildRing(0f, 40);
    }

    /// <summary>raylib's cylinder stands on its base; ours is centred like every other primitive.</summary>
    public static Matrix4x4 LocalOffset(PrimitiveMesh kind) =>
        kind == PrimitiveMesh.Cylinder ? Matrix4x4.CreateTranslation(0f, -0.5f, 0f) : Matrix4x4.Identity;

    public static bool IsFlat(PrimitiveMesh kind) => kind is PrimitiveMesh.Plane or PrimitiveMesh.Disc or PrimitiveMesh.Ring;

    /// <summary>The mesh of a shape; only a ring reads its material ("_Inner").</summary>
    public Mesh Get(PrimitiveMesh kind, Material? material)
    {
        if (kind != PrimitiveMesh.Ring) return _fixed[(int)kind];
        float inner = Math.Clamp(material?.GetFloat("_Inner", 0.8f) ?? 0.8f, 0f, 0.99f);
        int key = (int)MathF.Round(inner * 100f);
        if (!_rings.TryGetValue(key, out var mesh)) _rings[key] = mesh = BuildRing(key / 100f, 48);
        return mesh;
    }

    // A sphere split at its equator with the halves 1 apart: diameter 1, height 2.
    private static Mesh BuildCapsule(int rings, int slices)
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
        var tris = new List<int>();
        int rows = 2 * (rings + 1), stride = slices + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int j = 0; j < slices; j++)
            {
                int a = r * stride + j, b = a + 1, c = a + stride, d = c + 1;
                tris.AddRange([a, b, c, b, d, c]);
            }
        return Upload(positions, normals, tris);
    }

    // A flat annulus in the XZ plane facing up; an inner diameter of 0 makes a disc.
    private static Mesh BuildRing(float innerDiameter, int slices)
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
        var tris = new List<int>();
        for (int j = 0; j < slices; j++)
        {
            int a = 2 * j, b = a + 1, c = a + 2, d = a + 3;
            tris.AddRange([a, b, c, b, d, c]);
        }
        return Upload(positions, normals, tris);
    }

    // Winding is fixed up from the normals, so the builders need not get it right by hand; triangles
    // that collapse at a pole are dropped.
    private static Mesh Upload(List<Vector3> positions, List<Vector3> normals, List<int> tris)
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
        var mesh = new Mesh { VertexCount = positions.Count, TriangleCount = kept.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++) { v[i] = positions[i]; n[i] = normals[i]; uv[i] = Vector2.Zero; }
        for (int i = 0; i < kept.Count; i++) idx[i] = (ushort)kept[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _fixed) Raylib.UnloadMesh(m);
        foreach (var m in _rings.Values) Raylib.UnloadMesh(m);
        _rings.Clear();
    }
}
