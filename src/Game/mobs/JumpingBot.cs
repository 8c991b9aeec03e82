using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Hops from grid cell to grid cell, a few cells at a time, and fires a volley from each of its spawn
/// points as it lands. Where it will land shows as a ring from the crouch on, and the volley never
/// leaves before the kind's wind-up has run.
/// </summary>
public sealed class JumpingBot : BaseBot
{
    public int jumpCellsDistance = 1;
    /// <summary>Height over the normalised jump time.</summary>
    public AnimationCurve jumpCurve = AnimationCurve.Arc();
    public float jumpingDelayMin = 1f;
    public float jumpingDelayMax = 2f;
    public string shellName = "";
    public List<Transform> bulletSpawnPoints = new();
    public float delayBeforeStartMin = 1.2f;
    public float delayBeforeStartMax = 1.6f;
    public float jumpTimeMin = 1f;
    public float jumpTimeMax = 1.1f;
    public float jumpAnimationDelay = 0.4f;
    /// <summary>The landing ring's radius.</summary>
    public float landingRadius = 1.2f;

    private Routine? jumpRoutine;
    /// <summary>
    /// Refilled by each GetPossibleJumpNodes call and handed out as is, so a caller must finish
    /// with the list before the next call.
    /// </summary>
    private readonly List<Node> possibleNodes = new();

    /// <summary>How many volleys the mob has fired; each landing fires one.</summary>
    public int Volleys { get; private set; }

    protected override void Start()
    {
        base.Start();
        jumpRoutine = StartLife(JumpRoutine());
    }

    protected override void ResetKind() => Volleys = 0;

    // The jumps go on from life to life; only a stopped routine starts again.
    protected override void BeginKind()
    {
        if (jumpRoutine == null || jumpRoutine.IsDone) jumpRoutine = StartLife(JumpRoutine());
    }

    protected override void OnDestroy()
    {
        StopRoutine(jumpRoutine);
        base.OnDestroy();
    }

    public override void Kill()
    {
        base.Kill();
        if (myRigidbody != null) myRigidbody.UseGravity = false;
    }

    /// <summary>The walkable cells within <see cref="jumpCellsDistance"/> of the mob's own, its own included.</summary>
    public List<Node> GetPossibleJumpNodes()
    {
        possibleNodes.Clear();
        var grid = CellsGrid.instance;
        if (grid == null) return possibleNodes;
        var node = grid.GetNode(Transform.Position);
        for (int i = -jumpCellsDistance; i <= jumpCellsDistance; i++)
            for (int j = -jumpCellsDistance; j <= jumpCellsDistance; j++)
            {
                var n = grid.GetNode(node.x + i, node.y + j);
                if (n != null && n.walkable) possibleNodes.Add(n);
            }
        return possibleNodes;
    }

    private IEnumerator JumpRoutine()
    {
        while (true)
        {
            while (isKilled) yield return null;
            int life = Reuses;
            float until = Time.GameTime + Rng.Range(delayBeforeStartMin, delayBeforeStartMax);
            while (Waiting(until) && Lives(life)) yield return null;
            // A death ends the jump where it is: the body is left to its ragdoll.
            while (Lives(life))
            {
                isJumping = true;
                var body = myRigidbody;
                if (body != null)
                {
                    body.UseGravity = false;
                    body.Velocity = Vector3.Zero;
                }
                animator?.SetTrigger("TriggerJump");
                AttackRandomSound.Play(audioSource);
                // The landing is chosen at the crouch, so its ring shows for the crouch and the whole flight.
                var start = Transform.Position;
                var landing = start;
                var nodes = GetPossibleJumpNodes();
                if (nodes.Count > 0) landing = nodes[Rng.Range(0, nodes.Count)].nodePos;
                else if (CellsGrid.instance is { } grid) landing = grid.GetNode(start).nodePos;
                var target = new Vector3(landing.X, start.Y, landing.Z);
                float jumpTime = Rng.Range(jumpTimeMin, jumpTimeMax);
                float volleyAt = BeginTell(TellShape.Landing, start, target, landingRadius, jumpAnimationDelay + jumpTime);
                until = Time.GameTime + jumpAnimationDelay;
                while (Waiting(until) && Lives(life)) yield return null;
                if (!Lives(life)) break;

                start = Transform.Position;
                float elapsed = 0f;
                while (jumpTime - elapsed > 2f * Time.DeltaTime)
                {
                    if (!Lives(life)) break;
                    elapsed += Time.DeltaTime;
                    float t = Math.Clamp(elapsed / jumpTime, 0f, 1f);
                    var p = start + (target - start) * t;
                    p.Y = jumpCurve.Evaluate(t);
                    Place(p);
                    yield return null;
                }
                if (!Lives(life)) break;
                Place(target);
                isJumping = false;
                if (body != null)
                {
                    body.Velocity = Vector3.Zero;
                    body.UseGravity = true;
                }
                while (Waiting(volleyAt) && Lives(life)) yield return null;
                if (!Lives(life)) break;
                EndTell();
                Shoot();
                until = Time.GameTime + Rng.Range(jumpingDelayMin, jumpingDelayMax);
                while (Waiting(until) && Lives(life)) yield return null;
            }
        }
    }

    private void Place(Vector3 p)
    {
        if (myRigidbody != null) myRigidbody.MovePosition(p);
        else Transform.Position = p;
    }

    /// <summary>The landing volley: one bullet from every spawn point, aimed at the world's origin when it arcs.</summary>
    public override void Shoot()
    {
        if (isKilled) return;
        // Counts volleys, not bullets, so a landing with no spawn points still adds one.
        Volleys++;
        foreach (var point in bulletSpawnPoints) FireBullet(shellName, point, Vector3.Zero);
    }
}
