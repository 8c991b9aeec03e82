using System.Numerics;
using Engine;

/// <summary>
/// A shooting mob's projectile: a pooled object that moves itself over the floor, straight or along a
/// height curve toward a spread-out aim point, hurts the hero on a touch (or in an area around its
/// impact) and ends in an explosion effect. Its damage is fixed at the shot, so a bullet of a mob that
/// has died still hurts.
/// </summary>
public sealed class BotBullet : Component, IUpdate, ITriggerHandler, ICollisionHandler
{
    private const int WallMask = 1 << Layers.Default;

    public Rigidbody? rigidBody;
    public string poolName = "";
    public float bulletSpeed = 8f;
    public float explosionShiftToCamera = 0.5f;
    public bool useTrajectoryCurve;
    /// <summary>Height above the start by the travelled share of <see cref="distanceToTarget"/>.</summary>
    public AnimationCurve trajectoryCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public bool useSpeedCurve;
    /// <summary>Speed factor by the travelled share of <see cref="changeSpeedDistance"/>.</summary>
    public AnimationCurve speedCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public float minTargetDistance = 7f;
    public float maxTagetDistance = 20f;
    public float minSpeedChangeDistance;
    public float ignoreCollisionThreshold;
    public float spreadDistanceMultiplier;
    public float distanceRandomDecreaseMultiplier;
    public bool aoe;
    public float aoeRadius = 1f;
    public bool testExplosion;
    public SceneObject? testExplosionRadius;
    public Transform? rotationToVelocityTransform;
    public float rotateToVelocityVectorSpeed = 360f;
    public float distanceToSlowDown = 4f;
    public float slowDownedSpeed = 0.5f;
    public List<TrailRenderer> bulletParticles = new();
    public float damage = 20f;
    public string explosionName = "";

    public float horizontalVelocity;
    public float distanceToTarget;
    public float changeSpeedDistance;
    public float startTime;
    public BaseBot? bulletOwner;
    public float currentDistance;
    public Vector3 startPosition;
    public Vector3 horizontalDirection;

    /// <summary>True from the shot until the bullet is handed back; a handed-back bullet ignores late contacts.</summary>
    public bool InFlight { get; private set; }

    private sealed class Flights { public readonly List<BotBullet> flying = new(); }

    /// <summary>The mobs' bullets in flight in the current world, oldest first (what a dodging player watches).</summary>
    public static IReadOnlyList<BotBullet> Flying => RunLocal<Flights>.State.flying;

    protected override void Awake()
    {
        // Hits arrive inside the physics step; make the effect systems now, outside it.
        var world = SceneObject.World;
        world?.GetSystem<EffectsSystem>();
        world?.GetSystem<TweenSystem>();
    }

    /// <summary>Fires the bullet from where the shooter placed it, aimed at <paramref name="targetPosition"/> when it arcs.</summary>
    public void ShootBullet(float damage, Vector3 targetPosition)
    {
        foreach (var trail in bulletParticles) trail.Clear();
        this.damage = damage;
        if (rigidBody != null) rigidBody.IsKinematic = true;
        var p = Transform.Position;
        var flatP = new Vector3(p.X, 0f, p.Z);
        Vector3 velocity;
        if (useTrajectoryCurve)
        {
            var target = new Vector3(targetPosition.X, 0f, targetPosition.Z);
            float m = Vector3.Distance(flatP, target);
            float spread = m * spreadDistanceMultiplier;
            var aim = target + Transform.Right * Rng.Range(-spread, spread);
            // Falls short by up to that share of the range, so lobbed shots land around the hero, not on it.
            aim += MathUtil.NormalizedOrZero(flatP - aim) * (Rng.Range(0f, distanceRandomDecreaseMultiplier) * m);
            var toAim = aim - flatP;
            if (toAim.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(toAim), Vector3.UnitY);
            velocity = WorldController.ScaleWorldVelocity(Transform.Forward * bulletSpeed);
            float length = toAim.Length();
            distanceToTarget = Math.Clamp(length, minTargetDistance, maxTagetDistance);
            changeSpeedDistance = MathF.Max(length, minSpeedChangeDistance);
        }
        else velocity = WorldController.ScaleWorldVelocity(Transform.Forward * bulletSpeed);
        horizontalVelocity = velocity.Length();
        horizontalDirection = MathUtil.NormalizedOrZero(MathUtil.Flat(Transform.Forward));
        startPosition = p;
        startTime = Time.GameTime;
        currentDistance = 0f;
        if (rotationToVelocityTransform != null) rotationToVelocityTransform.LocalRotation = Quaternion.Identity;
        if (!InFlight) RunLocal<Flights>.State.flying.Add(this);
        InFlight = true;
    }

    // Pooled away or unloaded with its level: no longer flying.
    protected override void OnDisable() => Land();

    private void Land()
    {
        if (!InFlight) return;
        InFlight = false;
        RunLocal<Flights>.State.flying.Remove(this);
    }

    public float HorizontalVelocityMultiplier =>
        useSpeedCurve ? speedCurve.Evaluate(changeSpeedDistance > 0f ? currentDistance / changeSpeedDistance : 1f)
        : distanceToSlowDown >= distanceToTarget ? slowDownedSpeed : 1f;

    public void Update()
    {
        if (!InFlight) return;
        float step = horizontalVelocity * Time.DeltaTime * HorizontalVelocityMultiplier;
        var position = Transform.Position;
        var next = position + horizontalDirection * step;
        currentDistance += step;
        if (useTrajectoryCurve)
            next.Y = startPosition.Y + trajectoryCurve.Evaluate(distanceToTarget > 0f ? currentDistance / distanceToTarget : 1f);
        else if (currentDistance > maxTagetDistance)
        {
            ShowExplosionParticles();
            Release();
            return;
        }
        if (rotationToVelocityTransform != null)
        {
            var d = next - position;
            if (d.LengthSquared() > 1e-10f)
                rotationToVelocityTransform.Rotation = MathUtil.RotateTowards(rotationToVelocityTransform.Rotation,
                    MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY), rotateToVelocityVectorSpeed);
        }
        var from = position + new Vector3(0f, 0.1f, 0f);
        var line = next - from;
        float length = line.Length();
        if (length > 1e-6f && Physics.Raycast(from, line / length, out var hit, length, WallMask))
        {
            Transform.Position = hit.Point;
            OnTriggerEnter(hit.Collider);
            if (!InFlight) return;
        }
        Transform.Position = next;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!InFlight || BelongsToAMob(other) || other.SceneObject.CompareTag(PlayerBullet.BulletTag)) return;
        var hero = GameController.instance?.MyPlayer;
        bool heroCollider = hero != null && ReferenceEquals(other, hero.damageColldier);
        // The hero's mover and ragdoll are not its damage collider: a bullet passes them on its way in.
        if (!heroCollider && hero != null && other.GetComponentInParent<PlayerController>() == hero) return;
        bool hit = heroCollider || (aoe && hero != null && FlatSqrDistance(hero.Transform.Position) < aoeRadius * aoeRadius);
        if (hit)
        {
            if (aoe) ShowImpact();
            bool ownerTouchesAlready = bulletOwner != null && !bulletOwner.IsKilled && bulletOwner.damageCollider is { damagePlayer: true };
            if (!ownerTouchesAlready) hero!.ApplyDamage(damage, false, bulletOwner);
        }
        else
        {
            if (Time.GameTime - startTime < ignoreCollisionThreshold) return;
            ShowImpact();
        }
        Release();
    }

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (!InFlight || BelongsToAMob(other) || other.SceneObject.CompareTag(PlayerBullet.BulletTag) || other.GetComponentInParent<PlayerController>() != null) return;
        var effect = TakeExplosion();
        if (effect != null)
        {
            effect.Transform.Position = Transform.Position - CameraForward();
            effect.SetActive(true);
        }
        Release();
    }

    // Any part of a mob or a practice target: its own collider, its touch trigger, its bones.
    private static bool BelongsToAMob(Collider c) => c.GetComponentInParent<IShotTarget>() != null;

    private float FlatSqrDistance(Vector3 p)
    {
        var own = Transform.Position;
        float dx = p.X - own.X, dz = p.Z - own.Z;
        return dx * dx + dz * dz;
    }

    private void ShowImpact()
    {
        if (testExplosion) ShowTestDisc();
        else ShowExplosionParticles();
    }

    private void ShowExplosionParticles()
    {
        var effect = TakeExplosion();
        if (effect == null) return;
        effect.Transform.Position = Transform.Position - CameraForward() * explosionShiftToCamera;
        effect.SetActive(true);
    }

    private void ShowTestDisc()
    {
        var effect = TakeExplosion();
        if (effect == null) return;
        effect.Transform.Position = Transform.Position;
        effect.Transform.LocalScale = new Vector3(aoeRadius, 0.1f, aoeRadius);
        effect.SetActive(true);
    }

    private SceneObject? TakeExplosion()
    {
        var pool = GameController.instance?.poolManager;
        return pool == null || string.IsNullOrEmpty(explosionName) ? null : pool.TakeFromPool(explosionName, null);
    }

    private static Vector3 CameraForward() => Camera.Main is { } camera ? camera.Transform.Forward : Vector3.Zero;

    /// <summary>Back to the pool: the owner is forgotten and late contacts of this flight are ignored.</summary>
    private void Release()
    {
        Land();
        bulletOwner = null;
        var pool = GameController.instance?.poolManager;
        if (pool != null) pool.ReturnToPool(poolName, SceneObject);
        else SceneObject.SetActive(false);
    }
}
