using System.Numerics;
using Engine;

/// <summary>
/// What the hero's rounds share: a weapon borrows one from the level pool, fills in its damage and
/// launches it with what its hits need (<see cref="shot"/>); whatever ends the flight hands it back,
/// and only the first such call counts.
/// </summary>
public abstract class PlayerBullet : Component
{
    public const string BulletTag = "PlayerBullet";

    public bool inUse;
    /// <summary>The pool it came from and goes back to.</summary>
    public string bulletName = "";
    public Vector3 startPosition;
    public Vector3 targetPosition;
    /// <summary>Set by the weapon before <see cref="Launch"/>.</summary>
    public float damage;
    public List<TrailRenderer> listTrails = new();
    public float knockBackPower;
    public int targetsHitBeforeDestroy = 1;
    public List<IDamageable> listHittedTargets = new();
    public List<Dot>? dotEffects;
    public RandomSound mobHitRandomSound = new();
    public RandomSound sirfaceHitRandomSound = new();
    /// <summary>What the weapon that fired this flight gave it at launch, with the launch point.</summary>
    public ShotInfo shot;

    /// <summary>The level whose pool lent the round; found at the first launch, since a pooled round never changes level.</summary>
    protected GameController? level;

    public virtual void Launch(string bulletName, Vector3 startPosition, Vector3 targetPosition, float knockBackPower,
        int targetsHitBeforeDestroy, List<Dot>? dotEffects, ShotInfo shot = default)
    {
        this.shot = (shot.Fired ? shot : ShotInfo.Plain).LaunchedFrom(startPosition);
        level ??= GameController.instance;
        listHittedTargets.Clear();
        this.targetsHitBeforeDestroy = targetsHitBeforeDestroy;
        this.dotEffects = dotEffects;
        this.knockBackPower = knockBackPower;
        this.bulletName = bulletName;
        this.startPosition = startPosition;
        this.targetPosition = targetPosition;
        inUse = true;
        foreach (var trail in listTrails) trail.Clear();
        Transform.Position = startPosition;
        SceneObject.SetActive(true);
        // A trail keeps the last point it saw, which was its parking place in the pool.
        foreach (var trail in listTrails) trail.Clear();
    }

    /// <summary>Back to the level pool; only the first call of a launch does anything.</summary>
    public void Free()
    {
        if (!inUse) return;
        inUse = false;
        var pool = level?.poolManager;
        if (pool != null) pool.ReturnToPool(bulletName, SceneObject);
        else SceneObject.SetActive(false);
    }

    /// <summary>Hurts the target with this flight's shot; a target that takes no shots gets plain damage.</summary>
    protected void HitTarget(IDamageable target, float damage, bool critical)
    {
        if (target is IShotTarget shotTarget) shotTarget.ApplyShot(damage, critical, shot);
        else target.ApplyDamage(damage, critical, null);
    }

    /// <summary>The living target a round touching <paramref name="other"/> hurts: on the collider's object or above it.</summary>
    protected static IShotTarget? TargetOf(Collider other) =>
        other.GetComponentInParent<IShotTarget>() is { } target && target.TakesHitsOn(other) ? target : null;

    /// <summary>Each effect of the weapon on the mob that was hit.</summary>
    protected void PutDots(IDotable target)
    {
        var dots = dotEffects;
        var controller = DotController.instance;
        if (dots == null || dots.Count == 0 || controller == null) return;
        for (int i = 0; i < dots.Count; i++) controller.DotTarget(target, dots[i]);
    }

    public void PlayHitSound(bool mobHit)
    {
        var clip = (mobHit ? mobHitRandomSound : sirfaceHitRandomSound).Get();
        // On a pooled source: this projectile is switched off as it hits, which would cut its own.
        if (clip != null) SoundController.instance?.PlaySoundAtPoint(clip, Transform.Position);
    }

    /// <summary>A burst effect of the level pool at the position, moved toward the camera.</summary>
    protected void ShowExplosion(string explosionName, Vector3 position, float shiftToCamera)
    {
        var pool = level?.poolManager;
        if (pool == null || string.IsNullOrEmpty(explosionName)) return;
        var effect = pool.TakeFromPool(explosionName, null);
        if (effect == null) return;
        var camera = Camera.Main;
        var forward = camera != null ? camera.Transform.Forward : Vector3.Zero;
        effect.Transform.Position = position - forward * shiftToCamera;
        effect.SetActive(true);
    }

    /// <summary>Turns the visual toward the next point by at most <paramref name="maxDegrees"/>.</summary>
    protected static void TurnVisual(Transform? visual, Vector3 from, Vector3 to, float maxDegrees)
    {
        if (visual == null) return;
        var direction = to - from;
        if (direction.LengthSquared() < 1e-10f) return;
        var wanted = MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        visual.Rotation = MathUtil.RotateTowards(visual.Rotation, wanted, maxDegrees);
    }

    protected static bool IsBullet(Collider other) => other.SceneObject.CompareTag(BulletTag);

    // Scratch per thread: worlds may step side by side on different threads.
    [ThreadStatic] private static List<RaycastHit>? t_hits;
    private static List<RaycastHit> s_hits => t_hits ??= new();

    /// <summary>
    /// The first solid "Default" collider on the segment that is not part of the hero: the muzzle sits
    /// next to (sometimes inside) the hero's own mover, which must not stop its shots.
    /// </summary>
    protected static bool FindWall(Vector3 from, Vector3 to, out RaycastHit wall)
    {
        wall = default;
        var d = to - from;
        float length = d.Length();
        if (length < 1e-6f) return false;
        Engine.Physics.RaycastAll(from, d / length, s_hits, length, 1 << Layers.Default);
        foreach (var hit in s_hits)
        {
            if (IsHero(hit.Collider)) continue;
            wall = hit;
            return true;
        }
        return false;
    }

    protected static bool IsHero(Collider c) => c.GetComponentInParent<PlayerController>() != null;
}
