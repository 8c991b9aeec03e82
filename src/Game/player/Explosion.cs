using Engine;

/// <summary>A pooled blast or spark effect that hands itself back to the level pool <see cref="lifeTime"/> seconds after it appears.</summary>
public sealed class Explosion : Component, IUpdate
{
    public float lifeTime = 1f;
    public string poolName = "";

    // A timer in Update rather than a routine: starting a routine on every burst would allocate.
    private float t;
    private bool running;

    protected override void OnEnable()
    {
        t = 0f;
        running = true;
    }

    protected override void OnDisable() => running = false;

    public void Update()
    {
        if (!running) return;
        t += lifeTime > 0f ? Time.DeltaTime / lifeTime : float.PositiveInfinity;
        if (t <= 1f) return;
        running = false;
        var pool = GameController.instance?.poolManager;
        if (pool != null) pool.ReturnToPool(poolName, SceneObject);
    }
}
