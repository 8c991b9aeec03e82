#if DEBUG
using System.Collections;
using Engine;

/// <summary>
/// The development fetch screen: fetches the balance document, shows the outcome for two seconds and
/// quits, so that the next start applies the kept copy from the beginning.
/// </summary>
public sealed class DevConfigsUpdate : Component
{
    public const string UpdatingText = "Updating configuration...";
    public const string ErrorText = "Updating: ERROR";
    public const string OkText = "Updating: OK";

    /// <summary>What the loading label shows; the label widget reads it.</summary>
    public string loadingLabel = "";

    protected override void Start() => StartRoutine(RunUpdate());

    private IEnumerator RunUpdate()
    {
        if (!GlobalGameController.IsDevelopmentBuild) yield break;

        loadingLabel = UpdatingText;
        ConfigsSystem.UpdateDevConfigs();
        while (!ConfigsSystem.devConfigsUpdated) yield return null;

        loadingLabel = ConfigsSystem.devConfigsUpdatingError ? ErrorText : OkText;
        yield return Wait.Seconds(2f);
        SceneObject.World?.Quit();
    }
}
#endif
