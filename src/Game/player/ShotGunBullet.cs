using System.Numerics;
using Engine;

/// <summary>
/// A round (or pellet) that travels <see cref="distanceToTarget"/> along the floor, rising and falling
/// by its height curve. It can pierce up to <see cref="PlayerBullet.targetsHitBeforeDestroy"/> mobs,
/// each once, and pops when it meets a wall or runs out of range.
/// </summary>
public sealed class ShotGunBullet : PlayerBullet, IUpdate, ITriggerHandler, ICollisionHandler
{
    public Rigidbody? rigidbody;
    public float bulletSpeed = 20f;
    public float explosionShiftToCamera;
    /// <summary>Height above the launch height by the flown fraction (0 to 1).</summary>
    public AnimationCurve trajectoryCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public bool useSpeedCurve;
    /// <summary>Speed factor by the flown fraction.</summary>
    public AnimationCurve speedCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public Transform? rotationToVelocityTransform;
    public float rotateToVelocityVectorSpeed = 360f;
    public List<TweenPosition> tweeners = new();
    public string explosionName = "";
    public float horizontalVelocity;
    public float distanceToTarget;
    public float currentDistance;
    /// <summary>Critical hits in a hundred (a roll of 0 to 100, so even 0 crits now and then).</summary>
    public int critChance;

    private Vector3 forward;

    public override void Launch(string bulletName, Vector3 startPosition, Vector3 targetPosition, float knockBackPower,
        int targetsHitBeforeDestroy, List<Dot>? dotEffects, ShotInfo shot = default)
    {
        StopBody();
        base.Launch(bulletName, startPosition, targetPosition, knockBackPower, targetsHitBeforeDestroy, dotEffects, shot);
        var own = Transform.Position;
        forward = MathUtil.NormalizedOrZero(new Vector3(targetPosition.X - own.X, 0f, targetPosition.Z - own.Z));
        if (forward != Vector3.Zero) Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        horizontalVelocity = WorldController.ScaleWorldVelocity(forward * bulletSpeed).Length();
        currentDistance = 0f;
        foreach (var tween in tweeners) tween.Restart();
        StopBody();
    }

    private void StopBody()
    {
        if (rigidbody != null) rigidbody.Velocity = Vector3.Zero;
    }

    public void Update()
    {
        if (!inUse) return;
        // A zero flight distance would divide by zero; such a projectile bursts where it starts.
        float fraction = distanceToTarget > 0f ? currentDistance / distanceToTarget : float.PositiveInfinity;
        float factor = useSpeedCurve ? speedCurve.Evaluate(fraction) : 1f;
        float step = horizontalVelocity * Time.DeltaTime * factor;
        var position = Transform.Position;
        var next = position + forward * step;
        currentDistance += step;
        fraction = distanceToTarget > 0f ? currentDistance / distanceToTarget : float.PositiveInfinity;
        if (fraction > 1f)
        {
            Burst();
            Free();
            return;
        }
        next.Y = startPosition.Y + trajectoryCurve.Evaluate(fraction);
        // Kinematic projectiles get no contact call-ins from static walls, so walls are found by a line test.
        if (FindWall(position, next, out var hit))
        {
            Transform.Position = hit.Point;
            HitSurface();
            return;
        }
        TurnVisual(rotationToVelocityTransform, position, next, rotateToVelocityVectorSpeed);
        Transform.Position = next;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!inUse || IsBullet(other)) return;
        var bot = TargetOf(other);
        if (bot == null) return;
        if (listHittedTargets.Contains(bot)) return;
        listHittedTargets.Add(bot);
        bool critical = critChance >= Rng.Range(0, 101);
        HitTarget(bot, damage, critical);
        TapticImpacter.TapticHit(HapticStrength.Light);
        if (bot is BaseBot mob)
        {
            mob.Knockback(MathUtil.NormalizedOrZero(MathUtil.Flat(mob.Transform.Position - shot.Origin)), knockBackPower);
            PutDots(mob);
        }
        targetsHitBeforeDestroy--;
        if (targetsHitBeforeDestroy <= 0)
        {
            PlayHitSound(mobHit: true);
            Free();
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!inUse || IsBullet(collision.Collider)) return;
        HitSurface();
    }

    private void HitSurface()
    {
        PlayHitSound(mobHit: false);
        Burst();
        Free();
    }

    private void Burst() => ShowExplosion(explosionName, Transform.Position, explosionShiftToCamera);
}
