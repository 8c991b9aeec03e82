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

    private IDisposable? _escapeSubscription;

    public static bool Accepted => Prefs.GetInt(PrivacyPolicyShowedKey, 0) == 1;

    protected override void OnEnable()
    {
        _escapeSubscription ??= BackSystem.Instance.Register(ClosePrivacyPolicyFromBack, "PrivacyPolicy");
        bool accepted = Accepted;
        acceptButtonObj?.SetActive(!accepted);
        okButtonObj?.SetActive(accepted);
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
        UrlOpener.TryOpen(LinkSettings.PrivacyPolicyUrl, "privacy policy");
    }
}
