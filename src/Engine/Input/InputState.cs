using System.Numerics;

namespace Engine;

/// <summary>
/// Raw input written by the backend (or a test script) and the touches and key edges derived from it
/// once per frame. Writers set the raw pointer and keys before <see cref="World.Step"/>.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _wasDown = new bool[(int)Key.Count];
    private readonly int[] _presses = new int[(int)Key.Count];
    private readonly Touch[] _touches = new Touch[1];
    private int _touchCount;
    private Vector2 _lastPointer;
    private bool _pointerWasDown;
    private double _lastTouchTime;
    private bool _resetRequested;

    // ---- raw state, written by the backend

    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }

    /// <summary>
    /// The backend saw the button pressed since its last poll, even if it is up again by now (a quick
    /// click, a touchpad's tap). Such a press counts as held for one frame, so it becomes a whole tap:
    /// began this frame, ended the next. Cleared by every frame.
    /// </summary>
    public bool PointerPressedSincePoll { get; set; }

    /// <summary>The render size in pixels that screen positions refer to.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public float Dpi { get; set; } = 96f;
    /// <summary>The part of the screen free of notches, in pixels; the whole screen on the desktop.</summary>
    public Rect? SafeArea { get; set; }
    public bool Focused { get; set; } = true;

    /// <summary>The key that switches borderless full screen; the backend acts on it (Alt+Enter does too).</summary>
    public Key FullScreenKey { get; set; } = Key.F11;

    /// <summary>The key that saves a screenshot; the backend acts on it.</summary>
    public Key ScreenshotKey { get; set; } = Key.F12;

    /// <summary>What the player touched last: the backend sets it, hints name that device's controls.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.KeyboardMouse;

    public void SetKey(Key key, bool down) => _down[(int)key] = down;

    // The raw keys as the backend left them, for a run's recording and its replay.
    internal bool[] RawKeysDown => _down;
    internal int[] RawKeyPresses => _presses;

    /// <summary>
    /// One more press of <paramref name="key"/> since the last frame, from the system's key queue or its
    /// key repeat: several quick presses (or a held Backspace) within one frame each count.
    /// </summary>
    public void AddKeyPress(Key key) => _presses[(int)key]++;

    /// <summary>Wheel travel since the last frame, in notches (positive away from the player). Cleared after every frame.</summary>
    public float ScrollWheel { get; set; }

    /// <summary>Characters typed since the last frame, in order (no control characters). Cleared after every frame.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Reads the system clipboard's text (null or empty when there is none); the backend sets it.</summary>
    public Func<string?>? ReadClipboard { get; set; }

    /// <summary>The clipboard's text, or the empty text when there is none or it cannot be read.</summary>
    public string ClipboardText()
    {
        try { return ReadClipboard?.Invoke() ?? ""; }
        catch (Exception e) { Log.Warning($"Reading the clipboard failed: {e.Message}"); return ""; }
    }

    // ---- derived per frame

    public int TouchCount => _touchCount;

    /// <summary>The pointer is held this frame, a quick click's single frame included.</summary>
    public bool PointerHeld => _pointerWasDown;
    public Touch GetTouch(int index) =>
        index >= 0 && index < _touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKey(Key key) => _down[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key] && !_wasDown[(int)key];
    public bool GetKeyUp(Key key) => !_down[(int)key] && _wasDown[(int)key];

    /// <summary>How many times the key was pressed this frame (with repeats); at least 1 on a press edge.</summary>
    public int GetKeyPressCount(Key key) => Math.Max(_presses[(int)key], GetKeyDown(key) ? 1 : 0);

    /// <summary>The back key (Escape) was released this frame.</summary>
    public bool BackReleased => GetKeyUp(Key.Escape);

    /// <summary>
    /// Forgets held input until it is released and pressed again (used when a window opens). This
    /// frame's key presses and releases are dropped at once, so a key that one handler took (the back
    /// key) reaches nobody after it.
    /// </summary>
    public void ResetInput()
    {
        _resetRequested = true;
        Array.Copy(_down, _wasDown, _down.Length);
        Array.Clear(_presses);
    }

    internal void BeginFrame(TimeState time)
    {
        if (_resetRequested)
        {
            _resetRequested = false;
            // Held keys count as already down, so no press edge fires; the touch is cancelled.
            Array.Copy(_down, _wasDown, _down.Length);
            if (_touchCount > 0 && _pointerWasDown)
            {
                _touches[0] = _touches[0] with { Phase = TouchPhase.Canceled, DeltaPosition = Vector2.Zero };
                _pointerWasDown = false;
                _suppressUntilRelease = PointerDown;
                return;
            }
        }

        if (_suppressUntilRelease)
        {
            if (!PointerDown) _suppressUntilRelease = false;
            _touchCount = 0;
            return;
        }

        bool down = PointerDown || (PointerPressedSincePoll && !_pointerWasDown);
        PointerPressedSincePoll = false;
        var pos = PointerPosition;
        float sinceLast = (float)(time.RealTimeExact - _lastTouchTime);
        if (down && !_pointerWasDown)
        {
            _touches[0] = new Touch(0, TouchPhase.Began, pos, Vector2.Zero, 0f);
            _touchCount = 1;
            _lastTouchTime = time.RealTimeExact;
        }
        else if (down)
        {
            var delta = pos - _lastPointer;
            var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[0] = new Touch(0, phase, pos, delta, sinceLast);
            _touchCount = 1;
            _lastTouchTime = time.RealTimeExact;
        }
        else if (_pointerWasDown)
        {
            _touches[0] = new Touch(0, TouchPhase.Ended, pos, pos - _lastPointer, sinceLast);
            _touchCount = 1;
        }
        else _touchCount = 0;

        _lastPointer = pos;
        _pointerWasDown = down;
    }

    private bool _suppressUntilRelease;

    internal void EndFrame()
    {
        Array.Copy(_down, _wasDown, _down.Length);
        Array.Clear(_presses);
        ScrollWheel = 0f;
        TypedText = "";
    }
}

/// <summary>Where input came from.</summary>
public enum InputDevice { KeyboardMouse, Gamepad }

/// <summary>Class-wide input of the current world.</summary>
public static class Input
{
    private static InputState S => World.Require().Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool BackReleased => S.BackReleased;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerDown => S.PointerHeld;
    public static void ResetInput() => S.ResetInput();
    public static float ScrollWheel => S.ScrollWheel;
    public static string TypedText => S.TypedText;
}

/// <summary>Class-wide screen facts of the current world.</summary>
public static class Screen
{
    private static InputState S => World.Require().Input;

    public static int Width => S.ScreenWidth;
    public static int Height => S.ScreenHeight;
    public static float Dpi => S.Dpi;
    public static Rect SafeArea => S.SafeArea ?? new Rect(0, 0, S.ScreenWidth, S.ScreenHeight);
}
