using Engine;

/// <summary>
/// A gate of the level: a wall block that holds the hero (and the mobs' grid) back until the spawn
/// zone it waits on has released all its mobs and they are down, then sinks into the floor over
/// <see cref="openSeconds"/> and frees its grid cells.
/// </summary>
public sealed class GateOpener : Component, IUpdate
{
    public MobsSpawnZone? zone;
    /// <summary>The solid part, switched off as the gate starts to sink.</summary>
    public SceneObject? blocker;
    /// <summary>What shows of the gate: it slides from <see cref="closedY"/> to <see cref="openY"/>, then hides.</summary>
    public Transform? panel;
    public float closedY, openY;
    public float openSeconds = 0.6f;
    /// <summary>Ids of the mobs' grid cells the gate stands on.</summary>
    public List<int> gridCells = new();
    public AudioSource? openAudio;

    private float _openedAt = -1f;

    public bool IsOpen => _openedAt >= 0f;

    protected override void Awake() => SoundController.RouteToSounds(openAudio);

    protected override void Start()
    {
        if (zone == null) Log.Error($"Gate '{Name}' waits on no spawn zone; it opens at once so that nothing is shut in.");
    }

    public void Update()
    {
        if (!IsOpen && (zone == null || zone.IsDefeated)) Open();
        if (!IsOpen || panel == null) return;
        float t = Math.Clamp((Time.GameTime - _openedAt) / MathF.Max(1e-3f, openSeconds), 0f, 1f);
        var p = panel.LocalPosition;
        panel.LocalPosition = p with { Y = MathUtil.Lerp(closedY, openY, t * t * (3f - 2f * t)) };
        if (t >= 1f && panel.SceneObject.ActiveSelf) panel.SceneObject.SetActive(false);
    }

    /// <summary>Frees the way at once (the panel sinks over the next frames); a second call does nothing.</summary>
    public void Open()
    {
        if (IsOpen) return;
        _openedAt = Time.GameTime;
        blocker?.SetActive(false);
        if (CellsGrid.instance is { } grid)
            foreach (int id in gridCells)
            {
                if (id < 0 || id >= grid.nodes.Length) continue;
                grid.nodes[id].walkable = true;
                grid.blockedCells.Remove(id);
            }
        openAudio?.Play();
    }
}
