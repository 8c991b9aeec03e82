using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The desktop window: a resizable portrait window that shows the portrait frame letterboxed at the
/// window's own resolution (see <see cref="RaylibGraphics"/>), turns the mouse into finger 0 through the
/// same transform, reads keys and the first gamepad's left
/// stick, toggles borderless full screen on the bound key (F11 at first) or Alt+Enter, saves a screenshot
/// on the bound key (raylib itself saves one on F12), and remembers its size and place.
/// </summary>
public sealed partial class RaylibPlatform : IPlatform
{
    public const string Title = "Holdfire";

    private readonly string? _geometryPath;
    private readonly RaylibGraphics _graphics;
    private WindowGeometry _windowed;
    private bool _firstFrame = true;
    private bool _pointerHeld;
    private int _dpiMonitor = -1;
    private float _monitorDpi = 96f;

    /// <summary>Opens the window. <paramref name="stateFolder"/> holds the saved window geometry; with
    /// none (null) the window opens at the default size and its geometry is not kept.</summary>
    public RaylibPlatform(string? stateFolder, int renderWidth = 540, int renderHeight = 960)
    {
        _geometryPath = stateFolder == null ? null : Path.Combine(stateFolder, WindowGeometry.FileName);
        var saved = _geometryPath == null ? WindowGeometry.Default : WindowGeometry.Load(_geometryPath);

        NativeHeap.MapLargeBlocks();
        // No FLAG_WINDOW_HIGHDPI: on raylib 5.5 it breaks sizes and the mouse after a resize.
        // ALWAYS_RUN keeps the loop going while minimised; the host pauses the game instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        // The monitors are known only once the window system is up, so the window opens at a size any
        // screen can hold and takes the saved size, fitted to its monitor, right after.
        var opening = saved.ForOpening();
        Raylib.InitWindow(opening.Width, opening.Height, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window did not open. Check that a display is available (DISPLAY or WAYLAND_DISPLAY) and OpenGL 3.3 works.");
        Raylib.SetWindowMinSize(WindowGeometry.MinWidth, WindowGeometry.MinHeight);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The pacer keeps time for drawn and kept frames alike; raylib's own wait would see only the drawn.
        Raylib.SetTargetFPS(0);
        _pacer.TargetFps = _targetFps;

        _windowed = saved.ClampTo(Monitors());
        Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        if (_windowed.HasPosition) Raylib.SetWindowPosition(_windowed.X!.Value, _windowed.Y!.Value);
        if (saved.Borderless) Raylib.ToggleBorderlessWindowed();
        Log.Info($"Window {_windowed}");

        _graphics = new RaylibGraphics(renderWidth, renderHeight);
        _pressWatch = X11PressWatch.TryOpen();
        if (_pressWatch == null) Log.Info("No X input extension: a press released within one frame is not seen");
        else if (!_pressWatch.WatchWindow(Title)) Log.Info($"The window's exposures are not heard: a kept picture is drawn again every {RedrawSeconds} s at the latest");
    }

    private readonly FramePacer _pacer = new();
    private readonly FrameCensus _census = new();

    /// <summary>The longest a picture is kept without being drawn again, in case the window system lost it unheard.</summary>
    public const float RedrawSeconds = 1f;

    // What the window showed at the last present, and whether anything since may have spoiled it.
    private bool _pictureLost = true;
    private (int W, int H) _shownSize;
    private int _keptFrames;

    private readonly X11PressWatch? _pressWatch;

    /// <summary>Why no window can open on this machine now, or null; ask before making a platform.</summary>
    public static string? DisplayProblem() => X11PressWatch.DisplayProblem();

    public IGraphics Graphics => _graphics;
    public RaylibGraphics RaylibGraphics => _graphics;

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>The letterbox of the current window size.</summary>
    public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _graphics.Width, _graphics.Height);

    /// <summary>Frames a second the loop waits for; 0 runs unthrottled (benchmarks).</summary>
    public int TargetFps
    {
        get => _targetFps;
        set { _targetFps = Math.Max(0, value); _pacer.TargetFps = _targetFps; }
    }

    private int _targetFps = 60;

    /// <summary>Colour of the bars beside the picture.</summary>
    public Engine.Color BarColor
    {
        get => _graphics.BarColor;
        set => _graphics.BarColor = value;
    }

    public float NextFrameSeconds()
    {
        float seconds = _pacer.TakeFrameSeconds();
        if (_firstFrame)
        {
            _firstFrame = false;
            return 1f / 60f;
        }
        // The first frame after a minimise or a drag can last seconds; the game never sees more than this.
        return Math.Clamp(seconds, 0f, World.MaxFrameSeconds);
    }

    public void PollInput(InputState input)
    {
        KeepMinimumSize();
        var box = Letterbox;
        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        int presses = _pressWatch?.TakePresses() ?? 0;
        if (_pressWatch?.TakeWindowEvents() > 0 || Raylib.IsWindowResized()) _pictureLost = true;
        // A press on a bar is no touch; a touch that began on the picture follows the mouse onto the bars.
        if (!down) _pointerHeld = false;
        else if (!_pointerHeld && box.Contains(mouse)) _pointerHeld = true;
        input.PointerPosition = box.ToRenderPoint(mouse);
        input.PointerDown = _pointerHeld;
        // The press counter sees the whole display; only a press on our picture while we have focus is ours.
        input.PointerPressedSincePoll = presses > 0 && !down && box.Contains(mouse) && Raylib.IsWindowFocused();
        if (down || presses > 0 || Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero) input.LastDevice = InputDevice.KeyboardMouse;

        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, Raylib.IsKeyDown(KeyMap.ToRaylib(k)));
        // A key pressed and released between two polls is up again by now; raylib's press queue still
        // has it, and it counts as down for this one frame so the tap is not lost.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            input.LastDevice = InputDevice.KeyboardMouse;
            HandleWindowKey((KeyboardKey)code, input);
            if (KeyMap.FromRaylib((KeyboardKey)code) is { } tapped)
            {
                input.SetKey(tapped, true);
                input.AddKeyPress(tapped);
            }
        }
        // Held editing keys repeat, as in any text box.
        foreach (var k in RepeatingKeys)
            if (Raylib.IsKeyPressedRepeat(KeyMap.ToRaylib(k))) input.AddKeyPress(k);
        ReadGamepad(input);
        input.ScrollWheel = Raylib.GetMouseWheelMove();
        input.TypedText = TypedText();
        input.ReadClipboard ??= static () => Raylib.GetClipboardText_();

        input.ScreenWidth = _graphics.Width;
        input.ScreenHeight = _graphics.Height;
        input.SafeArea = new Rect(0, 0, _graphics.Width, _graphics.Height);
        input.Dpi = box.RenderDpi(MonitorDpi());
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused != input.Focused)
        {
            Log.Info(focused ? "Window focused: game resumes" : "Window unfocused or minimised: game pauses");
            _pictureLost = true;
        }
        input.Focused = focused;

        RememberWindowed();
    }

    private static readonly Key[] RepeatingKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    // Most frames type nothing, and then no text is made.
    private static string TypedText()
    {
        int c = Raylib.GetCharPressed();
        if (c == 0) return "";
        var sb = new System.Text.StringBuilder();
        for (; c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }

    public void Present()
    {
        var shot = _screenshotPending;
        _screenshotPending = null;
        bool inPart = _graphics.FrameWasPartial;
        _graphics.Present(shot, _pacer.Wait);
        _census.Drawn(inPart);
        if (shot != null) Log.Info($"Screenshot saved as {Path.GetFullPath(shot)}");
        // Text drawn with a stand-in atlas is drawn again until its own atlas is there.
        _pictureLost = _graphics.FrameIsProvisional;
        _keptFrames = 0;
        _shownSize = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public bool StillShowsLastPicture =>
        !_pictureLost && _screenshotPending == null && _keptFrames < RedrawSeconds * Math.Max(_targetFps, 60)
        && _shownSize == (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public void PresentUnchanged()
    {
        _pacer.Wait();
        // What raylib's end of drawing would do after the swap: the window's events for the next frame.
        Raylib.PollInputEvents();
        _keptFrames++;
        _census.Kept();
    }

    /// <summary>Takes the window off the screen at once when the game starts closing: what is left to do
    /// (the world's last call-ins, the save, freeing the textures) then happens out of sight rather than in a
    /// window that no longer answers. The size and place kept for the next start stay as they were.</summary>
    public void HideForClosing() => Raylib.SetWindowState(ConfigFlags.HiddenWindow);

    public void Dispose()
    {
        _pressWatch?.Dispose();
        if (_geometryPath != null) _windowed.Save(_geometryPath);
        _graphics.Dispose();
        Raylib.CloseWindow();
    }
}
