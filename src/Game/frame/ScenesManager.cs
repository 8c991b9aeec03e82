using System.Collections;
using Engine;

/// <summary>
/// Loads scenes behind a fade and walks the levels of the current location. Made once in the start-up
/// scene and alive for the whole run, so the level index and the carried health survive scene loads.
/// </summary>
public sealed class ScenesManager : SingletonBeahaviour<ScenesManager>
{
    public const string MainMenuScene = "MainMenuScene";
    public const float LoadDelaySeconds = 2f;

    private sealed class Carried { public float Health = -1f; }

    /// <summary>Health handed from one level to the next; 0 or less (a fresh location) starts the hero full.</summary>
    public static float playerSavedHP { get => RunLocal<Carried>.State.Health; set => RunLocal<Carried>.State.Health = value; }

    /// <summary>The full-screen panel switched on during a load.</summary>
    public SceneObject? FadePanel;
    /// <summary>The full-screen picture whose alpha is faded; its own colour stays as authored.</summary>
    public UIWidget? fadeTexture;
    /// <summary>Alpha change per second of game time.</summary>
    public float fadeSpeed = 10f;

    public int currentLvlIdx;
    private Routine? loading;

    /// <summary>True when no load is running.</summary>
    public bool SceneLoaded => loading == null || loading.IsDone;
    public int CurrentLvlIdx => currentLvlIdx;

    /// <summary>True on the last level of the location, and when there is no location to go on in.</summary>
    public bool isFinalLevel => currentLvlIdx + 1 >= LevelCount;

    private static int LevelCount => WorldMapManager.instance?.currentLocation?.levelNames.Count ?? 0;

    /// <summary>Fades out, loads <paramref name="sceneName"/>, waits <paramref name="delay"/> and fades in; ignored while another load runs.</summary>
    public void LoadScene(string sceneName, float delay)
    {
        if (!SceneLoaded || IsDuplicate) return;
        // Leaving for the menu (by the pause window, after a death, after the last level) ends the location's perks.
        if (sceneName == MainMenuScene) LocationPerks.Reset();
        loading = StartRoutine(Load(sceneName, delay));
    }

    /// <summary>Leaves whatever runs for the main menu behind the fade; for a level that cannot be played.</summary>
    public void ReturnToMainMenu(string why)
    {
        Log.Error($"ScenesManager: {why}; back to the main menu.");
        // A load under way (this level's own fade-in) ends first; the menu's load starts after it.
        StartRoutine(ReturnWhenLoaded());
    }

    private IEnumerator ReturnWhenLoaded()
    {
        yield return Wait.Until(() => SceneLoaded);
        LoadScene(MainMenuScene, LoadDelaySeconds);
    }

    /// <summary>Starts the world map's current location at its first level, at full health.</summary>
    public void EnterCurrentLocation()
    {
        playerSavedHP = -1f;
        currentLvlIdx = 0;
        LocationPerks.Reset();
        var first = LevelName(0);
        if (first == null) return;
        AnalyticsEvents.RecordEnterLocation();
        LoadScene(first, LoadDelaySeconds);
    }

    /// <summary>
    /// Enters a location beside the campaign (the arena) at its first level: it is the current location
    /// while it runs, but not saved as the campaign's selection, which <see cref="RestoreCampaignLocation"/>
    /// puts back when the main menu opens.
    /// </summary>
    public void EnterLocation(LocationConfiguration location)
    {
        var map = WorldMapManager.instance;
        if (map == null)
        {
            Log.Error("ScenesManager: there is no world map; initialise WorldMapManager in the start-up before entering a location.");
            return;
        }
        campaignLocation ??= map.currentLocation;
        map.currentLocation = location;
        EnterCurrentLocation();
    }

    /// <summary>Makes the campaign's selection current again after a location entered by <see cref="EnterLocation"/>.</summary>
    public void RestoreCampaignLocation()
    {
        if (campaignLocation == null || WorldMapManager.instance is not { } map) return;
        map.currentLocation = campaignLocation;
        campaignLocation = null;
    }

    private LocationConfiguration? campaignLocation;

    /// <summary>Loads the location's following level; the hero arrives with the health it left with.</summary>
    public void LoadNextLevel()
    {
        if (GameController.instance?.MyPlayer is { } hero) playerSavedHP = hero.CurrentHealth;
        currentLvlIdx++;
        var next = LevelName(currentLvlIdx);
        if (next == null)
        {
            // Past the list: going back to the menu beats leaving the player in a finished level.
            LoadScene(MainMenuScene, LoadDelaySeconds);
            return;
        }
        AnalyticsEvents.RecordEnterLevel();
        LoadScene(next, LoadDelaySeconds);
    }

    private static string? LevelName(int idx)
    {
        var location = WorldMapManager.instance?.currentLocation;
        if (location == null)
        {
            Log.Error("ScenesManager: there is no current location; initialise WorldMapManager in the start-up before entering a level.");
            return null;
        }
        if (idx < 0 || idx >= location.levelNames.Count)
        {
            Log.Error($"ScenesManager: location '{location}' has no level {idx + 1} (it lists {location.levelNames.Count}); check its levelNames in the world map document.");
            return null;
        }
        return location.levelNames[idx];
    }

    private IEnumerator Load(string sceneName, float delay)
    {
        if (FadePanel != null && !FadePanel.ActiveSelf)
        {
            FadePanel.SetActive(true);
            fadeTexture?.SceneObject.SetActive(true);
            yield return Fade(toOpaque: true);
        }

        // Quiet under the load: pooled sounds end and nothing of the old scene plays on into the new one.
        var sound = SoundController.instance;
        if (sound != null)
        {
            sound.OnSceneLoading();
            sound.SetMusicEnabled(false);
            sound.SetSoundsEnabled(false);
        }
        var load = SceneManager.LoadScene(sceneName);
        yield return Wait.Until(() => load.IsDone);
        // A scene the build does not have, or one whose build failed, would leave the player on a
        // finished level or an empty screen: the main menu is always there to go on from.
        if (load.Failed && sceneName != MainMenuScene)
        {
            Log.Error($"ScenesManager: the scene '{sceneName}' could not be opened (see the error before); back to the main menu.");
            load = SceneManager.LoadScene(MainMenuScene);
            yield return Wait.Until(() => load.IsDone);
        }
        yield return Wait.Until(() => GameController.instance == null || GameController.instance.LevelLoaded);

        GC.Collect();
        if (delay > 0f) yield return Wait.Seconds(delay);
        if (SoundController.instance is { } after)
        {
            after.SetMusicEnabled(Settings.IsMusicOn);
            after.SetSoundsEnabled(Settings.IsSoundOn);
        }

        yield return Fade(toOpaque: false);
        fadeTexture?.SceneObject.SetActive(false);
        FadePanel?.SetActive(false);
        loading = null;
    }

    private IEnumerator Fade(bool toOpaque)
    {
        if (fadeTexture == null) yield break;
        float target = toOpaque ? 1f : 0f;
        float alpha = toOpaque ? 0f : 1f;
        fadeTexture.Alpha = alpha;
        while (MathF.Abs(alpha - target) > 0.01f)
        {
            alpha = MathUtil.MoveTowards(alpha, target, fadeSpeed * Time.DeltaTime);
            fadeTexture.Alpha = alpha;
            yield return null;
        }
        fadeTexture.Alpha = target;
    }
}
