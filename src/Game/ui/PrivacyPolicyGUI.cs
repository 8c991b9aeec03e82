using Engine;
using Tarnwick;

/// <summary>
/// The privacy notice: shown at the first start until accepted (the back key cannot dismiss it then),
/// and reopenable afterwards with an OK button that the back key also works.
/// </summary>
public sealed class PrivacyPolicyGUI : Component
{
    public const string PrivacyPolicyShowedKey = "PrivacyPolicyShowed";

    public SceneObject? acceptButtonObj;
    public SceneObject? okButtonObj;
    /// <summary>The window's text: the short notice, or the whole policy when the policy has no web page to open.</summary>
    public UILabel? textLabel;
    public SceneObject? linkButtonObj;
    public string noticeText = "";
    public string policyText = "";
    public float noticeFontSize = 32f, policyFontSize = 24f;

    /// <summary>True while the window shows the whole policy instead of the notice.</summary>
    public bool ShowsPolicy { get; private set; }

    private IDisposable? _escapeSubscription;

    public static bool Accepted => Prefs.GetInt(PrivacyPolicyShowedKey, 0) == 1;

    protected override void OnEnable()
    {
        _escapeSubscription ??= BackSystem.Instance.Register(ClosePrivacyPolicyFromBack, "PrivacyPolicy");
        bool accepted = Accepted;
        acceptButtonObj?.SetActive(!accepted);
        okButtonObj?.SetActive(accepted);
        SetText(policy: false);
    }

    private void SetText(bool policy)
    {
        ShowsPolicy = policy;
        if (textLabel != null)
        {
            textLabel.Text = policy ? policyText : noticeText;
            textLabel.FontSize = policy ? policyFontSize : noticeFontSize;
        }
        linkButtonObj?.SetActive(!policy);
    }

    protected override void OnDisable()
    {
        _escapeSubscription?.Dispose();
        _escapeSubscription = null;
    }

    public void ClosePrivacyPolicy()
    {
        SoundController.instance?.PlayClickSound();
        Prefs.SetInt(PrivacyPolicyShowedKey, 1);
        SceneObject.SetActive(false);
    }

    public void ClosePrivacyPolicyFromBack()
    {
        if (!Accepted) return;
        SoundController.instance?.PlayClickSound();
        SceneObject.SetActive(false);
    }

    public void GoPrivacyPolicyURL()
    {
        SoundController.instance?.PlayClickSound();
        // Without a page to open (or with one the browser refused) the policy is read here instead.
        if (UrlOpener.Validate(LinkSettings.PrivacyPolicyUrl) == null || !UrlOpener.TryOpen(LinkSettings.PrivacyPolicyUrl, "privacy policy"))
            SetText(policy: true);
    }
}
