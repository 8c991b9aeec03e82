namespace Engine;

/// <summary>The clock of one world. All values are seconds unless the name says otherwise.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>Scaled frame time; inside a fixed step it reads the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>0 stops game time, fixed steps and game-time waits; real-time waits go on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    public double GameTimeExact { get; private set; }
    public double RealTimeExact { get; private set; }
    public float GameTime => (float)GameTimeExact;
    public float RealTime => (float)RealTimeExact;

    /// <summary>Frames begun since the world was made; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }
    internal float FixedAccumulator;
    public int FixedStepsThisFrame { get; internal set; }

    internal void BeginFrame(float realDt)
    {
        UnscaledDeltaTime = realDt;
        FrameDeltaTime = realDt * _timeScale;
        GameTimeExact += FrameDeltaTime;
        RealTimeExact += realDt;
        FrameCount++;
    }
}

/// <summary>Class-wide view of the current world's clock, in the style the game code expects.</summary>
public static class Time
{
    private static TimeState S => World.Require().Time;

    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float GameTime => S.GameTime;
    public static float RealTime => S.RealTime;
    public static int FrameCount => S.FrameCount;
}
