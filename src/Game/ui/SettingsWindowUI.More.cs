using Engine;
using Tarnwick;

// The volumes, the key bindings and the comfort and sight settings of the settings window.
public sealed partial class SettingsWindowUI
{
    public PercentSlider? musicVolume;
    public PercentSlider? soundsVolume;
    public PercentSlider? interfaceScale;
    public CustomToggle? colourBlindToggle;
    public CustomToggle? reducedMotionToggle;
    public CustomToggle? focusPauseToggle;
    /// <summary>One label per <see cref="GameAction"/>, in its order: the bound key.</summary>
    public UILabel?[] keyLabels = new UILabel?[Settings.Actions.Length];
    /// <summary>What the keys page says: the key being waited for, a refused key and why.</summary>
    public UILabel? keysMessage;
    /// <summary>The line under the pages naming the controls of the device used last.</summary>
    public UILabel? controlsHint;
    public MenuNavigator? navigator;

    private GameAction? _capturing;
    private int _captureFrame;
    private int _captureEndFrame = -1;
    private IDisposable? _captureBack;
    private bool _hintIsPad;

    /// <summary>The action waiting for a key, or null.</summary>
    public GameAction? Capturing => _capturing;

    private void ShowMoreSettings()
    {
        if (musicVolume != null) musicVolume.Value = Settings.MusicVolume;
        if (soundsVolume != null) soundsVolume.Value = Settings.SoundsVolume;
        if (interfaceScale != null) interfaceScale.Value = Settings.InterfaceScale;
        if (colourBlindToggle != null) colourBlindToggle.StateIsOn = Settings.ColourBlindMode;
        if (reducedMotionToggle != null) reducedMotionToggle.StateIsOn = Settings.ReducedMotion;
        if (focusPauseToggle != null) focusPauseToggle.StateIsOn = Settings.PauseOnFocusLoss;
        EndCapture(null);
        ShowKeys();
        ShowHint(force: true);
        navigator?.ShowPage(0);
    }

    private void SubscribeMoreSettings()
    {
        if (musicVolume != null) musicVolume.Changed += SetMusicVolume;
        if (soundsVolume != null) soundsVolume.Changed += SetSoundsVolume;
        if (interfaceScale != null) interfaceScale.Changed += SetInterfaceScale;
        if (colourBlindToggle != null) colourBlindToggle.StateChangeEvent += ToggleColourBlind;
        if (reducedMotionToggle != null) reducedMotionToggle.StateChangeEvent += ToggleReducedMotion;
        if (focusPauseToggle != null) focusPauseToggle.StateChangeEvent += ToggleFocusPause;
    }

    private void UnsubscribeMoreSettings()
    {
        EndCapture(null);
        if (musicVolume != null) musicVolume.Changed -= SetMusicVolume;
        if (soundsVolume != null) soundsVolume.Changed -= SetSoundsVolume;
        if (interfaceScale != null) interfaceScale.Changed -= SetInterfaceScale;
        if (colourBlindToggle != null) colourBlindToggle.StateChangeEvent -= ToggleColourBlind;
        if (reducedMotionToggle != null) reducedMotionToggle.StateChangeEvent -= ToggleReducedMotion;
        if (focusPauseToggle != null) focusPauseToggle.StateChangeEvent -= ToggleFocusPause;
    }

    // Heard at once: the mixer follows while the slider moves.
    public void SetMusicVolume(int percent)
    {
        Settings.MusicVolume = percent;
        SoundController.instance?.ApplyVolumes();
    }

    public void SetSoundsVolume(int percent)
    {
        Settings.SoundsVolume = percent;
        SoundController.instance?.ApplyVolumes();
        SoundController.instance?.PlayClickSound();
    }

    public void SetInterfaceScale(int percent)
    {
        Settings.InterfaceScale = percent;
        SoundController.instance?.PlayClickSound();
    }

    public void ToggleColourBlind(bool on) { SoundController.instance?.PlayClickSound(); Settings.ColourBlindMode = on; }
    public void ToggleReducedMotion(bool on) { SoundController.instance?.PlayClickSound(); Settings.ReducedMotion = on; }
    public void ToggleFocusPause(bool on) { SoundController.instance?.PlayClickSound(); Settings.PauseOnFocusLoss = on; }

    /// <summary>Waits for the next key for <paramref name="action"/>; Escape cancels.</summary>
    public void BeginBinding(GameAction action)
    {
        SoundController.instance?.PlayClickSound();
        EndCapture(null);
        _capturing = action;
        _captureFrame = Time.FrameCount;
        // Escape is the back key: on top of the stack it cancels the wait instead of closing the window.
        _captureBack = BackSystem.Instance.Register(() => EndCapture("Cancelled: the key stays as it was."), "KeyCapture");
        if (keyLabels[(int)action] is { } label) label.Text = "...";
        if (keysMessage != null) keysMessage.Text = $"Press a key for \"{Settings.ActionName(action)}\" (Escape cancels).";
    }

    /// <summary>Every action back on its first key.</summary>
    public void ResetKeys()
    {
        SoundController.instance?.PlayClickSound();
        EndCapture(null);
        Settings.ResetBindings();
        ShowKeys();
        if (keysMessage != null) keysMessage.Text = "Every key is back to its default.";
    }

    private void EndCapture(string? message)
    {
        if (_capturing != null) _captureEndFrame = Time.FrameCount;
        _capturing = null;
        _captureBack?.Dispose();
        _captureBack = null;
        if (message != null && keysMessage != null) keysMessage.Text = message;
        ShowKeys();
    }

    private void ShowKeys()
    {
        foreach (var a in Settings.Actions)
            if (keyLabels[(int)a] is { } label && a != _capturing) label.Text = Settings.KeyName(Settings.KeyFor(a));
    }

    public void Update()
    {
        ShowHint(force: false);
        if (_capturing is not { } action || Time.FrameCount <= _captureFrame) return;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            // Escape's release reaches the back stack, whose top is this wait.
            if (k == Key.Escape || !Input.GetKeyDown(k)) continue;
            if (Settings.TryBind(action, k, out var refusal))
            {
                SoundController.instance?.PlayClickSound();
                EndCapture($"\"{Settings.ActionName(action)}\" is now {Settings.KeyName(k)}.");
            }
            else EndCapture(refusal);
            return;
        }
    }

    private void ShowHint(bool force)
    {
        bool pad = ControlHints.PadIsLast;
        if (controlsHint == null || (!force && pad == _hintIsPad)) return;
        _hintIsPad = pad;
        controlsHint.Text = ControlHints.MenuLine();
    }

    /// <summary>Key capture holds the keyboard: the navigator must not read the key being bound.</summary>
    public bool HoldsKeys => _capturing != null || _captureEndFrame == Time.FrameCount;
}
