using Engine;
using Tarnwick;

/// <summary>
/// The settings window, in pages: sound (the music and sound switches with their volumes), keys (the
/// bindings), access (colour-blind look, interface size, reduced motion, pause on focus loss) and
/// more (the social pages that pay a one-time coin bonus, the privacy notice, the way out). On the
/// back stack while open; every control is reached by keys through its <see cref="MenuNavigator"/>.
/// </summary>
public sealed partial class SettingsWindowUI : Component, IUpdate
{
    public const int SocialBonusCoins = 10;
    public const int VolumeStep = 10;

    public CustomToggle? musicToggle;
    public CustomToggle? soundsToggle;
    public CustomToggle? vibroToggle;
    public SceneObject? youtubeReward;
    /// <summary>The social page buttons and their heading; a button shows only while its page has an address.</summary>
    public SceneObject? youtubeButton, facebookButton, instaButton, followLabel;
    public SceneObject? facebookReward;
    public SceneObject? instaReward;
    /// <summary>The vibration row, shown only where vibration can be felt.</summary>
    public SceneObject? vibrationObject;

    private IDisposable? _escapeSubscription;
    private bool _subscribed;

    protected override void OnEnable() =>
        _escapeSubscription ??= BackSystem.Instance.Register(() => MainMenuController.instance?.HideSettingsWindow(), "Settings");

    protected override void OnDisable()
    {
        _escapeSubscription?.Dispose();
        _escapeSubscription = null;
    }

    public void ShowWindow()
    {
        // State first, handlers after: opening the window must neither click nor switch anything.
        if (musicToggle != null) musicToggle.StateIsOn = Settings.IsMusicOn;
        if (soundsToggle != null) soundsToggle.StateIsOn = Settings.IsSoundOn;
        if (vibroToggle != null) vibroToggle.StateIsOn = Settings.IsVibroOn;
        ShowMoreSettings();
        ShowSocialButtons();
        if (!_subscribed)
        {
            _subscribed = true;
            if (musicToggle != null) musicToggle.StateChangeEvent += ToggleMusic;
            if (soundsToggle != null) soundsToggle.StateChangeEvent += ToggleSounds;
            if (vibroToggle != null) vibroToggle.StateChangeEvent += ToggleVibration;
            SubscribeMoreSettings();
        }
        // A gamepad's rumble is the only vibration a desktop has, and the window backend cannot drive it.
        vibrationObject?.SetActive(false);
        youtubeReward?.SetActive(!Settings.RewardedForYouTube);
        facebookReward?.SetActive(!Settings.RewardedForFacebook);
        instaReward?.SetActive(!Settings.RewardedForInstagram);
    }

    public void HideWindow()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (musicToggle != null) musicToggle.StateChangeEvent -= ToggleMusic;
        if (soundsToggle != null) soundsToggle.StateChangeEvent -= ToggleSounds;
        if (vibroToggle != null) vibroToggle.StateChangeEvent -= ToggleVibration;
        UnsubscribeMoreSettings();
    }

    public void ToggleMusic(bool enable)
    {
        SoundController.instance?.PlayClickSound();
        Settings.IsMusicOn = enable;
        SoundController.instance?.SetMusicEnabled(enable);
    }

    public void ToggleSounds(bool enable)
    {
        // The click goes out before the sounds are switched off, and after they are switched on.
        if (!enable) SoundController.instance?.PlayClickSound();
        Settings.IsSoundOn = enable;
        SoundController.instance?.SetSoundsEnabled(enable);
        if (enable) SoundController.instance?.PlayClickSound();
    }

    public void ToggleVibration(bool enable)
    {
        SoundController.instance?.PlayClickSound();
        Settings.IsVibroOn = enable;
    }

    public void OpenYoutube() => OpenSocial(LinkSettings.YoutubeUrl, "YouTube", () => Settings.RewardedForYouTube, () => Settings.RewardedForYouTube = true, youtubeReward);
    public void OpenFacebook() => OpenSocial(LinkSettings.FacebookUrl, "Facebook", () => Settings.RewardedForFacebook, () => Settings.RewardedForFacebook = true, facebookReward);
    public void OpenInstagram() => OpenSocial(LinkSettings.InstagramUrl, "Instagram", () => Settings.RewardedForInstagram, () => Settings.RewardedForInstagram = true, instaReward);

    private void ShowSocialButtons()
    {
        bool any = false;
        any |= ShowIfAddressed(youtubeButton, LinkSettings.YoutubeUrl);
        any |= ShowIfAddressed(facebookButton, LinkSettings.FacebookUrl);
        any |= ShowIfAddressed(instaButton, LinkSettings.InstagramUrl);
        followLabel?.SetActive(any);
    }

    private static bool ShowIfAddressed(SceneObject? button, string url)
    {
        bool show = UrlOpener.Validate(url) != null;
        button?.SetActive(show);
        return show;
    }

    // The page opens at every tap; the bonus is paid at the first tap that opened it, and never for a page that did not open.
    private static void OpenSocial(string url, string what, Func<bool> rewarded, Action markRewarded, SceneObject? marker)
    {
        if (!UrlOpener.TryOpen(url, what)) return;
        if (rewarded()) return;
        SoundController.instance?.PlayClickSound();
        ItemsManager.instance?.AddCoins(SocialBonusCoins);
        markRewarded();
        marker?.SetActive(false);
    }

    /// <summary>Everything is already saved as it changes; the store is flushed once more and the game ends.</summary>
    public void QuitGame()
    {
        SoundController.instance?.PlayClickSound();
        Log.Info("Quit: the player left the game from the menu.");
        try { Prefs.Save(); }
        catch (Exception e) { Log.Error($"Quit: saving before leaving failed ({e.Message}); progress stays as last written."); }
        SceneObject.World?.Quit();
    }
}
