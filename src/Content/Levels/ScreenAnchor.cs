using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// Keeps a widget at a point of the screen's edge whatever the window's width: <see cref="anchor"/> runs
/// from −1 to 1 across and up the screen, <see cref="offset"/> is in interface units from there.
/// </summary>
internal sealed class ScreenAnchor : Component, ILateUpdate
{
    public Vector2 anchor;
    public Vector2 offset;
    private UIRoot? _root;

    protected override void Awake() => _root = GetComponentInParent<UIRoot>();

    public void LateUpdate()
    {
        if (_root == null) return;
        var half = _root.Size * 0.5f;
        Transform.LocalPosition = new Vector3(anchor.X * half.X + offset.X, anchor.Y * half.Y + offset.Y, 0f);
    }
}
