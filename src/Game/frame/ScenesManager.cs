using Engine;

// Owned by the level flow.

/// <summary>Loads scenes behind a fade and walks the levels of the current location.</summary>
public sealed class ScenesManager : SingletonBeahaviour<ScenesManager>
{
    /// <summary>The hero's health to carry into the next level; not above 0 means full health.</summary>
    public static float playerSavedHP = -1f;

    public int currentLvlIdx;
    private Routine? loading = null;

    /// <summary>True when no load is running.</summary>
    public bool SceneLoaded => loading == null || loading.IsDone;
    public int CurrentLvlIdx => currentLvlIdx;
    public bool isFinalLevel => false;

    public void LoadScene(string sceneName, float delay) => SceneManager.LoadScene(sceneName);
    public void EnterCurrentLocation() { }
    public void LoadNextLevel() { }
}
