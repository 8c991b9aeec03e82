using Engine;

/// <summary>
/// One location on a chunk visual: its number, its lock, the stars it earned and a glow while it is the
/// selected one. A tap on an unlocked one selects it; a locked one ignores taps.
/// </summary>
public sealed class LevelButton : Component
{
    public LocationConfiguration? location;
    public ParticleSystem? choosedParticleSystem;
    public SceneObject[]? starsObjects;
    public SceneObject? starsContainer;
    public TextMesh? textIdx;
    public Renderer? renderer;
    public Material? disabledMateral;
    public Material? enabledMaterial;
    public Material? selectedMaterial;
    public Transform? buttonPivot;
    /// <summary>The padlock shown over a locked location.</summary>
    public SceneObject? lockObject;

    private int _shownNum = -1;

    public bool IsUnlocked => location != null && location.rating >= 0;

    public void OnClick()
    {
        if (location == null || location.rating < 0) return;
        WorldMapController.instance?.ChooseLocation(location);
    }

    public void UpdateState()
    {
        // A place on the road that holds no location shows nothing: a grey disc there reads as a locked location.
        bool placed = location != null;
        if (SceneObject.ActiveSelf != placed) SceneObject.SetActive(placed);
        if (!placed) return;
        bool unlocked = IsUnlocked;
        bool current = unlocked && WorldMapManager.instance?.currentLocation == location;
        if (textIdx != null)
        {
            textIdx.Enabled = unlocked;
            if (unlocked && _shownNum != location!.globalNum)
            {
                _shownNum = location.globalNum;
                textIdx.Text = _shownNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        lockObject?.SetActive(location != null && !unlocked);
        if (renderer is MeshRenderer mesh)
        {
            var m = current ? selectedMaterial : unlocked ? enabledMaterial : disabledMateral;
            if (m != null) mesh.Material = m;
        }
        if (current) PlayParticles();
        else StopParticle();

        if (starsObjects == null) return;
        starsContainer?.SetActive(unlocked);
        if (!unlocked) return;
        for (int i = 0; i < starsObjects.Length; i++) starsObjects[i]?.SetActive(i < location!.rating);
    }

    public void PlayParticles()
    {
        if (choosedParticleSystem == null) return;
        choosedParticleSystem.SceneObject.SetActive(true);
        choosedParticleSystem.Play();
    }

    public void StopParticle()
    {
        if (choosedParticleSystem == null) return;
        choosedParticleSystem.Stop(withChildren: true);
        choosedParticleSystem.SceneObject.SetActive(false);
    }
}

/// <summary>A chunk visual of the world map, with its location buttons in location order.</summary>
public sealed class WorldMapChunk : Component
{
    public LevelButton[] levelButtons = Array.Empty<LevelButton>();
}

/// <summary>The in-level row of pips that shows how far into its location the player is.</summary>
public sealed class LocationProgressUI : Component
{
    public List<UITweener> listLevelPassedIndicators = new();
    public List<SceneObject> listLevelCurrentLevelIndicators = new();
    public UILabel? currentLocationProgressLabel;

    public void SetLocationProgress(int levelPassed, bool withAnim, bool firstLevel)
    {
        if (withAnim)
        {
            int i = levelPassed - 1;
            if (i < 0 || i >= listLevelPassedIndicators.Count) return;
            listLevelPassedIndicators[i].SceneObject.SetActive(true);
            listLevelPassedIndicators[i].Restart();
            return;
        }
        for (int i = 0; i < levelPassed && i < listLevelPassedIndicators.Count; i++)
            listLevelPassedIndicators[i].SceneObject.SetActive(true);
        if (!firstLevel && levelPassed < listLevelCurrentLevelIndicators.Count)
            listLevelCurrentLevelIndicators[levelPassed].SetActive(true);
    }

    public void SetLabelProgress(int currentLevel)
    {
        if (currentLocationProgressLabel == null) return;
        // The total is the location's real level count, not a fixed five.
        int count = WorldMapManager.instance?.currentLocation?.levelNames.Count ?? 0;
        currentLocationProgressLabel.Text = count > 0 ? $"level {currentLevel}/{count}" : $"level {currentLevel}";
    }
}
