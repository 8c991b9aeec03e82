using System.Collections;
using System.Globalization;
using Engine;
using Infrastructure.Ads;

/// <summary>
/// Tells the player why no rewarded video can be offered right now: still loading, top level reached,
/// a cooldown (counted down in real time, so also while the game is paused, and closed when it runs
/// out), the last location, or any other reason. Lives for the whole run.
/// </summary>
public sealed class AdsUnavailabilityWindow : SingletonBeahaviour<AdsUnavailabilityWindow>
{
    public const string NotReadyTerm = "lb_ads_not_ready";
    public const string MaxLevelTerm = "lb_max_level";
    public const string TimeoutTerm = "lb_ads_timeout";
    public const string FinalLocationTerm = "lb_final_location";
    public const string UnavailableTerm = "lb_ads_unavailable";

    public SceneObject? rootObj;
    public UILabel? textLabel;
    public UILabel? cooldownLabel;

    private Routine? _refreshCooldownTextRoutine;
    private (SkipReason Reason, string Text)? _cachedLocalizedReason;
    private (int Seconds, string Text)? _cachedFormattedSeconds;
    // The last cooldown line written, so a frame within the same second builds no text.
    private (int Seconds, string Text)? _cachedCooldownText;

    public CultureInfo F => CultureInfo.InvariantCulture;

    /// <summary>True while the window is on screen.</summary>
    public bool IsShown => rootObj != null && rootObj.ActiveSelf;

    /// <summary>True while a cooldown is being counted down.</summary>
    public bool IsCountingDown => _refreshCooldownTextRoutine is { IsDone: false };

    public void Show(SkipReason skipReason, TimeSpan cooldown)
    {
        rootObj?.SetActive(true);
        // One countdown at a time: an older one would close the window while the new one still runs.
        StopCountdown();
        RefreshText(skipReason, cooldown);
        if (skipReason == SkipReason.Cooldown) _refreshCooldownTextRoutine = StartRoutine(RefreshCooldownText(cooldown));
    }

    /// <summary>A development hook: the window as a still-loading video shows it.</summary>
    public void TestShow() => Show(SkipReason.LoadingNotCompleted, TimeSpan.Zero);

    public void OnOkCLick()
    {
        Close();
        SoundController.instance?.PlayClickSound();
        StopCountdown();
    }

    public void Close()
    {
        if (textLabel != null) textLabel.Text = "";
        if (cooldownLabel != null) cooldownLabel.Text = "";
        rootObj?.SetActive(false);
    }

    private void StopCountdown()
    {
        StopRoutine(_refreshCooldownTextRoutine);
        _refreshCooldownTextRoutine = null;
    }

    public void RefreshText(SkipReason skipReason, TimeSpan cooldown)
    {
        if (skipReason == SkipReason.Cooldown) WriteCooldown(cooldown);
        else RefreshOtherText(skipReason);
    }

    public void RefreshOtherText(SkipReason skipReason)
    {
        if (textLabel != null) textLabel.Text = GetLocalizedReason(skipReason);
    }

    private void WriteCooldown(TimeSpan remaining)
    {
        if (textLabel == null) return;
        int seconds = WholeSeconds(remaining.TotalSeconds);
        if (_cachedCooldownText is not { } kept || kept.Seconds != seconds)
            _cachedCooldownText = kept = (seconds, GetLocalizedReason(SkipReason.Cooldown) + " " + FormatSeconds(seconds));
        textLabel.Text = kept.Text;
    }

    // The fraction is dropped; a cooldown too long to count in seconds shows the most there is.
    private static int WholeSeconds(double seconds) =>
        seconds >= int.MaxValue ? int.MaxValue : seconds <= 0 ? 0 : (int)seconds;

    /// <summary>Counts down in real time, once per frame, and closes the window when the time is up.</summary>
    public IEnumerator RefreshCooldownText(TimeSpan cooldown)
    {
        double end = Time.RealTime + cooldown.TotalSeconds;
        while (end >= Time.RealTime)
        {
            WriteCooldown(TimeSpan.FromSeconds(end - Time.RealTime));
            yield return null;
        }
        _refreshCooldownTextRoutine = null;
        Close();
    }

    public string FormatSeconds(int totalSeconds)
    {
        if (_cachedFormattedSeconds is { } kept && kept.Seconds == totalSeconds) return kept.Text;
        var text = FormatSecondsCore(totalSeconds);
        _cachedFormattedSeconds = (totalSeconds, text);
        return text;
    }

    /// <summary>"mm:ss" with at least two digits each; 0 or less is "00:00", 6000 is "100:00".</summary>
    public static string FormatSecondsCore(int totalSeconds)
    {
        if (totalSeconds <= 0) return "00:00";
        var f = CultureInfo.InvariantCulture;
        return (totalSeconds / 60).ToString("00", f) + ":" + (totalSeconds % 60).ToString("00", f);
    }

    public string GetLocalizedReason(SkipReason skipReason)
    {
        if (_cachedLocalizedReason is { } kept && kept.Reason == skipReason) return kept.Text;
        var text = GetLocalizedReasonCore(skipReason);
        _cachedLocalizedReason = (skipReason, text);
        return text;
    }

    public static string GetLocalizedReasonCore(SkipReason skipReason) => LocalizationManager.GetTranslation(skipReason switch
    {
        SkipReason.LoadingNotCompleted => NotReadyTerm,
        SkipReason.MaxExperienceLevel => MaxLevelTerm,
        SkipReason.Cooldown => TimeoutTerm,
        SkipReason.FinalLocation => FinalLocationTerm,
        _ => UnavailableTerm,
    });
}
