using System.Numerics;

namespace Engine;

/// <summary>
/// Folds a run's state into one number (FNV-1a over the exact bits), so two runs can be compared frame
/// by frame: floats go in bit for bit, so any drift at all shows.
/// </summary>
public struct StateHasher
{
    private ulong _h;

    public StateHasher() => _h = 14695981039346656037UL;

    public readonly ulong Value => _h;

    public void Add(ulong v)
    {
        for (int i = 0; i < 8; i++, v >>= 8) _h = (_h ^ (v & 0xFF)) * 1099511628211UL;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(double v) => Add((ulong)BitConverter.DoubleToInt64Bits(v));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>
    /// The engine's share of a world's state: the clock, the random source, and the place of every
    /// live object in the tree, in tree order.
    /// </summary>
    public void AddWorld(World world)
    {
        Add(world.Time.FrameCount);
        Add(world.Time.GameTimeExact);
        Add(world.Random.StateHash());
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) AddTree(roots[i]);
    }

    private void AddTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        Add(obj.ActiveSelf);
        if (!obj.ActiveSelf) return;
        Add(obj.Transform.Position);
        Add(obj.Transform.Rotation);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) AddTree(children[i].SceneObject);
    }
}
