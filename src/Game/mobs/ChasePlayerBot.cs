using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Walks up to the hero and strikes at what stands in front of it, within reach: it turns to the hero,
/// winds up for its <see cref="BaseBot.windUpSeconds"/> with its reach marked on the ground, then the
/// blow lands or misses where the hero is by then.
/// </summary>
public sealed class ChasePlayerBot : BaseBot
{
    /// <summary>Closer than this (squared, in units) the mob stops walking and strikes.</summary>
    public const float SqrStrikeStartDistance = 5f;

    public float delayBeforeStart;
    /// <summary>Radians per second.</summary>
    public float rotationSpeed = 15f;
    /// <summary>Half the cone in degrees in which the strike lands.</summary>
    public float angleToDamage = 30f;
    public float sqrDistanseToDamage = 10f;

    private Routine? chaseRoutine;

    protected override void Start()
    {
        delayBeforeStart += 2f;
        base.Start();
        chaseRoutine ??= StartLife(Chase());
    }

    // The chase goes on from life to life; only a stopped one starts again.
    protected override void BeginKind()
    {
        if (chaseRoutine == null || chaseRoutine.IsDone) chaseRoutine = StartLife(Chase());
    }

    protected override void OnDestroy()
    {
        StopRoutine(chaseRoutine);
        base.OnDestroy();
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
                var target = FindTarget();
                if (target == null || IsInShootAnimation || !AgentReady)
                {
                    ClearPath();
                    if (isKnockingBack) isMoving = true;
                    yield return null;
                    continue;
                }
                var d = target.Position - Transform.Position;
                if (d.LengthSquared() > SqrStrikeStartDistance) WalkTo(target.Position);
                else
                {
                    ClearPath();
                    var flat = FlatDirectionTo(target.Position, worldCorrected: true);
                    float off = AngleTo(flat);
                    if (off > 1f) TurnToward(flat, rotationSpeed * Time.DeltaTime);
                    // Facing the hero well enough, the mob commits: it stops turning and winds up.
                    if (off <= angleToDamage * 0.5f)
                    {
                        StartAttack();
                        float reach = MathF.Sqrt(sqrDistanseToDamage);
                        var ahead = MathUtil.NormalizedOrZero(MathUtil.Flat(Transform.Forward));
                        float lands = BeginTell(TellShape.Strike, Transform.Position, Transform.Position + ahead * reach * 0.5f, reach * 0.5f);
                        while (Waiting(lands) && Lives(life)) yield return null;
                        if (Lives(life)) Strike();
                        EndTell();
                        continue;
                    }
                }
                yield return null;
            }
        }
    }

    /// <summary>The clip carries no event; a call lands the strike as the wind-up's end does.</summary>
    public override void Shoot() => Strike();

    /// <summary>The blow: it lands only on a hero within reach and inside the cone.</summary>
    public void Strike()
    {
        var hero = Level?.MyPlayer;
        if (isKilled || hero == null || hero.IsKilled) return;
        var d = FlatDirectionTo(hero.Transform.Position, worldCorrected: false);
        if (d.LengthSquared() > sqrDistanseToDamage || AngleTo(d) > angleToDamage) return;
        hero.ApplyDamage(Damage, false, this);
    }
}
