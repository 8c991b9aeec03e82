using Engine;

/// <summary>
/// The arena's interface: wave and phase numbers, the countdown before a wave and its banner, the run
/// timer, the mobs left in the wave, and the result of a run that ended with the hero's death. The
/// wave controller drives it; texts are rebuilt only when what they show changes.
/// </summary>
public sealed class ArenonHudController : Component, IUpdate
{
    public const string WavePrefix = "Wave ";
    public const string PhasePrefix = "Phase ";
    public const string TimerPrefix = "Time ";
    public const string MobsLeftPrefix = "MOBS LEFT: ";

    public static ArenonHudController? instance
    {
        get => RunLocal<InstanceSlot<ArenonHudController>>.State.Value;
        private set => RunLocal<InstanceSlot<ArenonHudController>>.State.Value = value;
    }

    public UILabel? prewaveLabel;
    /// <summary>Units the counters add to the level's top band at 100 %, so the fight is framed under them.</summary>
    public float extraTopUnits;
    public UITweener? prewaveTweener;
    public int killsCount;
    public UILabel? timerLabel;
    public UILabel? waveCountLabel;
    public UILabel? phaseCountLabel;
    public UILabel? mobsLeftLabel;
    public int bulletShootCount;
    public TimeSpan currentInGameTimer;
    public float timerStartTime;
    public bool needTickTimer;
    public int mobsInCurrentWave;
    public int killsCountInWave;
    // Starts as "hidden", not 0: a countdown shorter than a second opens on its banner, which must still show.
    public int currentTimerPrewave = -1;

    /// <summary>The panel shown when the run ends, with its time and kills labels.</summary>
    public SceneObject? resultPanel;
    public UILabel? resultTimeLabel;
    public UILabel? resultKillsLabel;
    public UILabel? resultWaveLabel;
    public UILabel? resultBestLabel;

    /// <summary>The run the panel shows, and whether it became the best one (set when the panel opens).</summary>
    public ArenaRun LastRun { get; private set; }
    public bool LastRunIsBest { get; private set; }

    // What the labels show now, so that a frame with nothing new builds no text.
    private int shownMobsLeft = int.MinValue;
    private int shownSeconds = -1;
    private float stoppedSeconds;
    private bool levelLabelHidden;

    /// <summary>Seconds on the run's timer: still counting while it runs, frozen when it stopped.</summary>
    public float TimerSeconds => needTickTimer ? Time.GameTime - timerStartTime : stoppedSeconds;

    protected override void Awake()
    {
        instance = this;
        resultPanel?.SetActive(false);
        prewaveLabel?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetWaveCount(int wave)
    {
        if (waveCountLabel != null) waveCountLabel.Text = WavePrefix + wave.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetPhaseCount(int phase)
    {
        if (phaseCountLabel != null) phaseCountLabel.Text = PhasePrefix + phase.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetMobsCount(int mobsCount)
    {
        if (mobsLeftLabel == null) return;
        bool show = mobsCount > 0 && needTickTimer;
        if (mobsLeftLabel.SceneObject.ActiveSelf != show) mobsLeftLabel.SceneObject.SetActive(show);
        if (!show || mobsCount == shownMobsLeft) return;
        shownMobsLeft = mobsCount;
        // Through the shared text cache: a count shown once before makes no new string on the next kill.
        Span<char> chars = stackalloc char[MobsLeftPrefix.Length + 11];
        MobsLeftPrefix.AsSpan().CopyTo(chars);
        mobsCount.TryFormat(chars[MobsLeftPrefix.Length..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        mobsLeftLabel.Text = TextCache.Get(chars[..(MobsLeftPrefix.Length + written)]);
    }

    public void Update()
    {
        // The arena counts waves, not levels: the in-level label would sit under the wave number.
        if (!levelLabelHidden && InGameGUI.instance?.levelLabel is { } level)
        {
            level.SceneObject.SetActive(false);
            levelLabelHidden = true;
        }
        if (PlayAreaBands.instance is { } bands && bands.extraTopUnits != extraTopUnits) bands.extraTopUnits = extraTopUnits;
        // The level's progress pips count levels; the arena has none, and its counters take that place.
        if (InGameGUI.instance?.locationProgressUI is { } pips && pips.SceneObject.ActiveSelf) pips.SceneObject.SetActive(false);
        SetMobsCount(mobsInCurrentWave - killsCountInWave);
        bool ticking = GameController.instance is { RoundStarted: true } && needTickTimer;
        Show(timerLabel, ticking);
        Show(phaseCountLabel, ticking);
        Show(waveCountLabel, ticking);
        if (!ticking || timerLabel == null) return;
        float elapsed = Time.GameTime - timerStartTime;
        int whole = elapsed > 0f ? (int)elapsed : 0;
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timerLabel.Text = TimerPrefix + ConvertSecondsToTime(elapsed);
    }

    private static void Show(UILabel? label, bool show)
    {
        if (label != null && label.SceneObject.ActiveSelf != show) label.SceneObject.SetActive(show);
    }

    /// <summary>"mm:ss" of the minutes and seconds components; whole hours are not shown.</summary>
    public string ConvertSecondsToTime(float seconds)
    {
        // A time span cannot hold NaN or infinity; the timer never reads below zero.
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        currentInGameTimer = TimeSpan.FromSeconds(Math.Min(seconds, 8.6e8f));
        // Two digits each from a table: one string a second, no boxed numbers.
        return string.Concat(TwoDigits[currentInGameTimer.Minutes], ":", TwoDigits[currentInGameTimer.Seconds]);
    }

    private static readonly string[] TwoDigits = MakeTwoDigits();

    private static string[] MakeTwoDigits()
    {
        var table = new string[60];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>The countdown before a wave: a number pops once per value, 0 or less shows the banner, −1 hides it.</summary>
    public void SetPreRoundLabel(int time, int waveNumber)
    {
        if (time == currentTimerPrewave || prewaveLabel == null) return;
        currentTimerPrewave = time;
        if (time == -1)
        {
            prewaveLabel.SceneObject.SetActive(false);
            return;
        }
        prewaveLabel.Text = "";
        prewaveLabel.SceneObject.SetActive(true);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        prewaveLabel.Text = time <= 0 ? "WAVE " + waveNumber.ToString(inv) + " STARTED!" : time.ToString(inv);
        prewaveTweener?.Restart();
    }

    public void IncreaseKills()
    {
        killsCountInWave++;
        killsCount++;
        // At once, whichever of the two runs first in the frame.
        SetMobsCount(mobsInCurrentWave - killsCountInWave);
    }

    public void IncreaseBulletShootCount() => bulletShootCount++;

    public void StartTimer()
    {
        timerStartTime = Time.GameTime;
        needTickTimer = true;
        shownSeconds = -1;
    }

    public void StopTimer()
    {
        if (needTickTimer) stoppedSeconds = Time.GameTime - timerStartTime;
        needTickTimer = false;
    }

    public void ResetAll()
    {
        killsCount = 0;
        bulletShootCount = 0;
        timerStartTime = Time.GameTime;
        stoppedSeconds = 0f;
        shownSeconds = -1;
        if (timerLabel != null) timerLabel.Text = TimerPrefix + "00:00";
        SetMobsCount(0);
        needTickTimer = false;
    }

    /// <summary>
    /// The run is over (the hero died): the timer stops and the panel shows the wave and phase reached,
    /// the kills, the time and the best run, which this one replaces in the save when it beats it.
    /// </summary>
    public void ShowRunResult()
    {
        StopTimer();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var waves = BattleRoyaleController.instance;
        LastRun = new ArenaRun(waves?.PhaseNum ?? 0, waves?.WaveNum ?? 0, killsCount, (int)MathF.Max(0f, stoppedSeconds));
        LastRunIsBest = ArenaRun.Record(LastRun);
        var best = LastRunIsBest ? LastRun : ArenaRun.LoadBest();
        if (resultWaveLabel != null) resultWaveLabel.Text = WavePrefix + LastRun.Wave.ToString(inv) + "  " + PhasePrefix + LastRun.Phase.ToString(inv);
        if (resultTimeLabel != null) resultTimeLabel.Text = TimerPrefix + ConvertSecondsToTime(stoppedSeconds);
        if (resultKillsLabel != null) resultKillsLabel.Text = "Kills " + killsCount.ToString(inv);
        if (resultBestLabel != null) resultBestLabel.Text = LastRunIsBest ? "New best run!" : "Best: " + Describe(best);
        prewaveLabel?.SceneObject.SetActive(false);
        resultPanel?.SetActive(true);
        JoystickController.instance?.SceneObject.SetActive(false);
    }

    /// <summary>A run on one line: "wave 3, phase 2, 25 kills, 04:12".</summary>
    public string Describe(ArenaRun run)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return "wave " + run.Wave.ToString(inv) + ", phase " + run.Phase.ToString(inv) + ", " + run.Kills.ToString(inv) + " kills, " + ConvertSecondsToTime(run.Seconds);
    }

    public bool IsResultShown => resultPanel != null && resultPanel.ActiveSelf;

    public void ClickMainMenu()
    {
        SoundController.instance?.PlayClickSound();
        // A paused level must run again, or the fade (game time) would never move.
        if (GameController.instance is { Paused: true } game) game.Paused = false;
        ScenesManager.instance?.LoadScene(ScenesManager.MainMenuScene, ScenesManager.LoadDelaySeconds);
    }
}
