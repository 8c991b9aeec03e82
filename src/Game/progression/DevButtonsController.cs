#if DEBUG
using Engine;

/// <summary>Development buttons of the main menu: clear all progress, or fetch a newer balance document.</summary>
public sealed class DevButtonsController : Component
{
    public List<SceneObject> devButtons = new();
    /// <summary>The fetch screen (<see cref="DevConfigsUpdate"/>), switched off until asked for.</summary>
    public SceneObject? configUpdaterObj;

    protected override void Awake()
    {
        foreach (var button in devButtons) button.SetActive(GlobalGameController.IsDevelopmentBuild);
    }

    public void ClearPrefsClick()
    {
        if (!GlobalGameController.IsDevelopmentBuild) return;
        GlobalGameController.ClearProgress();
        // The managers still hold the old progress in memory; quitting keeps them from writing it back.
        SceneObject.World?.Quit();
    }

    public void UpdateConfigsClick()
    {
        if (!GlobalGameController.IsDevelopmentBuild) return;
        configUpdaterObj?.SetActive(true);
    }
}
#endif
