using System.Numerics;
using Engine;

/// <summary>
/// A pointer at the play area's edge toward the open exit while the exit is out of the picture (off
/// the screen, or behind a band of the interface): after the last kill the way out may lie beyond the
/// top of the view, and the level would show nothing of it. The object it sits on is moved along the
/// edge of the play area (<see cref="PlayArea"/>), slid aside where the hero stands there, and turned
/// so that its "up" points at the exit.
/// </summary>
public sealed class ExitArrow : Component, ILateUpdate
{
    /// <summary>Interface units between the pointer's middle and the play area's edge.</summary>
    public float edgeInset = 70f;
    /// <summary>Interface units from the pointer's middle that the hero's figure is kept out of.</summary>
    public float clearance = 56f;
    /// <summary>What is shown and hidden (a child, so that this component keeps running).</summary>
    public SceneObject? visual;
    public UICamera? uiCamera;
    private UIRoot? _root;

    /// <summary>World units the hero's figure takes up from the floor: half its width (the ring under it), and its height with the health bar over it.</summary>
    private const float HeroHalfWidth = 1.3f, HeroHeight = 3.3f;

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
        // Everything below in interface units from the screen's middle, up positive.
        Vector2 Units(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X - w * 0.5f, s.Y - h * 0.5f) / ppu;
        }
        var area = PlayArea.ScreenRect(w, h);
        var min = new Vector2(area.X - w * 0.5f, area.Y - h * 0.5f) / ppu;
        var max = new Vector2(area.XMax - w * 0.5f, area.YMax - h * 0.5f) / ppu;
        var exit = Units(pad.Transform.Position);
        // In the play area (with the pointer's own room to spare): nothing to point at.
        float seen = edgeInset * 0.5f;
        if (exit.X >= min.X + seen && exit.X <= max.X - seen && exit.Y >= min.Y + seen && exit.Y <= max.Y - seen) return false;
        var lo = min + new Vector2(edgeInset);
        var hi = max - new Vector2(edgeInset);
        if (lo.X >= hi.X || lo.Y >= hi.Y) return false;
        var middle = (lo + hi) * 0.5f;
        var way = exit - middle;
        float len = way.Length();
        if (len < 1e-3f) return false;
        var dir = way / len;
        // Out from the play area's middle toward the exit until the inset edge.
        var half = (hi - lo) * 0.5f;
        float t = MathF.Min(dir.X != 0f ? half.X / MathF.Abs(dir.X) : float.MaxValue, dir.Y != 0f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue);
        var at = middle + dir * t;

        var floor = hero.Transform.Position with { Y = 0f };
        var foot = Units(floor);
        var head = Units(floor + new Vector3(0f, HeroHeight, 0f));
        float side = (Units(floor + new Vector3(HeroHalfWidth, 0f, 0f)) - foot).Length();
        var heroLo = new Vector2(MathF.Min(foot.X, head.X) - side, MathF.Min(foot.Y, head.Y) - side);
        var heroHi = new Vector2(MathF.Max(foot.X, head.X) + side, MathF.Max(foot.Y, head.Y) + side);
        at = ClearOf(at, heroLo, heroHi, lo, hi, clearance);

        var toExit = exit - at;
        float angle = toExit.LengthSquared() > 1e-6f ? MathF.Atan2(toExit.Y, toExit.X) : MathF.Atan2(dir.Y, dir.X);
        Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - MathF.PI * 0.5f);
        return true;
    }

    /// <summary>
    /// <paramref name="at"/> slid along the edge of [<paramref name="lo"/>, <paramref name="hi"/>] it lies
    /// on until a disc of <paramref name="radius"/> round it keeps out of the hero's box; where neither way
    /// along the edge is clear, the way with more room.
    /// </summary>
    internal static Vector2 ClearOf(Vector2 at, Vector2 heroLo, Vector2 heroHi, Vector2 lo, Vector2 hi, float radius)
    {
        if (!Meets(at, heroLo, heroHi, radius)) return at;
        const float OnEdge = 0.5f;
        bool alongX = MathF.Abs(at.Y - lo.Y) < OnEdge || MathF.Abs(at.Y - hi.Y) < OnEdge;
        float a = alongX ? at.X : at.Y;
        float min = alongX ? lo.X : lo.Y, max = alongX ? hi.X : hi.Y;
        float below = (alongX ? heroLo.X : heroLo.Y) - radius, above = (alongX ? heroHi.X : heroHi.Y) + radius;
        bool belowFits = below >= min, aboveFits = above <= max;
        float moved;
        // The nearer way when both are clear, else the one that is; else as far as the edge lets it go the roomier way.
        if (belowFits && aboveFits) moved = a - below <= above - a ? below : above;
        else if (belowFits) moved = below;
        else if (aboveFits) moved = above;
        else moved = below - min >= max - above ? min : max;
        return alongX ? new Vector2(moved, at.Y) : new Vector2(at.X, moved);
    }

    private static bool Meets(Vector2 p, Vector2 lo, Vector2 hi, float radius)
    {
        float dx = MathF.Max(0f, MathF.Max(lo.X - p.X, p.X - hi.X));
        float dy = MathF.Max(0f, MathF.Max(lo.Y - p.Y, p.Y - hi.Y));
        return dx * dx + dy * dy < radius * radius;
    }
}
