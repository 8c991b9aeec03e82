using System.Numerics;
using Engine;

/// <summary>
/// The grenade: lobbed over its height curve toward the aim (never shorter than
/// <see cref="minTargetDistance"/>), it goes off on the first thing it meets, usually the floor, and
/// hurts every target whose footprint is inside <see cref="damageRadius"/>.
/// </summary>
public sealed class BombController : PlayerBullet, IUpdate, ITriggerHandler, ICollisionHandler
{
    /// <summary>Layer number the authored content gives to colliders a bomb may fly past.</summary>
    public const int PassThroughLayer = 11;

    public float bulletSpeed = 12f;
    public float explosionShiftToCamera;
    /// <summary>Height above the launch height by the flown fraction; going below the floor is what lands it.</summary>
    public AnimationCurve trajectoryCurve = AnimationCurve.Arc();
    public bool useSpeedCurve;
    /// <summary>Speed factor by the raw distance flown (not a fraction).</summary>
    public AnimationCurve speedCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public Transform? rotationToVelocityTransform;
    public float rotateToVelocityVectorSpeed = 360f;
    public float minTargetDistance = 7f;
    public float maxTargetDistance = 10000f;
    public float damageRadius = 1f;
    public float distanceToSlowDown = 10000f;
    public float slowDownedMinSpeed = 0.7f;
    public float slowDownedMaxSpeed = 0.7f;
    /// <summary>Whether a collider on layer 11 sets the bomb off.</summary>
    public bool collideWithTarget;
    public string explosionName = "";
    public float horizontalVelocity;
    public float distanceToTarget;
    public float currentDistance;

    private Vector3 forward;

    /// <summary>Targets hurt by the last explosion; read by tests and effects.</summary>
    public int LastHurtCount { get; private set; }

    public override void Launch(string bulletName, Vector3 startPosition, Vector3 targetPosition, float knockBackPower,
        int targetsHitBeforeDestroy, List<Dot>? dotEffects, ShotInfo shot = default)
    {
        base.Launch(bulletName, startPosition, targetPosition, knockBackPower, targetsHitBeforeDestroy, dotEffects, shot);
        var own = Transform.Position;
        var flat = new Vector3(targetPosition.X - own.X, 0f, targetPosition.Z - own.Z);
        forward = MathUtil.NormalizedOrZero(flat);
        if (forward != Vector3.Zero) Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        horizontalVelocity = WorldController.ScaleWorldVelocity(forward * bulletSpeed).Length();
        distanceToTarget = Math.Clamp(flat.Length(), minTargetDistance, maxTargetDistance);
        currentDistance = 0f;
        LastHurtCount = 0;
    }

    /// <summary>Slows short lobs toward <see cref="slowDownedMinSpeed"/>; the stock values make every lob 0.7 as fast.</summary>
    public float HorizontalVelocityMultiplier
    {
        get
        {
            float k = 1f;
            if (distanceToSlowDown >= distanceToTarget)
                k = slowDownedMinSpeed + distanceToTarget / distanceToSlowDown * (slowDownedMaxSpeed - slowDownedMinSpeed);
            return useSpeedCurve ? k * speedCurve.Evaluate(currentDistance) : k;
        }
    }

    public void Update()
    {
        if (!inUse) return;
        float step = horizontalVelocity * Time.DeltaTime * HorizontalVelocityMultiplier;
        var position = Transform.Position;
        var next = position + forward * step;
        currentDistance += step;
        float fraction = distanceToTarget > 0f ? currentDistance / distanceToTarget : 1f;
        next.Y = startPosition.Y + trajectoryCurve.Evaluate(fraction);
        TurnVisual(rotationToVelocityTransform, position, next, rotateToVelocityVectorSpeed);
        if (FindWall(position, next, out var hit))
        {
            Transform.Position = hit.Point;
            OnTriggerEnter(hit.Collider);
            return;
        }
        Transform.Position = next;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!inUse || IsBullet(other)) return;
        if (other.SceneObject.Layer == PassThroughLayer && !collideWithTarget) return;
        // The bomb leaves the muzzle inside the hero's own colliders; only the world sets it off.
        if (IsHero(other)) return;
        Explode();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!inUse || IsBullet(collision.Collider)) return;
        ShowExplosion(explosionName, Transform.Position, explosionShiftToCamera);
        Free();
    }

    private void Explode()
    {
        var controller = level;
        var hero = controller?.MyPlayer;
        var at = Transform.Position;
        int hurt = 0;
        if (controller != null)
        {
            var targets = controller.targets;
            for (int i = targets.Count - 1; i >= 0; i--)
            {
                // A kill removes its target from the list, which can shorten it under the walk.
                if (i >= targets.Count) continue;
                var target = targets[i];
                if (ReferenceEquals(target, hero)) continue;
                var placement = target.transform;
                if (placement == null) continue;
                var p = placement.Position;
                float dx = p.X - at.X, dz = p.Z - at.Z;
                if (dx * dx + dz * dz >= damageRadius * damageRadius) continue;
                HitTarget(target, damage, false);
                if (target is BaseBot mob)
                {
                    mob.Knockback(MathUtil.NormalizedOrZero(p - at), knockBackPower);
                    PutDots(mob);
                }
                hurt++;
            }
        }
        LastHurtCount = hurt;
        if (hurt > 0) TapticImpacter.TapticHit(HapticStrength.Medium);
        ShowExplosion(explosionName, at, explosionShiftToCamera);
        Free();
    }
}
