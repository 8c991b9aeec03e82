using Engine;

// Owned by the level flow. Members other parts reach are listed here first so both sides build.

/// <summary>One per level scene: the hero, the living mobs, the collider-to-mob map and the level's pool.</summary>
public sealed class GameController : Component
{
    public static GameController? instance { get; private set; }

    public List<string> listNames = new();
    public PoolManager? poolManager;
    public float mobFlashDelayTime = 0.24f;
    public float mobFlashOutTime = 0.05f;
    public List<IDamageable> targets = new();
    public Dictionary<Collider, IDamageable> botColliders = new();

    public PlayerController? MyPlayer { get; set; }
    public bool levelCompleted { get; private set; }
    public bool RoundStarted { get; set; }
    public bool LevelLoaded => true;

    private bool paused;

    public bool Paused
    {
        get => paused;
        set
        {
            paused = value;
            Time.TimeScale = value ? 0f : 1f;
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void RegisterBot(Collider collider, IDamageable damageable) => botColliders.TryAdd(collider, damageable);
    public void UnregisterBot(Collider collider) => botColliders.Remove(collider);
    public IDamageable? GetBot(Collider? collider) =>
        collider != null && botColliders.TryGetValue(collider, out var d) ? d : null;

    public void CompleteCurrentLevel() => levelCompleted = true;
    public void ShowCompleteLocationWindow() { }
    public void ShowDeadWindow() { }
    public void OnMobDeleted(System.Numerics.Vector3 killPosition) { }
}
