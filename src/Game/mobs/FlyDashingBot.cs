using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Walks up to the hero and, when the hero is the first thing straight ahead, winds up and dashes
/// at it; at most one dash every <see cref="afterDashDelay"/> seconds. A wall in between means no dash.
/// </summary>
public sealed class FlyDashingBot : BaseBot, ICollisionHandler
{
    public const float SightRange = 40f;

    public float dashPower = 60f;
    public Vector3 forceDirection;
    public float delayBeforeStart;
    public Transform? rayStartPoint;
    public float maxDashDistance = 6f;
    public float dashDelay = 1f;
    public float afterDashDelay = 3f;
    public float tmpAfterDashDelay;
    public int layerMask;
    public float collisionTime;
    public bool isWaitingTime;
    /// <summary>Half the width of the lane the wind-up shows.</summary>
    public float laneHalfWidth = 0.6f;

    private Routine? chaseRoutine;
    // The dash runs on timers, not a routine of its own, so that it allocates nothing. Phases: off,
    // winding up, dashing.
    private int dashPhase;
    private float dashPhaseEnds;

    /// <summary>True from the wind-up until the dash has ended.</summary>
    public bool IsDashing => dashPhase != 0;

    /// <summary>The dash is the attack: walking up or winding up, the mob is harmless to touch.</summary>
    public override bool TouchHurts => base.TouchHurts && dashPhase == 2;

    protected override void Start()
    {
        layerMask = (1 << Layers.Player) | (1 << Layers.Default);
        tmpAfterDashDelay = afterDashDelay;
        base.Start();
        chaseRoutine ??= StartLife(Chase());
    }

    private Vector3 builtForceDirection;

    protected override void RememberKind() => builtForceDirection = forceDirection;

    protected override void ResetKind()
    {
        forceDirection = builtForceDirection;
        tmpAfterDashDelay = afterDashDelay;
        collisionTime = 0f;
        isWaitingTime = false;
        dashPhase = 0;
        dashPhaseEnds = 0f;
    }

    // The chase goes on from life to life; only a stopped one starts again.
    protected override void BeginKind()
    {
        if (chaseRoutine == null || chaseRoutine.IsDone) chaseRoutine = StartLife(Chase());
    }

    /// <summary>True when a ray straight ahead meets the hero before any wall.</summary>
    public bool CanDashAtPlayer()
    {
        var p = Transform.Position;
        var origin = new Vector3(p.X, rayStartPoint != null ? rayStartPoint.Position.Y : p.Y + 1f, p.Z);
        return Physics.Raycast(origin, Transform.Forward, out var hit, SightRange, layerMask) && hit.Collider.SceneObject.Layer != Layers.Default;
    }

    private IEnumerator Chase()
    {
        while (true)
        {
            while (isKilled) yield return null;
            int life = Reuses;
            float until = Time.GameTime + delayBeforeStart;
            while (Waiting(until) && Lives(life)) yield return null;
            while (Lives(life))
            {
                isMoving = false;
                tmpAfterDashDelay -= Time.DeltaTime;
                var target = FindTarget();
                if (tmpAfterDashDelay <= 0f && target != null && CanDashAtPlayer())
                {
                    tmpAfterDashDelay = afterDashDelay;
                    StartDash(dashDelay);
                    while (dashPhase != 0 && Lives(life)) yield return null;
                    if (!Lives(life)) break;
                }
                if (target != null && !IsInShootAnimation && AgentReady)
                {
                    if ((target.Position - Transform.Position).LengthSquared() > ChasePlayerBot.SqrStrikeStartDistance) WalkTo(target.Position);
                    else ClearPath();
                }
                else
                {
                    ClearPath();
                    if (isKnockingBack) isMoving = true;
                }
                yield return null;
            }
        }
    }

    /// <summary>Winds up for <paramref name="delay"/> seconds (never less than the kind's wind-up) with its lane on the ground, then dashes ahead.</summary>
    public void StartDash(float delay)
    {
        canKnockBack = false;
        if (agent != null) agent.Enabled = false;
        collisionTime = 0f;
        if (myRigidbody != null) myRigidbody.Velocity = Vector3.Zero;
        isWaitingTime = true;
        animator?.SetTrigger("TriggerShoot");
        animator?.SetBool("InDash", true);
        forceDirection = MathUtil.NormalizedOrZero(MathUtil.Flat(Transform.Forward));
        dashPhase = 1;
        var from = Transform.Position;
        dashPhaseEnds = BeginTell(TellShape.Charge, from, from + WorldController.ScaleWorldVelocity(forceDirection) * maxDashDistance, laneHalfWidth, delay);
    }

    private void Push()
    {
        EndTell();
        AttackRandomSound.Play(audioSource);
        isWaitingTime = false;
        var body = myRigidbody;
        if (body == null)
        {
            StopDash();
            return;
        }
        body.IsKinematic = false;
        var force = WorldController.ScaleWorldVelocity(forceDirection) * dashPower;
        body.AddForce(force);
        // A dash without force ends at once: the mob goes back to walking.
        dashPhase = 2;
        dashPhaseEnds = Time.GameTime + DashingBot.DashSeconds(force.Length(), body.Mass, maxDashDistance);
    }

    /// <summary>Ends a dash: the body stops and is handed back to the agent.</summary>
    public void StopDash()
    {
        isWaitingTime = false;
        var body = myRigidbody;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            // An agent moves the mob by its placement; a simulated body would fight it.
            if (agent != null && !isKilled) body.IsKinematic = true;
        }
        dashPhase = 0;
        EndTell();
        canKnockBack = true;
        if (agent != null && !isKilled) agent.Enabled = true;
        animator?.SetBool("InDash", false);
    }

    // A dash cut short by a wall, a mob or the hero ends there, and the mob walks on at once
    // instead of standing idle until a later dash.
    public void OnCollisionEnter(Collision collision)
    {
        if (isKilled || dashPhase != 2 || IsFloor(collision)) return;
        StopDash();
    }

    public void OnCollisionStay(Collision collision)
    {
        if (isKilled || dashPhase == 0 || IsFloor(collision)) return;
        collisionTime += Time.DeltaTime;
        if (collisionTime <= DashingBot.UnstickSeconds) return;
        StartDash(0.1f);
    }

    public override void Update()
    {
        base.Update();
        if (isKilled)
        {
            collisionTime = 0f;
            if (myRigidbody != null) myRigidbody.Velocity = Vector3.Zero;
            dashPhase = 0;
            return;
        }
        if (dashPhase == 1 && Time.GameTime >= dashPhaseEnds) Push();
        else if (dashPhase == 2 && Time.GameTime >= dashPhaseEnds)
        {
            canKnockBack = true;
            StopDash();
        }
    }

    protected override void OnDestroy()
    {
        StopRoutine(chaseRoutine);
        base.OnDestroy();
    }
}
