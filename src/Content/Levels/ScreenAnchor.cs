using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// Keeps a widget at a point of the screen's edge whatever the window's width: <see cref="anchor"/> runs
/// from −1 to 1 across and up the screen, <see cref="offset"/> is in interface units from there. The
/// widget grows with the interface size of the settings; its offset from the anchor grows with it, so
/// a larger interface stays at the edges and leaves the middle of the screen to the play.
/// </summary>
internal sealed class ScreenAnchor : Component, ILateUpdate
{
    public Vector2 anchor;
    public Vector2 offset;
    private UIRoot? _root;
    private ScreenAnchor? _outer;

    protected override void Awake()
    {
        _root = GetComponentInParent<UIRoot>();
        _outer = Transform.Parent?.SceneObject.GetComponentInParent<ScreenAnchor>();
    }

    // A widget switched on during a frame's updates is drawn that frame, before its first late update:
    // placed now, it does not show for one frame wherever it was built (the middle of the screen).
    protected override void OnEnable() => LateUpdate();

    public void LateUpdate()
    {
        if (_root == null) return;
        var half = _root.Size * 0.5f;
        if (_outer != null)
        {
            // Inside an anchored strip, which is scaled already: the edge is measured in its units.
            float outer = _outer.Transform.LocalScale.X;
            Transform.LocalPosition = new Vector3(anchor.X * half.X / outer + offset.X, anchor.Y * half.Y / outer + offset.Y, 0f);
            return;
        }
        float s = Settings.InterfaceScaleFactor;
        Transform.LocalScale = new Vector3(s, s, 1f);
        Transform.LocalPosition = new Vector3(Place(anchor.X, offset.X, half.X, s), Place(anchor.Y, offset.Y, half.Y, s), 0f);
    }

    /// <summary>One axis: the offset from the anchor grows with the widget, so widgets stacked from one edge keep clear of each other.</summary>
    internal static float Place(float anchor, float offset, float half, float scale) => anchor * half + offset * scale;
}
