using System.Numerics;

namespace Engine;

/// <summary>
/// A world without a window for tests and benchmarks: step frames with a chosen frame time and script
/// the pointer and keys as a player would. Screen positions are pixels, origin bottom left.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>
    /// The seed a host takes when none is named: HOLDFIRE_SEED when set (to try a test on other draws),
    /// else 1, so every headless run repeats unless asked not to.
    /// </summary>
    public static ulong DefaultSeed { get; } =
        ulong.TryParse(Environment.GetEnvironmentVariable("HOLDFIRE_SEED"), out ulong s) ? s : 1UL;

    public HeadlessHost(int width = 540, int height = 960, ulong? seed = null)
    {
        World = new World(seed ?? DefaultSeed);
        Graphics = new NullGraphics(width, height);
        World.Graphics = Graphics;
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
    }

    public World World { get; }

    /// <summary>Ends the host's world (its objects, its physics).</summary>
    public void Dispose() => World.Dispose();
    public NullGraphics Graphics { get; }
    public InputState Input => World.Input;

    /// <summary>Frame time used when a step does not name one; 60 frames a second.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Draw after every step (off by default; cameras still compute either way).</summary>
    public bool DrawFrames { get; set; }

    public void Step(int frames = 1) => Step(frames, FrameSeconds);

    /// <summary>When set, every step's input and frame time go into this recording first.</summary>
    public RunRecorder? Recorder { get; set; }

    public void Step(int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Recorder?.Frame(dt, Input, World);
            World.Step(dt);
            if (DrawFrames) World.Draw();
        }
    }

    /// <summary>Steps the next frame of a recording with its input and frame time; false at its end.</summary>
    public bool StepReplay(RunReplayer replay)
    {
        if (!replay.Next(Input, World, out float dt)) return false;
        World.Step(dt);
        if (DrawFrames) World.Draw();
        return true;
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void LoadScene(string name) => World.Scenes.LoadNow(name);

    // ---- scripted input

    public void PointerDown(Vector2 at) { Input.PointerPosition = at; Input.PointerDown = true; }
    public void PointerMove(Vector2 to) => Input.PointerPosition = to;
    public void PointerUp() => Input.PointerDown = false;

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and keeps holding.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    /// <summary>Presses and releases at a point over two frames.</summary>
    public void Tap(Vector2 at)
    {
        PointerDown(at);
        Step();
        PointerUp();
        Step();
    }

    public void KeyDown(Key key) => Input.SetKey(key, true);
    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Types <paramref name="text"/> in one frame, as a keyboard would.</summary>
    public void Type(string text)
    {
        Input.TypedText = text;
        Step();
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> for one frame.</summary>
    public void Scroll(float notches)
    {
        Input.ScrollWheel = notches;
        Step();
    }

    public void SetFocus(bool focused)
    {
        if (Input.Focused == focused) return;
        Input.Focused = focused;
        World.SetApplicationPaused(!focused);
    }
}
