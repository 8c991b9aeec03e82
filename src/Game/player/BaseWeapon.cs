using System.Numerics;
using Engine;

/// <summary>
/// What every weapon in the hero's hand shares. A shot picks its aim point (the target, or 7 to 10
/// units ahead when there is none), turns the muzzle to it, throws it off by up to
/// <see cref="maxScatterAngle"/>, lets the kind launch its rounds from the level pool, and kicks the
/// camera away from the aim. Damage per round comes from the balance table, worked out once.
/// </summary>
public abstract class BaseWeapon : Component, IUpdate
{
    private const string ShootClipName = "Shoot";
    private const float FallbackShootAnimationLength = 0.5f;

    /// <summary>Set by the hero when it loads the weapon.</summary>
    public WeaponInfo? Info;
    /// <summary>The hero's animations for this weapon; must hold a clip named "Shoot".</summary>
    public AnimatorOverrideController? animatorOverride;
    public float preWalkAnimSpeed = 1.5f;
    /// <summary>The muzzle.</summary>
    public Transform? shootPoint;
    public bool needLeftHand;
    public string bulletName = "";
    public string shootParticleName = "";
    public AudioClip[] shootSounds = Array.Empty<AudioClip>();
    public AudioSource? audioSource;
    public int shootSoundLastPlayedIdx = -1;
    public bool knockBackEnemy = true;
    public float knockBackPower = 160f;
    public float ragdollImpulseMultiplier = 1f;
    /// <summary>Degrees; 0 shoots straight at the aim point.</summary>
    public float maxScatterAngle;
    /// <summary>Set while an automatic rifle waits between bursts; the hero's animation reads it.</summary>
    public bool inBetweenShootsState;
    public int targetsHitBeforeDestroy = 1;
    public List<Dot> weaponDotEffects = new();
    /// <summary>-1 until first computed.</summary>
    public float damage = -1f;
    /// <summary>-1 until first computed.</summary>
    public float shootAnimationLength = -1f;

    // Muzzle effects waiting to go back to the pool; a list of structs so a shot allocates nothing.
    private readonly List<PendingReturn> pendingReturns = new();

    private readonly record struct PendingReturn(SceneObject Effect, string PoolName, float ReturnAt);

    // Scratch per thread: worlds may step side by side on different threads.
    [ThreadStatic] private static List<KeyValuePair<AnimationClip, AnimationClip?>>? t_overridePairs;
    private static List<KeyValuePair<AnimationClip, AnimationClip?>> s_overridePairs => t_overridePairs ??= new();

    /// <summary>
    /// Damage per projectile: damage per second over shots per second, from the weapons balance
    /// (computed once), raised by the location's damage perks.
    /// </summary>
    public float Damage
    {
        get
        {
            if (damage < 0f)
            {
                var balance = ConfigsSystem.weaponsBalance;
                string id = Info?.ID ?? "";
                damage = balance.GetDPS(id) / balance.GetFireRate(id);
            }
            return damage * LocationPerks.DamageFactor;
        }
    }

    /// <summary>Length of the "Shoot" override clip in seconds, found once; 0.5 (and a logged error) without one.</summary>
    public virtual float ShootAnimationLength
    {
        get
        {
            if (shootAnimationLength >= 0f) return shootAnimationLength;
            var clip = FindShootClip();
            if (clip != null && clip.Length > 0f)
            {
                shootAnimationLength = clip.Length;
                return shootAnimationLength;
            }
            shootAnimationLength = FallbackShootAnimationLength;
            Log.Error("Weapon: " + (Info?.ID ?? Pellix.Utils.NameNoClone(SceneObject)) + " must have animation clip \"Shoot\"!");
            return shootAnimationLength;
        }
    }

    private AnimationClip? FindShootClip()
    {
        if (animatorOverride == null) return null;
        animatorOverride.GetOverrides(s_overridePairs);
        foreach (var pair in s_overridePairs)
            if (pair.Value != null && pair.Value.Name == ShootClipName) return pair.Value;
        // An override set made over a controller without a "Shoot" state still names its clip by key.
        var byKey = animatorOverride[ShootClipName];
        return byKey != null && byKey.Name == ShootClipName ? byKey : null;
    }

    protected override void Awake() => SoundController.RouteToSounds(audioSource);

    protected override void OnDestroy() => StopShooting();

    /// <summary>One shot at the target (or straight ahead without one).</summary>
    public virtual void Shoot(IDamageable? currentTarget)
    {
        if (shootPoint == null) return;
        var aim = AimPoint(currentTarget);
        FaceFlat(aim);
        aim = Scatter(aim);
        FireWithModifiers(shootPoint.Position, aim);
        Recoil(aim);
    }

    // ---- the hero's attack modifiers

    /// <summary>Degrees either side of the aim of the triple shot's two extra shots.</summary>
    public const float TripleShotDegrees = 15f;
    /// <summary>World units between the two shots of a parallel pair.</summary>
    public const float TwoArrowsGap = 0.45f;
    /// <summary>Mobs more that a projectile passes through while the hero's shots go right through.</summary>
    public const int RightThroughExtraHits = 4;

    private PlayerController? holder;
    private GameController? level;
    // Set while the extra shots of one shot are launched: they make no sound of their own.
    protected bool firingExtraShot;

    /// <summary>The hero holding the weapon, whose flags shape its shots.</summary>
    protected PlayerController? Holder => holder ??= GetComponentInParent<PlayerController>() ?? GameController.instance?.MyPlayer;

    /// <summary>The level the weapon fires in: its pool lends the rounds and the muzzle effects.</summary>
    protected GameController? Level => level ??= Holder?.Level ?? GameController.instance;

    /// <summary>What each round launched now carries to its hit (each round sets its own starting point).</summary>
    public ShotInfo Shot => new(GroupsHitNumbers, ragdollImpulseMultiplier, Transform.Position);

    /// <summary>Whether the hits of one shot add up to one number over the mob (a spread of pellets).</summary>
    protected virtual bool GroupsHitNumbers => false;

    /// <summary>How many mobs one projectile may hurt; raised while the shots go right through.</summary>
    public int HitLimit => Holder is { rightThrough: true } ? targetsHitBeforeDestroy + RightThroughExtraHits : targetsHitBeforeDestroy;

    /// <summary>
    /// One shot from <paramref name="start"/> toward <paramref name="aim"/> with what the hero's buffs
    /// add: a pair side by side (two arrows), two more at ±15° (triple shot), one more behind (back shot).
    /// </summary>
    protected void FireWithModifiers(Vector3 start, Vector3 aim)
    {
        var hero = Holder;
        FireLine(start, aim, hero);
        if (hero == null || !(hero.tripleShoot || hero.backShoot)) return;
        bool wasExtra = firingExtraShot;
        firingExtraShot = true;
        if (hero.tripleShoot)
        {
            FireLine(start, Turned(start, aim, TripleShotDegrees), hero);
            FireLine(start, Turned(start, aim, -TripleShotDegrees), hero);
        }
        if (hero.backShoot)
        {
            // From the hero's other side, so the shot behind leaves from behind the hero.
            var centre = hero.Transform.Position;
            var back = new Vector3(2f * centre.X - start.X, start.Y, 2f * centre.Z - start.Z);
            FireLine(back, back - (aim - start), hero);
        }
        firingExtraShot = wasExtra;
        FaceFlat(aim);
    }

    private void FireLine(Vector3 start, Vector3 aim, PlayerController? hero)
    {
        FaceFlat(aim);
        if (hero == null || !hero.twoArrows || shootPoint == null)
        {
            StartBullet(start, aim);
            return;
        }
        var side = MathUtil.NormalizedOrZero(MathUtil.Flat(shootPoint.Right)) * (TwoArrowsGap * 0.5f);
        StartBullet(start - side, aim - side);
        bool wasExtra = firingExtraShot;
        firingExtraShot = true;
        StartBullet(start + side, aim + side);
        firingExtraShot = wasExtra;
    }

    /// <summary>The aim point turned about the vertical through <paramref name="start"/>.</summary>
    public static Vector3 Turned(Vector3 start, Vector3 aim, float degrees) =>
        start + Vector3.Transform(aim - start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad));

    /// <summary>The kind's own launch from the muzzle toward <paramref name="targetPos"/>.</summary>
    public virtual void StartBullet(Vector3 startPos, Vector3 targetPos) { }

    public virtual void StopShooting() { }

    /// <summary>Where the shot goes: at the target, or with none, a random 7 to 10 units along the hero's facing.</summary>
    protected Vector3 AimPoint(IDamageable? currentTarget)
    {
        var targetTransform = currentTarget?.transform;
        if (targetTransform != null) return targetTransform.Position;
        var hero = HeroTransform;
        return hero.Position + hero.Forward * Rng.Range(7f, 10f);
    }

    /// <summary>Moves the aim point sideways by up to <see cref="maxScatterAngle"/> as seen from the muzzle, and turns the muzzle to it.</summary>
    protected Vector3 Scatter(Vector3 aim)
    {
        if (maxScatterAngle <= 0f || shootPoint == null) return aim;
        float distance = Vector3.Distance(shootPoint.Position, aim);
        float angle = Rng.Range(0f, maxScatterAngle) * MathUtil.Deg2Rad;
        float side = Rng.Range(0, 2) == 0 ? -1f : 1f;
        aim += shootPoint.Right * (side * distance * MathF.Tan(angle));
        FaceFlat(aim);
        return aim;
    }

    /// <summary>Turns the muzzle toward the point along the floor.</summary>
    protected void FaceFlat(Vector3 aim)
    {
        if (shootPoint == null) return;
        var forward = aim - shootPoint.Position;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-10f) return;
        shootPoint.Rotation = MathUtil.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    protected void Recoil(Vector3 aim)
    {
        var camera = CameraController.instance;
        if (camera == null) return;
        camera.ShakeCameraFromShoot(MathUtil.NormalizedOrZero(Transform.Position - aim));
    }

    protected void PlayShootSound()
    {
        if (firingExtraShot) return;
        var clip = Pellix.Utils.GetRandomSound(shootSounds, ref shootSoundLastPlayedIdx);
        if (clip != null && audioSource != null) audioSource.PlayOneShot(clip);
    }

    /// <summary>Takes a projectile of <see cref="bulletName"/> from the level pool; null with a logged error when it has none.</summary>
    protected T? TakeBullet<T>() where T : PlayerBullet
    {
        var pool = Level?.poolManager;
        if (pool == null)
        {
            Log.Error($"Weapon '{Name}' cannot shoot: the level has no pool. Give the level's GameController a PoolManager.");
            return null;
        }
        var bullet = pool.TakeFromPool<T>(bulletName, null);
        if (bullet == null) Log.Error($"Weapon '{Name}': pool '{bulletName}' holds no {typeof(T).Name}. Point bulletName at a {typeof(T).Name} pool entry.");
        return bullet;
    }

    /// <summary>The muzzle effect at the point, returned to its pool after its particle system's duration.</summary>
    public void PlayShootParticle(Transform point)
    {
        var pool = Level?.poolManager;
        if (pool == null || string.IsNullOrEmpty(shootParticleName)) return;
        var effect = pool.TakeFromPool(shootParticleName, null);
        if (effect == null) return;
        effect.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        var particles = effect.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        float duration = 0f;
        if (particles != null)
        {
            particles.StartRotation = point.EulerAngles.Y * MathUtil.Deg2Rad;
            duration = particles.Duration;
        }
        effect.SetActive(true);
        if (particles != null)
        {
            particles.Clear();
            particles.Play();
        }
        pendingReturns.Add(new PendingReturn(effect, shootParticleName, Time.GameTime + duration));
    }

    public virtual void Update()
    {
        if (pendingReturns.Count == 0) return;
        float now = Time.GameTime;
        for (int i = pendingReturns.Count - 1; i >= 0; i--)
        {
            var pending = pendingReturns[i];
            if (now < pending.ReturnAt) continue;
            pendingReturns.RemoveAt(i);
            if (SceneObject.Exists(pending.Effect)) Level?.poolManager?.ReturnToPool(pending.PoolName, pending.Effect);
        }
    }

    /// <summary>The hero holding this weapon; else the root the weapon hangs under.</summary>
    protected Transform HeroTransform =>
        GetComponentInParent<PlayerController>()?.Transform ?? GameController.instance?.MyPlayer?.Transform ?? Transform.Root;
}
