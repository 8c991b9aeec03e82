/*
 * Boots the start-up scene headless and steps it frame by frame to pin the loader's step order,
 * the fade timing, the stored settings and the analytics events. Each Boot makes a new world on
 * the fixture's folder, so a second Boot in one test acts as a restart that finds what the first
 * run stored. The main menu is replaced by a callback that only notes whether the encrypted
 * storage was ready.
 */
using Content.Scenes;
using Engine;
using Game.Tests.Analytics;
using Game.Tests.Storage;
using Harrowen.Storing;

namespace Game.Tests.Shell;

public sealed class StartUpTests : StorageFixture
{
    /// <summary>
    /// Written at the moment the menu scene is built, so storage that became ready only later would
    /// still leave it false.
    /// </summary>
    private bool _storageReadyAtMainMenu;

    /// <summary>A fresh application start on the fixture's data folder: the start-up scene booted headless.</summary>
    private HeadlessHost Boot() =>
        HeadlessStart.Boot(Folder, () => _storageReadyAtMainMenu = EncryptedPrefs.Shared != EncryptedPrefs.Sentinel);

    private static RecordingAnalytics Recorder => RecordingAnalytics.Current;

    /// <summary>
    /// Single throws unless exactly one root object carries a Loader.
    /// </summary>
    private static Loader FindLoader(HeadlessHost host) =>
        host.World.Roots.Select(r => r.GetComponent<Loader>()).Single(l => l != null)!;

    [Fact]
    public void Loader_RunsTheStartUpStepsInOrder_ThenOpensTheMainMenuBehindATwoSecondFade()
    {
        var host = Boot();
        var loader = FindLoader(host);

        // Loading the scene runs no step by itself; the first one needs a frame.
        Assert.Empty(loader.Steps);
        Assert.Same(EncryptedPrefs.Sentinel, EncryptedPrefs.Shared);

        host.Step();
        Assert.Equal(new[] { "LogOutput" }, loader.Steps); // the rest waits one frame
        host.Step();
        Assert.Equal(new[] { "LogOutput", "WaitFrame", "SocialNetwork", "FrameRate", "Shadows", "EncryptedPrefs", "ConfigsSystem", "Managers", "Analytics", "Ads", "AdsSimulationTime", "Settings", "LoadMainMenu" }, loader.Steps);
        Assert.Equal(0, QualitySettings.VSyncCount);
        Assert.Equal(60, QualitySettings.TargetFrameRate);
        Assert.Equal(ShadowQuality.All, QualitySettings.Shadows);
        Assert.NotSame(EncryptedPrefs.Sentinel, EncryptedPrefs.Shared);

        // The menu opens behind the fade (0.1 s to opaque), which lifts 2 s after the switch.
        Assert.Equal(StartupScene.Name, host.World.Scenes.ActiveScene);
        Assert.False(ScenesManager.instance!.SceneLoaded);
        // The fade is opaque after 0.1 s, so 0.2 s is enough to reach the scene switch.
        host.StepSeconds(0.2f);
        Assert.Equal(Loader.MainMenuScene, host.World.Scenes.ActiveScene);
        Assert.True(Loader.IsDone);
        Assert.True(_storageReadyAtMainMenu);
        Assert.NotNull(GlobalGameController.instance);

        // With the switch at about 0.1 s, the fade is due to lift at about 2.1 s. The 0.2 s and
        // 1.9 s stepped so far stop at that edge, and the next 0.3 s go past it.
        host.StepSeconds(1.9f);
        Assert.False(ScenesManager.instance.SceneLoaded);
        host.StepSeconds(0.3f);
        Assert.True(ScenesManager.instance.SceneLoaded);
    }

    [Fact]
    public void StartUp_ReadsTheStoredSwitches_AndTheMenuOpensWithTheMusicMutedAsStored()
    {
        var first = Boot();
        Assert.True(first.StepUntil(() => Loader.IsDone && ScenesManager.instance!.SceneLoaded, 600));
        Assert.True(Settings.inited);
        Settings.IsMusicOn = false;

        var second = Boot();
        // Taken before any frame of the second run, so the later Assert.Same shows that loading
        // keeps this controller and does not replace it.
        var sound = SoundController.instance!;
        Assert.True(second.StepUntil(() => Loader.IsDone && ScenesManager.instance!.SceneLoaded, 600));
        Assert.False(Settings.IsMusicOn);
        Assert.True(Settings.IsSoundOn);
        Assert.Same(sound, SoundController.instance);
        // The volumes are read from the mixers, which shows that the stored switch reached the
        // audio output and not just the Settings property.
        Assert.True(sound.musicMixerGroup!.Mixer.GetFloat(SoundController.VolumeParameter, out var music));
        Assert.True(sound.soundsMixerGroup!.Mixer.GetFloat(SoundController.VolumeParameter, out var effects));
        Assert.Equal(SoundController.OffDb, music);
        Assert.Equal(SoundController.OnDb, effects);
    }

    [Fact]
    public void GlobalGameController_RecordsTheFirstOpenOnlyOnTheFirstRun_AndStoresFirstStart()
    {
        var first = Boot();
        // Session_start is the last event expected in each list, so waiting for it lets the exact
        // comparisons below see the complete run.
        Assert.True(first.StepUntil(() => Recorder.Of("flurry").Contains("Session_start"), 300));
        Assert.Equal(new[] { "gameStarted" }, Recorder.EventNames);
        Assert.Equal(new[] { "activate", "First_open", "Session_start" }, Recorder.Of("facebook"));
        Assert.Equal(new[] { "First_open", "Session_start" }, Recorder.Of("flurry"));
        Assert.Equal(new[] { "First_open", "Session_start" }, Recorder.Of("appsflyer"));
        Assert.False(GlobalGameController.FirstOpen);

        var second = Boot();
        Assert.True(second.StepUntil(() => Recorder.Of("flurry").Contains("Session_start"), 300));

        Assert.Equal(new[] { "gameStarted" }, Recorder.EventNames);
        Assert.Equal(new[] { "Session_start" }, Recorder.Of("flurry"));
        Assert.False(GlobalGameController.FirstOpen);
        // The default passed is 1, so a result of 0 can only come from a stored value.
        Assert.Equal(0, Storage.GetInt32OrDefault(GlobalGameController.FIRST_OPEN, 1));
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void GlobalGameController_IgnoresPauseWhileLoading_AndRecordsItAfterwards()
    {
        var host = Boot();
        // One frame leaves the loader waiting after its first step, so the focus changes fall in
        // the middle of loading.
        host.Step();

        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Empty(Recorder.Events);

        Assert.True(host.StepUntil(() => Loader.IsDone, 300));
        host.SetFocus(false);
        host.SetFocus(true);

        // The filter drops start-up events such as gameStarted, which share the list by now.
        Assert.Equal(new[] { "applicationPause", "applicationResume" },
            Recorder.EventNames.Where(e => e.StartsWith("application", StringComparison.Ordinal)));
    }
}
