using Raylib_cs;

namespace Engine.RaylibBackend;

public sealed partial class RaylibPlatform
{
    /// <summary>Past this much tilt the stick walks; small drift of a resting stick does not.</summary>
    public const float StickDeadZone = 0.35f;

    /// <summary>The key raylib itself saves a numbered screenshot on (in its end of frame); ours would save a second.</summary>
    public const Key NativeScreenshotKey = Key.F12;

    private string? _screenshotPending;

    // From raylib's queue of presses: a key pressed and released between two frames is down in neither,
    // and asking whether it is pressed now would miss that tap. The keys are the player's bindings.
    private void HandleWindowKey(KeyboardKey pressed, InputState input)
    {
        var key = KeyMap.FromRaylib(pressed);
        // raylib saves its own screenshot in the end of a drawn frame: the next frame must be one.
        if (key == NativeScreenshotKey) _pictureLost = true;
        if (key != null && key == input.ScreenshotKey && key != NativeScreenshotKey)
        {
            _screenshotPending = $"holdfire-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
            return;
        }
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!(key != null && key == input.FullScreenKey) && !(alt && pressed == KeyboardKey.Enter)) return;
        // Borderless, never the exclusive ToggleFullscreen: on X11 that asks the monitor for a portrait mode.
        Raylib.ToggleBorderlessWindowed();
    }

    // Gamepads are known only after the first frame; asking every frame picks one up when plugged in.
    private static void ReadGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY); // down is positive
        // Any button, or the stick past its dead zone, makes the pad the device the hints speak of.
        bool anyButton = false;
        for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb && !anyButton; b++) anyButton = Raylib.IsGamepadButtonPressed(0, b);
        if (anyButton || MathF.Abs(x) > StickDeadZone || MathF.Abs(y) > StickDeadZone)
            input.LastDevice = InputDevice.Gamepad;
        if (x < -StickDeadZone) input.SetKey(Key.Left, true);
        if (x > StickDeadZone) input.SetKey(Key.Right, true);
        if (y < -StickDeadZone) input.SetKey(Key.Up, true);
        if (y > StickDeadZone) input.SetKey(Key.Down, true);
        // The pad's lower face button confirms (Enter), the right one goes back (Escape).
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) input.SetKey(Key.Enter, true);
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)) input.SetKey(Key.Escape, true);
        // Start is the pad's pause and back button, as Escape is the keyboard's.
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) input.SetKey(Key.Escape, true);
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) input.SetKey(Key.Up, true);
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) input.SetKey(Key.Down, true);
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) input.SetKey(Key.Left, true);
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) input.SetKey(Key.Right, true);
    }

    // A window made smaller than the minimum (by a window system that ignores the size limits, or by a
    // tool) is grown back; a minimised or full-screen one is left as it is.
    private void KeepMinimumSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The sizes are kept by raylib; the monitor is asked of the X server, so only when it matters.
        if (w >= WindowGeometry.MinWidth && h >= WindowGeometry.MinHeight) return;
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        int monitor = Raylib.GetCurrentMonitor();
        var grown = WindowGeometry.GrownToMinimum(w, h, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (grown is not { } size) return;
        Log.Info($"Window {w}x{h} is below the smallest size; grown to {size.Width}x{size.Height}");
        Raylib.SetWindowSize(size.Width, size.Height);
    }

    // Remembers the windowed size and place, so closing while borderless or minimised saves the real window.
    private void RememberWindowed()
    {
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Raylib.IsWindowMinimized()) return;
        if (borderless)
        {
            _windowed = _windowed with { Borderless = true };
            return;
        }
        var pos = Raylib.GetWindowPosition();
        _windowed = new WindowGeometry((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private static List<Rect> Monitors()
    {
        var list = new List<Rect>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new Rect(p.X, p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    // From the monitor's physical size when it reports a believable one, else the system's scale.
    private float MonitorDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (monitor == _dpiMonitor) return _monitorDpi;
        _dpiMonitor = monitor;
        int px = Raylib.GetMonitorWidth(monitor), mm = Raylib.GetMonitorPhysicalWidth(monitor);
        float dpi = mm > 0 ? px * 25.4f / mm : 0f;
        _monitorDpi = dpi is > 40f and < 700f ? dpi : 96f * MathF.Max(Raylib.GetWindowScaleDPI().X, 0.5f);
        return _monitorDpi;
    }
}
