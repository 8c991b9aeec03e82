using System.Collections;
using Engine;
using Infrastructure.Storage;

/// <summary>
/// The application-wide controller: build flags and version, the first open and the application's
/// pause and resume. Placed in the start-up scene and alive for the whole run; all its state is
/// class-wide.
/// </summary>
public sealed class GlobalGameController : SingletonBeahaviour<GlobalGameController>
{
    public const string FIRST_OPEN = "FirstStart";
    public const int Platform = 2;

    public static string bundleVersion = "0.3.2";
    public static int bundleVersionCode = 16;

    // Set by hand in a build that must not reach the live analytics service.
    private const bool devAnalytics = false;

    private sealed class Run
    {
        public bool FirstOpen = true;
        public bool DevAnalytics = devAnalytics;
    }

    private static Run R => RunLocal<Run>.State;

    /// <summary>A development build is a Debug build on the desktop.</summary>
#if DEBUG
    public static bool IsDevelopmentBuild => true;
#else
    public static bool IsDevelopmentBuild => false;
#endif

    /// <summary>The desktop has no editor; a development build stands in for it (log on, development tools).</summary>
    public static bool IsEditor => IsDevelopmentBuild;

    public static bool FPSCounterEnabled { get; private set; }

    /// <summary>While set, no direct record goes to the event-based analytics service.</summary>
    public static bool DevAnalytics
    {
        get => R.DevAnalytics;
        // Tests switch the mode for one run; the build's value is the constant above.
        internal set => R.DevAnalytics = value;
    }

    /// <summary>Setting it stores 1 or 0 under "FirstStart".</summary>
    public static bool FirstOpen
    {
        get => R.FirstOpen;
        set
        {
            R.FirstOpen = value;
            Storage.Shared.SetInt32(FIRST_OPEN, value ? 1 : 0);
        }
    }

    /// <summary>Deletes every key of the preferences store. Development buttons only.</summary>
    public static void ClearProgress() => Prefs.DeleteAll();

    protected override void Start() => StartRoutine(RunStartUp());

    private IEnumerator RunStartUp()
    {
        while (!Loader.IsDone) yield return null;

        AnalyticsEvents.RecordGameStarted();

        R.FirstOpen = Storage.Shared.GetInt32OrDefault(FIRST_OPEN, 1) == 1;
        if (R.FirstOpen)
        {
            AnalyticsController.LogFirstOpen();
            FirstOpen = false;
        }

        AnalyticsController.LogSession_startEvent();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!Loader.IsDone) return;
        if (paused)
        {
            AnalyticsEvents.RecordApplicationPause(paused: true);
            // No pause window over an open dialog (the pause window is one itself).
            if (Settings.PauseOnFocusLoss && GameController.instance is { levelCompleted: false } && InGameGUI.instance is { IsPauseShown: false } gui && !DialogWindow.IsAnyOpened)
                gui.OnPauseClick();
        }
        else
        {
            AnalyticsEvents.RecordApplicationPause(paused: false);
            AnalyticsController.InitializeFB();
        }
    }
}
