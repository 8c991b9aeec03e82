using System.Collections;
using Engine;

/// <summary>
/// A static dummy of the first location and the practice scenes that takes hits and counts as a mob
/// for the exit: it joins the level's targets and collider map on start, flashes when hit and falls
/// over when its health is gone.
/// </summary>
public sealed class PracticeTarget : Component, IShotTarget, IUpdate
{
    /// <summary>Health when the balance tables are not loaded (a scene booted without the start-up).</summary>
    public const float FallbackHealth = 60f;

    public float maxHealth;
    public float currentHealth;
    /// <summary>Multiplies the mob base health; later levels author sturdier dummies.</summary>
    public float hpMultiplier = 1f;
    /// <summary>The colliders the hero's rounds hit, while the dummy stands and counts for the level.</summary>
    public List<Collider> hitColliders = new();
    /// <summary>Body parts whose colour flashes on a hit.</summary>
    public List<MeshRenderer> flashRenderers = new();
    public Color flashColor = Color.White;
    /// <summary>What falls over when killed (the body above the base).</summary>
    public Transform? body;
    /// <summary>Where its damage numbers start.</summary>
    public Transform? damagePopupPoint;
    /// <summary>World units of its floating HP bar above its foot.</summary>
    public float hpUpOffset = 2.4f;
    public HPBar? myHpBar;

    private readonly List<Color> baseColors = new();
    // A timer rather than a routine: a fast weapon hits many times a second, and a routine per hit allocates.
    private bool flashLit;
    private float flashOutAt = float.NegativeInfinity;
    private float flashReadyAt = float.NegativeInfinity;
    private bool registered;
    private GameController? level;

    public bool IsKilled { get; private set; }

    /// <summary>The dummy's body shows in the play area of the main camera, as a mob's must (<see cref="BaseBot.IsOnScreen"/>); false without a camera.</summary>
    public bool IsOnScreen
    {
        get
        {
            var cam = Camera.Main;
            if (cam == null) return false;
            foreach (var r in flashRenderers)
                if (r.IsActiveAndEnabled && PlayArea.Shows(cam, r.Bounds.Center, BaseBot.OnScreenMarginPixels)) return true;
            return false;
        }
    }

    Transform? IDamageable.transform => SceneObject.IsAlive ? Transform : null;

    protected override void Awake()
    {
        maxHealth = MobHealth() * hpMultiplier;
        currentHealth = maxHealth;
        foreach (var r in flashRenderers) baseColors.Add(r.Material.Color);
    }

    protected override void Start()
    {
        var game = level = GameController.instance;
        if (game == null)
        {
            Log.Warning($"PracticeTarget '{Name}': no GameController in the scene, so nothing can hit or count it.");
            return;
        }
        game.AddTarget(this);
        registered = true;
        myHpBar = HpBarsController.instance?.GetEnemyHpBar(Transform, maxHealth, hpUpOffset, HpBarsController.EnemyHpBarPool, false);
        myHpBar?.SceneObject.SetActive(true);
    }

    protected override void OnDestroy() => Unregister(killed: false);

    public bool TakesHitsOn(Collider collider) => registered && hitColliders.Contains(collider);

    public void ApplyShot(float damage, bool isCrit, in ShotInfo shot) => ApplyDamage(damage, isCrit, null);

    public void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller)
    {
        if (IsKilled || damage <= 0f || float.IsNaN(damage)) return;
        currentHealth -= damage;
        DamagePopupController.instance?.ShowDamage(damagePopupPoint ?? Transform, damage, isCrit);
        myHpBar?.SetHP(currentHealth);
        if (currentHealth <= 0f) Kill();
        else Flash();
    }

    private void Kill()
    {
        IsKilled = true;
        Unregister(killed: true);
        level?.OnMobDeleted(Transform.Position);
        flashLit = false;
        RestoreColors();
        StartRoutine(FallOver());
    }

    private void Unregister(bool killed)
    {
        if (myHpBar != null)
        {
            myHpBar = null;
            HpBarsController.instance?.ReturnHpBar(Transform, HpBarsController.EnemyHpBarPool);
        }
        if (!registered) return;
        registered = false;
        var game = level;
        if (game == null) return;
        game.RemoveTarget(this, killed);
    }

    private void Flash()
    {
        float now = Time.GameTime;
        if (now < flashReadyAt) return;
        var game = level;
        float outSeconds = game?.mobFlashOutTime ?? 0.05f;
        // The hold keeps a fast weapon from strobing the dummy more than a few times a second.
        float holdSeconds = game?.mobFlashDelayTime ?? 0.24f;
        for (int i = 0; i < flashRenderers.Count && i < baseColors.Count; i++)
            flashRenderers[i].Material.Color = Color.Lerp(baseColors[i], flashColor, Settings.FlashStrength);
        flashLit = true;
        flashOutAt = now + outSeconds;
        flashReadyAt = flashOutAt + holdSeconds;
    }

    public void Update()
    {
        if (!flashLit || Time.GameTime < flashOutAt) return;
        flashLit = false;
        RestoreColors();
    }

    private void RestoreColors()
    {
        for (int i = 0; i < flashRenderers.Count && i < baseColors.Count; i++) flashRenderers[i].Material.Color = baseColors[i];
    }

    private IEnumerator FallOver()
    {
        foreach (var c in hitColliders) c.Enabled = false;
        var part = body ?? Transform;
        var start = part.LocalRotation;
        var end = start * MathUtil.FromEuler(-85f, 0f, 0f);
        const float seconds = 0.35f;
        for (float t = 0f; t < seconds; t += Time.DeltaTime)
        {
            part.LocalRotation = System.Numerics.Quaternion.Slerp(start, end, t / seconds);
            yield return null;
        }
        part.LocalRotation = end;
        yield return Wait.Seconds(0.6f);
        SceneObject.Destroy(SceneObject);
    }

    private static float MobHealth()
    {
        var config = ConfigsSystem.instance?.balance?.config;
        if (config?.mobsBase == null) return FallbackHealth;
        int chunk = WorldMapManager.instance?.currentLocation?.chunkIdx ?? 0;
        float hp = config.mobsBase.baseHp * MathF.Pow(config.mobsBase.hpGrowthPerChunk, chunk);
        return hp > 0f && float.IsFinite(hp) ? hp : FallbackHealth;
    }
}
