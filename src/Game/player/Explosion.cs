using Engine;

/// <summary>A pooled burst effect that puts itself back into the level pool <see cref="lifeTime"/> seconds after it is switched on.</summary>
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
