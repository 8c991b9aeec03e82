using Engine;
using Infrastructure.Ads;
using Tarnwick;

/// <summary>
/// The in-level interface: the pause button and window, the level label and the joystick. It sits at
/// the bottom of the back stack while the level runs, so the back key with no window open pauses.
/// </summary>
public sealed class InGameGUI : Component, IUpdate
{
    public const string LevelTerm = "lb_level";

    public static InGameGUI? instance
    {
        get => RunLocal<InstanceSlot<InGameGUI>>.State.Value;
        private set => RunLocal<InstanceSlot<InGameGUI>>.State.Value = value;
    }

    public UICamera? uiCamera;
    /// <summary>The interface's own pool: the floating HP bars and the damage numbers.</summary>
    public PoolManager? poolManager;
    public LocationProgressUI? locationProgressUI;
    public CoinsView? coinsView;
    public SceneObject? pauseWindow;
    /// <summary>The location's progress as text: "Level i / n".</summary>
    public UILabel? levelLabel;

    public bool IsPauseShown => pauseWindow != null && pauseWindow.ActiveSelf;

    private IDisposable? _backSubscription;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => _backSubscription ??= BackSystem.Instance.Register(OnBack, "InGameGUI");

    protected override void OnDisable()
    {
        _backSubscription?.Dispose();
        _backSubscription = null;
    }

    protected override void Start() => ShowLevelNumber();

    // The bound pause key pauses and resumes; Escape (the back key) keeps doing both as well.
    public void Update()
    {
        if (!Input.GetKeyDown(Settings.KeyFor(GameAction.Pause)) || UICamera.IsEditingText) return;
        if (IsPauseShown) HidePause();
        else if (!DialogWindow.IsAnyOpened) OnBack();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Only a level in play pauses: not before the hero lands, not once the exit was taken.
    private void OnBack()
    {
        if (IsPauseShown || GameController.instance is not { RoundStarted: true, levelCompleted: false }) return;
        OnPauseClick();
    }

    public void OnPauseClick()
    {
        SoundController.instance?.PlayClickSound();
        pauseWindow?.SetActive(true);
        if (GameController.instance is { } game) game.Paused = true;
        JoystickController.instance?.SceneObject.SetActive(false);
    }

    public void HidePause()
    {
        if (IsPauseShown) SoundController.instance?.PlayClickSound();
        pauseWindow?.SetActive(false);
        if (GameController.instance is { } game) game.Paused = false;
        JoystickController.instance?.SceneObject.SetActive(true);
    }

    public void GoToMainMenu()
    {
        SoundController.instance?.PlayClickSound();
        AnalyticsEvents.RecordLeaveLocationByPause();
        // The fade runs in game time, so the pause must end before the load.
        if (GameController.instance is { } game) game.Paused = false;
        AdsManager.Shared.TryShowInterstitialForLeave(nameof(GoToMainMenu));
        ScenesManager.instance?.LoadScene(ScenesManager.MainMenuScene, ScenesManager.LoadDelaySeconds);
    }

    private void ShowLevelNumber()
    {
        if (levelLabel == null) return;
        int idx = ScenesManager.instance?.CurrentLvlIdx ?? 0;
        int count = WorldMapManager.instance?.currentLocation?.levelNames.Count ?? 0;
        string word = LocalizationManager.TryGetTranslation(LevelTerm, out var t) ? t : "Level";
        levelLabel.Text = count > 0 ? $"{word} {idx + 1} / {count}" : $"{word} {idx + 1}";
    }
}
