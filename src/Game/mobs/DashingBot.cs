using System.Numerics;
using Engine;

/// <summary>
/// Bounces about the level by physics dashes: a pause, then one push toward the hero (or anywhere),
/// and off again from whatever it runs into. Pressed against something for 2 seconds, it pushes off.
/// The way is chosen a wind-up before the push and shown as a lane on the ground.
/// </summary>
public sealed class DashingBot : BaseBot, ICollisionHandler
{
    public const float UnstickSeconds = 2f;

    public float dashPower = 60f;
    public float yRotation;
    public float mobRotationSpeed = 10f;
    public Vector3 forceDirection;
    public Vector3 rotationDirection;
    public float maxDashDistance = 6f;
    public float dashDelay = 1f;
    public float startDelay = 1f;
    public float collisionTime;
    public bool isWaitingTime;
    /// <summary>Dashes started so far.</summary>
    public int dashes;
    /// <summary>Half the width of the lane the wind-up shows.</summary>
    public float laneHalfWidth = 0.6f;

    // The dash runs on timers rather than a routine: a crowd of bouncers restarts its dashes many
    // times a second, and a routine per restart would allocate. Phases: off, waiting, dashing.
    private int phase;
    private float phaseEnds;
    private Vector3 reboundNormal;

    protected override void Start()
    {
        base.Start();
        BeginDash(startDelay, Vector3.Zero);
    }

    private Vector3 builtForceDirection, builtRotationDirection;

    protected override void RememberKind()
    {
        builtForceDirection = forceDirection;
        builtRotationDirection = rotationDirection;
    }

    protected override void ResetKind()
    {
        forceDirection = builtForceDirection;
        rotationDirection = builtRotationDirection;
        collisionTime = 0f;
        isWaitingTime = false;
        dashes = 0;
        phase = 0;
        phaseEnds = 0f;
        reboundNormal = Vector3.Zero;
    }

    protected override void BeginKind() => BeginDash(startDelay, Vector3.Zero);

    /// <summary>Starts the dash cycle afresh: a pause of <paramref name="delay"/>, then a push (off <paramref name="normal"/> when it is not zero).</summary>
    private void BeginDash(float delay, Vector3 normal)
    {
        collisionTime = 0f;
        if (myRigidbody != null) myRigidbody.Velocity = Vector3.Zero;
        isWaitingTime = true;
        reboundNormal = normal;
        phase = 1;
        // However short the pause, the push waits for its whole wind-up.
        phaseEnds = Time.GameTime + MathF.Max(delay, WindUpSeconds);
        EndTell();
    }

    /// <summary>Picks the dash's way and shows it until the push.</summary>
    private void BeginCharge()
    {
        forceDirection = ChooseDirection();
        rotationDirection = MathUtil.ToEuler(MathUtil.LookRotation(forceDirection, Vector3.UnitY));
        var from = Transform.Position;
        BeginTell(TellShape.Charge, from, from + WorldController.ScaleWorldVelocity(forceDirection) * maxDashDistance, laneHalfWidth, phaseEnds - Time.GameTime);
    }

    private Vector3 ChooseDirection()
    {
        Vector3 direction;
        var flatNormal = MathUtil.Flat(reboundNormal);
        if (flatNormal.LengthSquared() > 1e-8f) direction = Turn(Vector3.Normalize(flatNormal), Rng.Range(-30f, 30f));
        else if (moveToPlayer && FindTarget() is { } hero) direction = Turn(MathUtil.NormalizedOrZero(MathUtil.Flat(hero.Position - Transform.Position)), Rng.Range(-20f, 20f));
        else direction = Turn(MathUtil.NormalizedOrZero(MathUtil.Flat(Transform.Forward)), Rng.Range(-180f, 180f));
        // Standing exactly on the hero leaves no direction: any way will do.
        if (direction == Vector3.Zero) direction = Turn(Vector3.UnitZ, Rng.Range(-180f, 180f));
        return direction;
    }

    private void Push()
    {
        AttackRandomSound.Play(audioSource);
        isWaitingTime = false;
        if (!IsTelling) BeginCharge();
        EndTell();
        var direction = forceDirection;
        dashes++;
        var body = myRigidbody;
        if (body == null) { phase = 0; return; }
        body.IsKinematic = false;
        var force = WorldController.ScaleWorldVelocity(direction) * dashPower;
        body.AddForce(force);
        phase = 2;
        phaseEnds = Time.GameTime + DashSeconds(force.Length(), body.Mass, maxDashDistance);
    }

    /// <summary>
    /// How long a dash lasts: the time one step of the force takes to cover the distance. A dash with no
    /// force would last for ever; it ends at once instead, and the mob tries again after its pause.
    /// </summary>
    /// <summary>The dash is the attack: resting between dashes, the mob is harmless to touch.</summary>
    public override bool TouchHurts => base.TouchHurts && phase == 2;

    public static float DashSeconds(float force, float mass, float distance)
    {
        float speed = force * Time.FixedDeltaTime / MathF.Max(mass, 1e-4f);
        return speed > 1e-4f ? distance / speed : 0f;
    }

    private static Vector3 Turn(Vector3 v, float degrees) => Vector3.Transform(v, MathUtil.FromEuler(0f, degrees, 0f));

    public void StopDash()
    {
        animator?.SetTrigger("TriggerShoot");
        if (myRigidbody != null) myRigidbody.Velocity = Vector3.Zero;
        BeginDash(dashDelay, Vector3.Zero);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (isKilled || isWaitingTime || IsFloor(collision)) return;
        if (myRigidbody != null) myRigidbody.Velocity = Vector3.Zero;
        animator?.SetTrigger("TriggerShoot");
        BeginDash(dashDelay, collision.GetContact(0).Normal);
    }

    public void OnCollisionStay(Collision collision)
    {
        if (isKilled || IsFloor(collision)) return;
        collisionTime += Time.DeltaTime;
        if (collisionTime <= UnstickSeconds) return;
        BeginDash(0.1f, collision.GetContact(0).Normal);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (!isKilled) collisionTime = 0f;
    }

    public override void Update()
    {
        if (agent != null) agent.Enabled = false;
        base.Update();
        if (isKilled)
        {
            collisionTime = 0f;
            if (myRigidbody != null) myRigidbody.Velocity = Vector3.Zero;
            phase = 0;
            return;
        }
        if (phase == 1 && !IsTelling && Time.GameTime >= phaseEnds - WindUpSeconds) BeginCharge();
        if (phase == 1 && TellDone) Push();
        else if (phase == 2 && Time.GameTime >= phaseEnds) StopDash();
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, CellularNavigation.LerpAngle(e.Y, rotationDirection.Y, Time.DeltaTime * mobRotationSpeed), e.Z);
        isMoving = myRigidbody != null && myRigidbody.Velocity != Vector3.Zero;
    }
}
