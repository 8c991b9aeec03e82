using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>One shape waiting for the end of its camera pass, with the mesh id of its detail level (its
/// outline's hull uses the same: a coarser polygon would cut into the rim between its corners).</summary>
internal readonly record struct SolidDraw(int Mesh, Matrix4x4 LocalToWorld, Engine.Color Color, bool Unlit,
    float OutlineWidth, Engine.Color OutlineColor)
{
    public bool Opaque => RaylibGraphics.ToRaylib(Color).A == 255;
}

/// <summary>
/// A stretch of consecutive instances of one mesh, drawn in one call. <see cref="Outline"/> runs are
/// inverted hulls (front faces culled); <see cref="Flat"/> runs test depth without writing it.
/// </summary>
internal readonly record struct SolidRun(int Mesh, int First, int Count, bool Outline, bool Flat);

/// <summary>
/// Turns a camera pass's shapes into per-instance data and the few instanced draws that show them.
/// Flat shapes (floors, shadows, markers, particles) come first, in the order they were drawn, since
/// most of them blend; each outlined one is preceded by its grown copy. Then opaque solids go by mesh
/// (depth sorts them out), all of their outlines after them; see-through solids follow in the order
/// they were drawn. Needs no GL.
/// </summary>
internal sealed class SolidPlan
{
    // Per instance: model matrix (4 columns), the normal matrix's rows with "unlit" in the first
    // row's w, and the colour; the shader's attribute layout follows this.
    public const int FloatsPerInstance = 16 + 12 + 4;
    public const int Stride = FloatsPerInstance * sizeof(float);
    public const int NormalOffset = 16 * sizeof(float);
    public const int ColorOffset = 28 * sizeof(float);

    /// <summary>A flat shape's outline lies this far below it, so the shape covers all but its rim.</summary>
    public const float FlatOutlineDrop = 0.01f;

    private float[] _data = new float[FloatsPerInstance * 64];
    private long[] _keys = new long[64];
    private int[] _order = new int[64];

    public List<SolidRun> Runs { get; } = new();
    public int InstanceCount { get; private set; }
    public ReadOnlySpan<float> Data => _data.AsSpan(0, InstanceCount * FloatsPerInstance);

    public void Build(List<SolidDraw> flats, List<SolidDraw> solids)
    {
        Runs.Clear();
        InstanceCount = 0;
        foreach (var d in flats)
        {
            if (d.OutlineWidth > 0f)
                Add(d.Mesh, RaylibGraphics.GrowBy(d.LocalToWorld, d.OutlineWidth) * Matrix4x4.CreateTranslation(0f, -FlatOutlineDrop, 0f),
                    d.OutlineColor, unlit: true, outline: false, flat: true);
            Add(d.Mesh, d.LocalToWorld, d.Color, d.Unlit, outline: false, flat: true);
        }

        // Opaque solids by mesh: sort their indices by mesh id, shapes first, then all their outlines.
        int opaque = SortOpaque(solids, outlines: false);
        for (int i = 0; i < opaque; i++) AddShape(solids[_order[i]]);
        int hulls = SortOpaque(solids, outlines: true);
        for (int i = 0; i < hulls; i++) AddOutline(solids[_order[i]]);

        // See-through ones: each stretch of one mesh shows its shapes, then their outlines.
        for (int i = 0; i < solids.Count;)
        {
            if (solids[i].Opaque) { i++; continue; }
            int end = i;
            while (end < solids.Count && !solids[end].Opaque && solids[end].Mesh == solids[i].Mesh) end++;
            for (int k = i; k < end; k++) AddShape(solids[k]);
            for (int k = i; k < end; k++) if (solids[k].OutlineWidth > 0f) AddOutline(solids[k]);
            i = end;
        }
    }

    // The key carries the index too, so shapes of one mesh keep the order they were drawn in.
    private int SortOpaque(List<SolidDraw> solids, bool outlines)
    {
        int count = solids.Count;
        if (_keys.Length < count)
        {
            _keys = new long[count * 2];
            _order = new int[count * 2];
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var d = solids[i];
            if (!d.Opaque || (outlines && d.OutlineWidth <= 0f)) continue;
            _keys[n++] = (long)d.Mesh * count + i;
        }
        _keys.AsSpan(0, n).Sort();
        for (int k = 0; k < n; k++) _order[k] = (int)(_keys[k] % count);
        return n;
    }

    private void AddShape(in SolidDraw d) => Add(d.Mesh, d.LocalToWorld, d.Color, d.Unlit, outline: false, flat: false);

    // The inverted hull: a slightly grown copy with its front faces culled shows only as a rim.
    private void AddOutline(in SolidDraw d) =>
        Add(d.Mesh, RaylibGraphics.GrowBy(d.LocalToWorld, d.OutlineWidth), d.OutlineColor, unlit: true, outline: true, flat: false);

    private void Add(int mesh, in Matrix4x4 engine, Engine.Color color, bool unlit, bool outline, bool flat)
    {
        if (Runs.Count > 0 && Runs[^1] is var last && last.Mesh == mesh && last.Outline == outline && last.Flat == flat)
            Runs[^1] = last with { Count = last.Count + 1 };
        else
            Runs.Add(new SolidRun(mesh, InstanceCount, 1, outline, flat));

        int at = InstanceCount * FloatsPerInstance;
        if (at + FloatsPerInstance > _data.Length) Array.Resize(ref _data, _data.Length * 2);
        InstanceCount++;
        Write(_data.AsSpan(at, FloatsPerInstance), engine, color, unlit);
    }

    /// <summary>
    /// One instance's floats. The mirrored row-vector matrix laid out row by row is exactly the
    /// column-major column-vector matrix GL reads; the normal matrix (inverse transpose of the
    /// model) is then the mirrored matrix's inverse, read by rows.
    /// </summary>
    internal static void Write(Span<float> to, in Matrix4x4 engine, Engine.Color color, bool unlit)
    {
        var m = RaylibGraphics.MirrorZ(engine);
        to[0] = m.M11; to[1] = m.M12; to[2] = m.M13; to[3] = m.M14;
        to[4] = m.M21; to[5] = m.M22; to[6] = m.M23; to[7] = m.M24;
        to[8] = m.M31; to[9] = m.M32; to[10] = m.M33; to[11] = m.M34;
        to[12] = m.M41; to[13] = m.M42; to[14] = m.M43; to[15] = m.M44;
        // A shape scaled to nothing covers no pixels; any normal will do.
        if (!Matrix4x4.Invert(m, out var n)) n = Matrix4x4.Identity;
        to[16] = n.M11; to[17] = n.M12; to[18] = n.M13; to[19] = unlit ? 1f : 0f;
        to[20] = n.M21; to[21] = n.M22; to[22] = n.M23; to[23] = 0f;
        to[24] = n.M31; to[25] = n.M32; to[26] = n.M33; to[27] = 0f;
        // Through bytes, as raylib's own colour uniform goes, so the shades match the one-by-one path.
        var c = RaylibGraphics.ToRaylib(color);
        to[28] = c.R / 255f; to[29] = c.G / 255f; to[30] = c.B / 255f; to[31] = c.A / 255f;
    }
}
