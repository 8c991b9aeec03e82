using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// Fades the level label while the exit (its door, or the open pad in front of it) shows under the
/// label: the label sits in the top strip of the screen, and the exit comes into view from the top as
/// the hero walks up a level, so without this the label would hide the way out.
/// </summary>
internal sealed class LabelClearOfExit : Component, ILateUpdate
{
    public const float FadedAlpha = 0.12f;
    /// <summary>Alpha change per second of real time (the fade runs in the pause too).</summary>
    private const float FadePerSecond = 6f;
    /// <summary>Interface units kept around the label's text.</summary>
    private const float Margin = 16f;

    public UILabel? label;
    public UICamera? uiCamera;

    private Transform? _door;
    private WorldController? _doorOf;

    /// <summary>True while a part of the exit is under the label (for tests).</summary>
    public bool ExitUnder { get; private set; }

    public void LateUpdate()
    {
        if (label == null) return;
        ExitUnder = IsExitUnder();
        float target = ExitUnder ? FadedAlpha : 1f;
        label.Alpha = MoveTowards(label.Alpha, target, FadePerSecond * Time.UnscaledDeltaTime);
    }

    private bool IsExitUnder()
    {
        var world = WorldController.instance;
        var cam = Camera.Main;
        if (world == null || cam == null || uiCamera == null || label == null) return false;
        if (!ReferenceEquals(world, _doorOf))
        {
            _doorOf = world;
            _door = world.Transform.Find("ExitDoor");
        }
        var centre = new Vector2(label.Transform.LocalPosition.X, label.Transform.LocalPosition.Y);
        var half = new Vector2(label.Width * 0.5f + Margin, label.Height * 0.5f + Margin);
        if (_door != null)
        {
            // The doorway's middle and sides at the top of the wall: the far end of the way out.
            var top = _door.Position + new Vector3(0f, LevelBuilder.WallHeight, 0f);
            var side = _door.Right * ExitDoor.HalfWidth(_door);
            if (Under(cam, top, centre, half) || Under(cam, top - side, centre, half) || Under(cam, top + side, centre, half)) return true;
        }
        if (world.nextLevelTriggerObj is not { ActiveInHierarchy: true } pad) return false;
        // The pad's middle and its edge toward the room (the room lies toward the trigger's -Z).
        float halfDepth = pad.GetComponent<BoxCollider>() is { } box ? box.Size.Z * 0.5f : 1f;
        return Under(cam, pad.Transform.Position, centre, half) || Under(cam, pad.Transform.TransformPoint(new Vector3(0f, 0f, -halfDepth)), centre, half);
    }

    private bool Under(Camera cam, Vector3 world, Vector2 centre, Vector2 half)
    {
        var screen = cam.WorldToScreenPoint(world);
        var p = uiCamera!.ScreenToInterface(new Vector2(screen.X, screen.Y));
        return MathF.Abs(p.X - centre.X) <= half.X && MathF.Abs(p.Y - centre.Y) <= half.Y;
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
