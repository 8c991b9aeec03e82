using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// Shrinks a row that runs leftwards from an anchored parent (the buffs beside the potion) when a large
/// interface size would push it past the screen's left edge: <see cref="reachUnits"/> is how far it
/// reaches left of the parent at scale 1, <see cref="inset"/> the parent's distance from the right edge.
/// It shrinks toward the parent, so the row keeps its place on the band.
/// </summary>
internal sealed class FitInRow : Component, ILateUpdate
{
    private const float EdgeMargin = 8f;

    public float reachUnits;
    public float inset;
    private UIRoot? _root;

    protected override void Awake() => _root = GetComponentInParent<UIRoot>();

    public void LateUpdate()
    {
        if (_root == null || reachUnits <= 0f) return;
        float s = Settings.InterfaceScaleFactor;
        float room = _root.Size.X - inset * s - EdgeMargin;
        float k = Scale(room, reachUnits * s);
        if (Transform.LocalScale.X != k) Transform.LocalScale = new Vector3(k, k, 1f);
    }

    /// <summary>The row's own scale that keeps <paramref name="reach"/> units within <paramref name="room"/>; never above 1.</summary>
    internal static float Scale(float room, float reach) => reach <= room || reach <= 0f ? 1f : MathF.Max(0.1f, room / reach);
}
