using System.Collections;
using System.Numerics;
using Engine;

public enum BotShootType
{
    None = 0,
    Bullet = 1,
}

/// <summary>
/// Turns to the hero and fires bullets, walking now and then: toward the hero when it is far, a short
/// way about otherwise. With <see cref="alwaysWalk"/> it walks between shots instead of the other way round.
/// </summary>
public sealed class ShootingBot : BaseBot
{
    /// <summary>A hero farther than this (squared) is walked straight at.</summary>
    public const float SqrFarFromHero = 64f;

    public float rotationSpeed = 15f;
    /// <summary>
    /// With None the mob still turns and starts its attacks, but Shoot returns before firing a
    /// bullet.
    /// </summary>
    public BotShootType shootType = BotShootType.Bullet;
    public string shellName = "";
    public List<Transform> bulletSpawnPoints = new();
    public float shootingDelayMin = 1f;
    public float shootingDelayMax = 4f;
    /// <summary>
    /// Percent chance of a walk after each round of ShootingRoutine; WalkingRoutine ignores it and
    /// rolls shootChance instead. The roll runs from 0 to 99, so 0 never walks, 30 walks on rolls 0
    /// to 29, and 100 passes every roll.
    /// </summary>
    public int walkChance;
    public bool correctWorldRotaion;
    public bool alwaysWalk;
    public int shootChance = 30;
    public float delayAfterWalk = 1f;
    public float walkRange = 3f;
    public float walkRangeMin = 1.5f;
    public Vector3 targetPosition;
    public float delayBeforeStart = 1.4f;

    private Routine? routine;
    private bool goingToHero;

    protected override void Start()
    {
        base.Start();
        delayBeforeStart += 2f;
        routine = StartLife(alwaysWalk ? WalkingRoutine() : ShootingRoutine());
    }

    private Vector3 builtTargetPosition;

    protected override void RememberKind() => builtTargetPosition = targetPosition;

    protected override void ResetKind()
    {
        targetPosition = builtTargetPosition;
        goingToHero = false;
    }

    // The routine goes on from life to life; only a stopped one starts again.
    protected override void BeginKind()
    {
        if (routine == null || routine.IsDone) routine = StartLife(alwaysWalk ? WalkingRoutine() : ShootingRoutine());
    }

    protected override void OnDestroy()
    {
        StopRoutine(routine);
        base.OnDestroy();
    }

    /// <summary>True when the mob stands on the point (flat distance below about 0.3).</summary>
    public bool isOnPoint(Vector3 point)
    {
        // Height is left out, so a path corner above or below the mob's pivot still counts as
        // reached. Offsets of 0.3 and 0 pass (0.09), 0.3 and 0.2 do not (0.13).
        var own = Transform.Position;
        float dx = own.X - point.X, dz = own.Z - point.Z;
        return dx * dx + dz * dz < 0.1f;
    }

    private IEnumerator ShootingRoutine()
    {
        while (true)
        {
            while (isKilled) yield return null;
            int life = Reuses;
            float until = Time.GameTime + delayBeforeStart;
            while (Waiting(until) && Lives(life)) yield return null;
            while (Lives(life))
            {
                var target = FindTarget();
                if (target == null)
                {
                    until = Time.GameTime + Rng.Range(shootingDelayMin, shootingDelayMax);
                    while (Waiting(until) && Lives(life)) yield return null;
                }
                else
                {
                    var aim = Aim(target);
                    while (Lives(life) && aim.MoveNext()) yield return aim.Current;
                }
                if (!Lives(life)) break;
                if (Rng.Range(0, 100) >= walkChance) continue;
                if (!AgentReady || !PlanWalk(out var destination) || !WalkTo(destination)) continue;
                var end = EndOfPath(destination);
                float giveUp = WalkDeadline();
                while (!isOnPoint(end) && Lives(life) && Time.GameTime < giveUp)
                {
                    if (goingToHero && HeroWithin(49f))
                    {
                        ClearPath();
                        break;
                    }
                    yield return null;
                }
                if (!Lives(life)) break;
                isMoving = false;
            }
        }
    }

    private IEnumerator WalkingRoutine()
    {
        while (true)
        {
            while (isKilled) yield return null;
            int life = Reuses;
            float until = Time.GameTime + delayBeforeStart;
            while (Waiting(until) && Lives(life)) yield return null;
            while (Lives(life))
            {
                if (AgentReady && PlanWalk(out var destination) && WalkTo(destination))
                {
                    var end = EndOfPath(destination);
                    float giveUp = WalkDeadline();
                    while (!isOnPoint(end) && Lives(life) && Time.GameTime < giveUp)
                    {
                        if (goingToHero && HeroWithin(36f))
                        {
                            ClearPath();
                            break;
                        }
                        yield return null;
                    }
                    if (!Lives(life)) break;
                    isMoving = false;
                }
                until = Time.GameTime + delayAfterWalk;
                while (Waiting(until) && Lives(life)) yield return null;
                if (!Lives(life)) break;
                if (Rng.Range(0, 100) >= shootChance) continue;
                var target = FindTarget();
                if (target == null)
                {
                    yield return null;
                    continue;
                }
                var aim = Aim(target);
                while (Lives(life) && aim.MoveNext()) yield return aim.Current;
            }
        }
    }

    // Reused: a routine that aims many times must not make a new iterator each time.
    private readonly AimSteps aimSteps = new();

    /// <summary>
    /// Restarts the one shared iterator, so an aim must be run to its end or dropped before the
    /// next begins. Both routines keep to this by draining it at once.
    /// </summary>
    private AimSteps Aim(Transform target)
    {
        aimSteps.Begin(this, target);
        return aimSteps;
    }

    /// <summary>Turns toward the hero a frame at a time, aims for the kind's wind-up with its muzzle glowing, fires and pauses; an iterator kept for reuse.</summary>
    private sealed class AimSteps : IEnumerator
    {
        private ShootingBot bot = null!;
        private Transform target = null!;
        /// <summary>
        /// 0 while turning, 1 while pausing after the attack. The pause's end time is set just
        /// before the switch to 1, so Begin need not reset it.
        /// </summary>
        private int phase;
        private float until;

        public object? Current => null;

        public void Begin(ShootingBot owner, Transform aimAt)
        {
            bot = owner;
            target = aimAt;
            phase = 0;
        }

        public bool MoveNext()
        {
            switch (phase)
            {
                case 0:
                    if (bot.isKilled) return false;
                    var d = bot.FlatDirectionTo(target.Position, bot.correctWorldRotaion);
                    if (bot.AngleTo(d) > 1f)
                    {
                        bot.TurnToward(d, bot.rotationSpeed * Time.DeltaTime);
                        return true;
                    }
                    // The aim point is taken as the wind-up starts: a hero that steps aside is missed.
                    bot.targetPosition = target.Position;
                    bot.BeginTell(TellShape.Aim, bot.MuzzlePosition, bot.targetPosition, 0f);
                    phase = 1;
                    return true;
                case 1:
                    if (bot.isKilled) { bot.EndTell(); return false; }
                    bot.AimTell(bot.MuzzlePosition, bot.targetPosition);
                    if (!bot.TellDone) return true;
                    bot.EndTell();
                    bot.StartAttack();
                    bot.Shoot();
                    until = Time.GameTime + Rng.Range(bot.shootingDelayMin, bot.shootingDelayMax);
                    phase = 2;
                    return Time.GameTime < until;
                default:
                    return Time.GameTime < until;
            }
        }

        public void Reset() => phase = 0;
    }

    private Vector3 MuzzlePosition => bulletSpawnPoints.Count > 0 ? bulletSpawnPoints[0].Position : Transform.Position + Vector3.UnitY;

    private bool HeroWithin(float sqrDistance) =>
        FindTarget() is { } hero && (hero.Position - Transform.Position).LengthSquared() <= sqrDistance;

    // A mob whose path's end is taken by another mob stops beside it and would wait there for ever:
    // a walk ends at the latest two seconds after it should have.
    private float WalkDeadline()
    {
        // A missing agent or a speed of 0 counts as 1, which avoids dividing by zero. A path of 6
        // units at speed 3 gets 2 + 2 = 4 s; one with fewer than two corners has length 0 and gets
        // just the 2 s.
        float speed = agent != null && agent.Speed > 0f ? agent.Speed : 1f;
        return Time.GameTime + PathLength() / speed + 2f;
    }

    private float PathLength()
    {
        var corners = walkPath.Corners;
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    private Vector3 EndOfPath(Vector3 fallback)
    {
        // The last corner is preferred because a path may end short of the destination asked for;
        // waiting for the destination itself would then run to the deadline.
        var corners = walkPath.Corners;
        return corners.Count > 0 ? corners[corners.Count - 1] : fallback;
    }

    /// <summary>Where the next walk goes: straight at a far hero, a short way toward a near one, or a short stroll.</summary>
    private bool PlanWalk(out Vector3 destination)
    {
        // Cleared for each plan, or a short walk after a long one would be cut off as soon as the
        // hero was near.
        goingToHero = false;
        var own = Transform.Position;
        if (moveToPlayer)
        {
            var hero = FindTarget();
            if (hero == null) { destination = own; return false; }
            var d = hero.Position - own;
            if (d.LengthSquared() > SqrFarFromHero)
            {
                destination = hero.Position;
                goingToHero = true;
            }
            else
            {
                // Heads for the hero, up to 15 either side, for half to all of walkRange: 1.5 to 3
                // units by default. A hero directly above or below gives a zero direction, so the
                // destination is the mob's own position.
                var dir = Vector3.Transform(MathUtil.NormalizedOrZero(MathUtil.Flat(d)), MathUtil.FromEuler(0f, Rng.Range(-15f, 15f), 0f));
                destination = own + dir * Rng.Range(0.5f * walkRange, walkRange);
            }
        }
        else
        {
            var offset = new Vector3(Rng.Range(-walkRange, walkRange), own.Y, Rng.Range(-walkRange, walkRange));
            offset = MathUtil.ClampMagnitude(offset, walkRangeMin);
            destination = own + WorldController.ScaleWorldVelocity(offset);
        }
        return true;
    }

    public override void Shoot()
    {
        if (isKilled || shootType != BotShootType.Bullet) return;
        foreach (var point in bulletSpawnPoints) FireBullet(shellName, point, targetPosition);
    }
}
