using System.Globalization;
using Engine;
using Infrastructure.Ads;

/// <summary>
/// Sits on every button that offers a video for a bonus and keeps it clickable whatever the ads are
/// doing: a refusal comes from the entry point and the ads-unavailable window, never from a dead
/// button. Its info label stays hidden.
/// </summary>
public sealed class RewardedButton : Component, IUpdate
{
    /// <summary>The dots of a loading label, and the longest cooldown a label would show; nothing uses them yet.</summary>
    public static readonly string[] LoadingDots = { "", ".", "..", "..." };
    public static readonly TimeSpan MaxLabelCooldown = TimeSpan.FromHours(1);

    public UIButton? button;
    public UILabel? infoLabel;
    public RewardedVideoPlacement placement;

    /// <summary>The button's face, dimmed while the shared cooldown keeps its video back (level upgrade and unlock only).</summary>
    public UIWidget? face;
    public const float CoolingAlpha = 0.4f;
    /// <summary>Real seconds between two looks at the cooldown: it is read from the save.</summary>
    private const float CheckSeconds = 0.5f;
    private float _nextCheck;

    /// <summary>True while the button looks disabled for the cooldown (it still answers a press with the reason).</summary>
    public bool LooksCooling { get; private set; }

    public RewardedVideoPlacement Placement => placement;
    public CultureInfo F => CultureInfo.InvariantCulture;

    protected override void OnEnable()
    {
        if (GlobalGameController.IsEditor) Log.Info($"[{nameof(RewardedButton)}.{nameof(OnEnable)}] Placement: {placement}");
    }

    protected override void OnDisable()
    {
        if (GlobalGameController.IsEditor) Log.Info($"[{nameof(RewardedButton)}.{nameof(OnDisable)}] Placement: {placement}");
    }

    public void Update()
    {
        Refresh();
        ShowCooldown();
    }

    private void ShowCooldown()
    {
        if (face == null || placement is not (RewardedVideoPlacement.LevelUpgrade or RewardedVideoPlacement.LocationUnlock)) return;
        float now = Time.RealTime;
        if (now < _nextCheck) return;
        _nextCheck = now + CheckSeconds;
        var checker = ConditionChecker.Instance;
        bool cooling = checker.TryGetCooldown(checker.UtcNow, out _);
        if (cooling == LooksCooling) return;
        LooksCooling = cooling;
        face.Alpha = cooling ? CoolingAlpha : 1f;
    }

    public void Refresh() => Enable();

    public void Enable()
    {
        if (button != null) button.IsEnabled = true;
        DisableLabelUnchecked();
    }

    /// <summary>The button never refuses on its own.</summary>
    public bool TryGetReasonToSkip(out SkipReason skipReason, out TimeSpan cooldown)
    {
        skipReason = SkipReason.None;
        cooldown = TimeSpan.Zero;
        return false;
    }

    /// <summary>Shows the cooldown as whole minutes and two-digit seconds ("4:05").</summary>
    public void EnableLabelUnchecked(TimeSpan cooldown) =>
        EnableLabelUnchecked(((int)cooldown.TotalMinutes).ToString(F) + ":" + cooldown.Seconds.ToString("00", F));

    public void EnableLabelUnchecked(string text)
    {
        if (infoLabel == null) return;
        infoLabel.Text = text;
        if (!infoLabel.SceneObject.ActiveSelf) infoLabel.SceneObject.SetActive(true);
    }

    public void DisableLabelUnchecked()
    {
        if (infoLabel == null) return;
        if (infoLabel.Text.Length > 0) infoLabel.Text = "";
        if (infoLabel.SceneObject.ActiveSelf) infoLabel.SceneObject.SetActive(false);
    }
}
