using System.Collections;
using Engine;
using Harrowen.Storing;
using Infrastructure.Storage;

/// <summary>
/// The start-up scene's sequence: quality settings, the encrypted storage, the managers and services,
/// then the main menu. Runs once per application start. <see cref="IsDone"/> turns true when the main
/// menu has replaced the start-up scene (this object's destruction) and stays true.
/// </summary>
public sealed class Loader : Component
{
    public const string MainMenuScene = "MainMenuScene";
    public const float MainMenuDelaySeconds = 2f;

    private sealed class Progress { public bool Done; }

    private readonly List<string> _steps = new();

    public static bool IsDone => RunLocal<Progress>.State.Done;

    /// <summary>The steps run so far, by name, in order; the start-up test reads it.</summary>
    public IReadOnlyList<string> Steps => _steps;

    protected override void Start() => StartRoutine(RunStartUp());

    protected override void OnDestroy() => RunLocal<Progress>.State.Done = true;

    private IEnumerator RunStartUp()
    {
        // Release builds keep information and warnings out of the log; errors are always written.
        Log.Enabled = GlobalGameController.IsEditor;
        Done("LogOutput");

        yield return null;
        Done("WaitFrame");

        QualitySettings.VSyncCount = 0;
        QualitySettings.TargetFrameRate = 60;
        Done("FrameRate");

        QualitySettings.Shadows = Device.isWeakDevice ? ShadowQuality.Disable : ShadowQuality.All;
        Done("Shadows");

        // Nothing may touch Storage before this: earlier reads answer defaults, earlier writes are lost.
        EncryptedPrefs.TrySetShared(StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());
        Done("EncryptedPrefs");

        if (ConfigsSystem.instance is { } configs) configs.Initialize();
        else Log.Error("Loader: the start-up scene has no ConfigsSystem; balance tables stay unread. Add it to the start-up scene.");
        Done("ConfigsSystem");

        EquipmentManager.Initialize();
        ItemsManager.Initialize();
        WorldMapManager.Initialize();
        Done("Managers");

        // The language stays as the localization read it, and there are no analytics or ads to start.
        Settings.Init();
        Done("Settings");

        Done("LoadMainMenu");
        if (ScenesManager.instance is { } scenes)
        {
            scenes.LoadScene(MainMenuScene, MainMenuDelaySeconds);
        }
        else
        {
            Log.Error("Loader: the start-up scene has no ScenesManager; opening the main menu without the fade. Add it to the start-up scene.");
            SceneManager.LoadScene(MainMenuScene);
        }
    }

    private void Done(string step) => _steps.Add(step);
}
