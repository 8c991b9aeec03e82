using System.Numerics;
using Engine;

/// <summary>
/// A pointer at the screen's edge toward the open exit while the exit is out of the picture: after the
/// last kill the way out may lie above the top of the screen, and the level would show nothing of it.
/// The object it sits on is moved along the edge and turned so that its "up" points at the exit.
/// </summary>
public sealed class ExitArrow : Component, ILateUpdate
{
    /// <summary>Interface units between the pointer's middle and the screen's edge.</summary>
    public float edgeInset = 90f;
    /// <summary>The same at the top, kept below the level label, the health and the progress pips.</summary>
    public float topInset = 230f;
    /// <summary>What is shown and hidden (a child, so that this component keeps running).</summary>
    public SceneObject? visual;
    public UICamera? uiCamera;
    private UIRoot? _root;

    /// <summary>True while the pointer shows (for tests).</summary>
    public bool Shown => visual is { ActiveSelf: true };

    protected override void Awake() => _root = GetComponentInParent<UIRoot>();

    public void LateUpdate()
    {
        bool show = Place();
        if (visual != null && visual.ActiveSelf != show) visual.SetActive(show);
    }

    private bool Place()
    {
        var cam = Camera.Main;
        var hero = GameController.instance?.MyPlayer;
        if (_root == null || cam == null || hero == null || hero.IsKilled) return false;
        if (WorldController.instance?.nextLevelTriggerObj is not { ActiveInHierarchy: true } pad) return false;
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0f || h <= 0f) return false;
        float ppu = _root.PixelsPerUnit(h);
        // Interface units from the screen's middle, up positive.
        var s = cam.WorldToScreenPoint(pad.Transform.Position);
        var exit = new Vector2(s.X - w * 0.5f, s.Y - h * 0.5f) / ppu;
        var half = new Vector2(w, h) * 0.5f / ppu;
        float innerX = half.X - edgeInset, innerUp = half.Y - topInset, innerDown = half.Y - edgeInset;
        if (innerX <= 0f || innerUp <= 0f || innerDown <= 0f) return false;
        // Seen on screen (with the pointer's own room to spare): nothing to point at.
        if (MathF.Abs(exit.X) <= half.X - edgeInset * 0.5f && MathF.Abs(exit.Y) <= half.Y - edgeInset * 0.5f) return false;
        float len = exit.Length();
        if (len < 1e-3f) return false;
        var dir = exit / len;
        // Out from the middle along the way to the exit until the inset edge.
        float innerY = dir.Y > 0f ? innerUp : innerDown;
        float t = MathF.Min(dir.X != 0f ? innerX / MathF.Abs(dir.X) : float.MaxValue, dir.Y != 0f ? innerY / MathF.Abs(dir.Y) : float.MaxValue);
        var at = dir * t;
        Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dir.Y, dir.X) - MathF.PI * 0.5f);
        return true;
    }
}
