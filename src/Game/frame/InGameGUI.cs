using Engine;

/// <summary>The in-level interface: the pause button and window, the level label and the joystick.</summary>
public sealed class InGameGUI : Component
{
    public const string LevelTerm = "lb_level";

    public static InGameGUI? instance
    {
        get => RunLocal<InstanceSlot<InGameGUI>>.State.Value;
        private set => RunLocal<InstanceSlot<InGameGUI>>.State.Value = value;
    }

    public UICamera? uiCamera;
    /// <summary>The interface's own pool; nothing takes from it, as no HP bars or damage numbers are shown.</summary>
    public PoolManager? poolManager;
    // No location progress bar or coins view: the level label below is the whole progress display.
    public SceneObject? pauseWindow;
    /// <summary>The location's progress as text: "Level i / n".</summary>
    public UILabel? levelLabel;

    public bool IsPauseShown => pauseWindow != null && pauseWindow.ActiveSelf;

    protected override void Awake() => instance = this;

    protected override void Start() => ShowLevelNumber();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnPauseClick()
    {
        // Silent: buttons play no click sound.
        pauseWindow?.SetActive(true);
        if (GameController.instance is { } game) game.Paused = true;
        JoystickController.instance?.SceneObject.SetActive(false);
    }

    public void HidePause()
    {
        pauseWindow?.SetActive(false);
        if (GameController.instance is { } game) game.Paused = false;
        JoystickController.instance?.SceneObject.SetActive(true);
    }

    public void GoToMainMenu()
    {
        // No "leaveLocationByPause" event: nothing records analytics here.
        // The fade runs in game time, so the pause must end before the load.
        if (GameController.instance is { } game) game.Paused = false;
        // No interstitial on leaving: the game shows no advertisements.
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
