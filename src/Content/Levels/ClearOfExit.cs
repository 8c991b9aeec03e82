using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// Fades a piece of the top strip (the level label, the hero's health, the coins, the progress pips)
/// while the open exit (its doorway or the pad in front of it) shows under it: the exit comes into
/// view from the top as the hero walks up a level, and the strip would hide the way out. The piece's
/// footprint is <see cref="halfSize"/> around its own place, or a label's own text when that is zero.
/// </summary>
internal sealed class ClearOfExit : Component, ILateUpdate
{
    public const float FadedAlpha = 0.12f;
    /// <summary>Alpha change per second of real time (the fade runs in the pause too).</summary>
    private const float FadePerSecond = 6f;
    /// <summary>Interface units kept around the label's text.</summary>
    private const float Margin = 16f;

    /// <summary>What fades: a label, or a panel over a group of widgets.</summary>
    public UIRect? target;
    public Vector2 halfSize;
    public UICamera? uiCamera;

    private Transform? _door;
    private UIRoot? _root;
    private float _doorHalfWidth;
    private WorldController? _doorOf;

    /// <summary>True while a part of the open exit is under this piece (for tests).</summary>
    public bool ExitUnder { get; private set; }

    public void LateUpdate()
    {
        if (target == null) return;
        ExitUnder = IsExitUnder();
        float alpha = MathUtil.MoveTowards(target.Alpha, ExitUnder ? FadedAlpha : 1f, FadePerSecond * Time.UnscaledDeltaTime);
        // Set only on a change: a panel's alpha re-lays its widgets.
        if (alpha != target.Alpha) target.Alpha = alpha;
    }

    private bool IsExitUnder()
    {
        var world = WorldController.instance;
        var cam = Camera.Main;
        // Looked up once: a camera's own conversion searches for its root at every call.
        _root ??= uiCamera?.Root;
        if (world == null || cam == null || _root == null) return false;
        // A shut exit is nothing to walk into yet; the strip stays as it is over it.
        if (world.nextLevelTriggerObj is not { ActiveInHierarchy: true } pad) return false;
        if (!ReferenceEquals(world, _doorOf))
        {
            // Found once a level: a search by name allocates.
            _doorOf = world;
            _door = world.Transform.Find("ExitDoor");
            _doorHalfWidth = _door != null ? ExitDoor.HalfWidth(_door) : 0f;
        }
        var centre = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        var size = halfSize == Vector2.Zero && target is UILabel label ? new Vector2(label.Width, label.Height) * 0.5f : halfSize;
        var half = size + new Vector2(Margin, Margin);
        if (_door != null)
        {
            // The doorway's middle and sides at the top of the wall: the far end of the way out.
            var top = _door.Position + new Vector3(0f, LevelBuilder.WallHeight, 0f);
            var side = _door.Right * _doorHalfWidth;
            if (Under(cam, top, centre, half) || Under(cam, top - side, centre, half) || Under(cam, top + side, centre, half)) return true;
        }
        // The pad's middle and its edge toward the room (the room lies toward the trigger's -Z).
        float halfDepth = pad.GetComponent<BoxCollider>() is { } box ? box.Size.Z * 0.5f : 1f;
        return Under(cam, pad.Transform.Position, centre, half) || Under(cam, pad.Transform.TransformPoint(new Vector3(0f, 0f, -halfDepth)), centre, half);
    }

    private bool Under(Camera cam, Vector3 world, Vector2 centre, Vector2 half)
    {
        var screen = cam.WorldToScreenPoint(world);
        float w = Screen.Width, h = Screen.Height;
        var p = (new Vector2(screen.X - w * 0.5f, screen.Y - h * 0.5f)) / _root!.PixelsPerUnit(h);
        return MathF.Abs(p.X - centre.X) <= half.X && MathF.Abs(p.Y - centre.Y) <= half.Y;
    }
}
