using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// Shrinks a row that runs leftwards from an anchored parent (the buffs beside the potion) when a large
/// interface size would push it past the screen's left edge: <see cref="reachUnits"/> is how far it
/// reaches left of the parent at scale 1, <see cref="inset"/> the parent's distance from the right edge.
/// It shrinks toward its near end, <see cref="nearUnits"/> left of the parent, which stays where it is:
/// shrunk about the parent's middle, the first buff slid under the potion.
/// </summary>
internal sealed class FitInRow : Component, ILateUpdate
{
    private const float EdgeMargin = 8f;

    public float reachUnits;
    /// <summary>How far left of the parent the row begins (the first buff's right edge), at scale 1.</summary>
    public float nearUnits;
    public float inset;
    private UIRoot? _root;

    protected override void Awake() => _root = GetComponentInParent<UIRoot>();

    public void LateUpdate()
    {
        if (_root == null || reachUnits <= 0f) return;
        float s = Settings.InterfaceScaleFactor;
        // In the parent's units, which the interface size already scales.
        float room = (_root.Size.X - inset * s - EdgeMargin) / s;
        float near = Math.Clamp(nearUnits, 0f, reachUnits);
        float k = Scale(room - near, reachUnits - near);
        if (Transform.LocalScale.X != k) Transform.LocalScale = new Vector3(k, k, 1f);
        var at = new Vector3(-near * (1f - k), 0f, Transform.LocalPosition.Z);
        if (Transform.LocalPosition != at) Transform.LocalPosition = at;
    }

    /// <summary>The row's own scale that keeps <paramref name="reach"/> units within <paramref name="room"/>; never above 1.</summary>
    internal static float Scale(float room, float reach) => reach <= room || reach <= 0f ? 1f : MathF.Max(0.1f, room / reach);
}
