using System.Numerics;

namespace Engine;

public sealed partial class UISystem
{
    private sealed class Press
    {
        public int FingerId;
        public SceneObject? Handler;     // nearest object with a pointer handler
        public SceneObject? DragTarget;  // nearest object with a drag handler
        public Vector2 StartScreen;
        public Vector3 LastWorld;
        public bool Dragging;
        public UIRoot? Root;
    }

    private readonly List<Press> _presses = new();
    private readonly List<Component> _handlers = new();
    private int _overUiFrame = -1;
    private bool _overUiCached;

    /// <summary>Screen pixels a finger must travel before a press becomes a drag (and no longer clicks).</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>A touch that began on a widget and has not been released yet.</summary>
    public bool HasPress => _presses.Count > 0;

    /// <summary>
    /// True while the pointer is held on a widget, or a touch that began on one is still down. The joystick
    /// and the world check it so that a touch on the interface moves nothing else. It is right from the
    /// first frame of a touch even though events are sent after every Update.
    /// </summary>
    public bool IsPointerOverUI
    {
        get
        {
            if (_world == null) return false;
            if (_presses.Count > 0) return true;
            if (!_world.Input.PointerHeld) return false;
            int frame = _world.Time.FrameCount;
            if (_overUiFrame != frame)
            {
                _overUiFrame = frame;
                _overUiCached = Raycast(_world.Input.PointerPosition) != null;
            }
            return _overUiCached;
        }
    }

    /// <summary>True when a touch belongs to the interface: it is held by a widget or lies over one.</summary>
    public bool IsTouchOverUI(Touch touch)
    {
        foreach (var p in _presses) if (p.FingerId == touch.FingerId) return true;
        return touch.Phase == TouchPhase.Began && Raycast(touch.Position) != null;
    }

    public void Update(float dt)
    {
        if (_world == null) return;
        var input = _world.Input;
        for (int i = 0; i < input.TouchCount; i++) HandleTouch(input.GetTouch(i));
        // A press whose finger vanished (input reset, window switched off) ends without a click.
        for (int i = _presses.Count - 1; i >= 0; i--)
        {
            var p = _presses[i];
            bool seen = false;
            for (int k = 0; k < input.TouchCount; k++) if (input.GetTouch(k).FingerId == p.FingerId) seen = true;
            if (!seen) { _presses.RemoveAt(i); EndPress(p, Vector2.Zero, clicked: false); }
        }
    }

    private void HandleTouch(Touch touch)
    {
        var press = FindPress(touch.FingerId);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (press != null) { _presses.Remove(press); EndPress(press, touch.Position, false); }
                BeginPress(touch);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (press != null) MovePress(press, touch);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (press == null) break;
                MovePress(press, touch);
                _presses.Remove(press);
                bool click = touch.Phase == TouchPhase.Ended && !press.Dragging && press.Handler != null
                             && HandlerAt(touch.Position) == press.Handler;
                EndPress(press, touch.Position, click);
                break;
        }
    }

    private Press? FindPress(int finger)
    {
        foreach (var p in _presses) if (p.FingerId == finger) return p;
        return null;
    }

    private SceneObject? HandlerAt(Vector2 screen)
    {
        var hit = Raycast(screen);
        return hit == null ? null : FindUp<IPointerHandler>(hit.SceneObject);
    }

    private void BeginPress(Touch touch)
    {
        var hit = Raycast(touch.Position);
        if (hit != null) BeginPressOn(hit, touch);
    }

    // Apart from BeginPress: the handler call's closure is made on entry to the method that holds it,
    // and a touch that lands on no widget (every walk on the joystick) must not pay for one.
    private void BeginPressOn(UIWidget hit, Touch touch)
    {
        var root = hit.GetComponentInParent<UIRoot>();
        var press = new Press
        {
            FingerId = touch.FingerId,
            Handler = FindUp<IPointerHandler>(hit.SceneObject),
            DragTarget = FindUp<IDragHandler>(hit.SceneObject),
            StartScreen = touch.Position,
            Root = root,
        };
        press.LastWorld = ToWorld(press, touch.Position);
        _presses.Add(press);
        var ev = new UIPointer(touch.FingerId, touch.Position, press.LastWorld, Vector3.Zero);
        Send<IPointerHandler>(press.Handler, h => h.OnPointerDown(ev));
    }

    private void MovePress(Press press, Touch touch)
    {
        var world = ToWorld(press, touch.Position);
        if (!press.Dragging)
        {
            if (press.DragTarget == null || Vector2.Distance(touch.Position, press.StartScreen) < DragThresholdPixels) return;
            press.Dragging = true;
            SendDragStart(press.DragTarget, new UIPointer(touch.FingerId, touch.Position, world, Vector3.Zero));
            // The travel up to the threshold counts too, so the content stays under the finger.
            var first = new UIPointer(touch.FingerId, touch.Position, world, world - press.LastWorld);
            press.LastWorld = world;
            SendDrag(press.DragTarget, first);
            return;
        }
        var delta = world - press.LastWorld;
        press.LastWorld = world;
        if (delta == Vector3.Zero) return;
        SendDrag(press.DragTarget, new UIPointer(touch.FingerId, touch.Position, world, delta));
    }

    // Apart from MovePress for the same reason as BeginPressOn: a held press that does not drag (a finger
    // resting on a button) must not make the handler call's closure every frame.
    private void SendDragStart(SceneObject? target, UIPointer start) => Send<IDragHandler>(target, h => h.OnDragStart(start));
    private void SendDrag(SceneObject? target, UIPointer ev) => Send<IDragHandler>(target, h => h.OnDrag(ev));

    private void EndPress(Press press, Vector2 screen, bool clicked)
    {
        var ev = new UIPointer(press.FingerId, screen, press.LastWorld, Vector3.Zero);
        if (press.Dragging) Send<IDragHandler>(press.DragTarget, h => h.OnDragEnd(ev));
        Send<IPointerHandler>(press.Handler, h => h.OnPointerUp(ev));
        if (clicked) Send<IPointerHandler>(press.Handler, h => h.OnClick(ev));
    }

    private Vector3 ToWorld(Press press, Vector2 screen)
    {
        if (press.Root == null || _world == null) return new Vector3(screen, 0);
        var view = press.Root.GetView(_world.Input.ScreenWidth, _world.Input.ScreenHeight);
        return view.ScreenToWorld(new Vector3(screen, 0));
    }

    private static SceneObject? FindUp<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        return null;
    }

    private void Send<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        _handlers.Clear();
        foreach (var c in target.Components) if (c is T && c.IsActiveAndEnabled) _handlers.Add(c);
        foreach (var c in _handlers.ToArray())
        {
            try { call((c as T)!); }
            catch (Exception e) { Log.Error($"Interface handler {c} threw: {e.Message}"); Log.Exception(e); }
        }
    }
}
