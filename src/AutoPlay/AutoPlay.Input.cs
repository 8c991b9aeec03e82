using System.Numerics;
using Engine;

// The player's own controls, worked from here: taps and drags of the pointer, the walk keys.
public sealed partial class AutoPlay
{
    private const int TapGapFrames = 20;

    private readonly List<UIDrawItem> _items = new();

    // Pointer: a tap is down for one frame and up the next, then a pause before the next tap.
    private bool _releasePointer;
    private Vector2 _tapAt;
    private int _waitFrames;
    private bool _keysHeld;

    /// <summary>
    /// Taps the middle of a button when it is the top widget there (no fade or window over it); true
    /// when it tapped.
    /// </summary>
    private bool Tap(InputState input, SceneObject? button, string doing, int gapFrames = TapGapFrames, UIWidget? face = null)
    {
        if (button == null || !button.ActiveInHierarchy || (face ?? button.GetComponent<UIWidget>()) is not { } widget) return false;
        var ui = _world.GetSystem<UISystem>();
        ui.Collect(_items, input.ScreenWidth, input.ScreenHeight);
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Widget != widget) continue;
            var c = _items[i].PixelRect.Center;
            var at = new Vector2(c.X, input.ScreenHeight - c.Y);
            if (ui.Raycast(at) is not { } top || !(top == widget || top.Transform.IsChildOf(button.Transform))) return false;
            input.PointerPosition = at;
            input.PointerDown = true;
            _tapAt = at;
            _releasePointer = true;
            _waitFrames = gapFrames;
            // The menus' taps are few; the log says what the playthrough did between the levels.
            if (!ReferenceEquals(doing, Doing) && gapFrames == TapGapFrames) Log.Info("Automatic playthrough: " + doing);
            Doing = doing;
            return true;
        }
        return false;
    }

    private UIDrawItem? DrawItemOf(InputState input, UIWidget widget)
    {
        _world.GetSystem<UISystem>().Collect(_items, input.ScreenWidth, input.ScreenHeight);
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Widget == widget) return _items[i];
        return null;
    }

    // A drag: pressed at the start, moved over a few frames, held still a frame (no fling), let go.
    private const int DragMoveFrames = 10;
    private int _dragFrame = -1;
    private Vector2 _dragFrom, _dragTo;

    private void BeginDrag(Vector2 from, Vector2 to, string doing)
    {
        _dragFrom = from;
        _dragTo = to;
        _dragFrame = 0;
        Doing = doing;
    }

    private void ContinueDrag(InputState input)
    {
        int f = _dragFrame++;
        input.PointerDown = true;
        input.PointerPosition = Vector2.Lerp(_dragFrom, _dragTo, Math.Min(1f, f / (float)DragMoveFrames));
        if (f <= DragMoveFrames + 2) return;
        input.PointerDown = false;
        _dragFrame = -1;
        _waitFrames = TapGapFrames;
    }

    private static SceneObject? FindShown(Transform root, string name)
    {
        if (!root.SceneObject.ActiveInHierarchy) return null;
        if (root.SceneObject.Name == name) return root.SceneObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindShown(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>Holds the walk keys nearest <paramref name="walk"/> (a floor direction; zero lets go of all).</summary>
    private void HoldKeys(InputState input, Vector3 walk)
    {
        bool up = false, down = false, left = false, right = false;
        if (walk != Vector3.Zero)
        {
            // Into the camera's frame: the keys walk along its heading.
            var local = Vector3.Transform(walk, Quaternion.Inverse(PlayerController.CameraYaw()));
            float angle = MathF.Atan2(local.X, local.Z); // 0 up the screen, clockwise
            int octant = ((int)MathF.Round(angle / (MathF.PI / 4f)) + 8) % 8;
            up = octant is 7 or 0 or 1;
            right = octant is 1 or 2 or 3;
            down = octant is 3 or 4 or 5;
            left = octant is 5 or 6 or 7;
        }
        input.SetKey(Key.W, up);
        input.SetKey(Key.S, down);
        input.SetKey(Key.A, left);
        input.SetKey(Key.D, right);
        _keysHeld = up || down || left || right;
    }

    private void ReleaseKeys(InputState input)
    {
        if (!_keysHeld) return;
        HoldKeys(input, Vector3.Zero);
    }
}
