using System.Collections;
using System.Numerics;
using Engine;

/// <summary>One move a boss can make: what it is, how long it shows before it lands, and its sizes.</summary>
[Serializable]
public sealed class BossAttack
{
    public BossMove move;
    /// <summary>How long its tell shows before it lands; never less than <see cref="BaseBot.MinWindUpSeconds"/>.</summary>
    public float windUpSeconds = 0.8f;
    /// <summary>Its blow or each of its bullets, as a share of the boss's grown damage.</summary>
    public float damageShare = 1f;
    /// <summary>A charge's longest run, a leap's longest jump (world units).</summary>
    public float reach = 7f;
    /// <summary>A charge lane's half width, a landing's or a summoning ring's radius.</summary>
    public float radius = 1.3f;
    /// <summary>Bullets: a volley's fan, a landing's ring (0 for none).</summary>
    public int shots;
    /// <summary>Each bullet's damage as a share of the boss's grown damage.</summary>
    public float bulletShare = 1f;
    public float spreadDegrees = 30f;
    public string shellName = "";
    /// <summary>What a summon brings, and how many at a time.</summary>
    public Prefab? minion;
    public int count = 2;
    /// <summary>The pause after the move before the boss walks on.</summary>
    public float recoverSeconds = 1f;
}

public enum BossMove
{
    /// <summary>A run straight at where the hero stood, down a lane shown on the ground.</summary>
    Charge = 1,
    /// <summary>A jump onto where the hero stood, ringed on the ground from the crouch; the landing hurts inside the ring.</summary>
    Leap = 2,
    /// <summary>A fan of bullets toward where the hero stood, after an aim with a glowing muzzle.</summary>
    Volley = 3,
    /// <summary>Mobs called in through the boss's spawn zone, at points shown round the boss.</summary>
    Summon = 4,
}

/// <summary>One stretch of a boss's fight: from a share of its health down to the next phase's, the moves it takes in turn.</summary>
[Serializable]
public sealed class BossPhase
{
    /// <summary>The phase begins when the boss's health falls to this share of its maximum (the first has 1).</summary>
    public float fromHealthShare = 1f;
    public List<BossAttack> attacks = new();
    /// <summary>Seconds it walks toward the hero between two moves (none without an agent).</summary>
    public float walkSeconds = 1.2f;
}

/// <summary>
/// A large mob that ends a location: phases that switch as its health falls past their shares, each a
/// round of moves made of the other kinds' attacks (a charge, a leap, a volley, a summon), every one shown
/// by its tell for its whole wind-up before it lands. Its health and damage grow by chunk like any
/// mob's; its health shows on the boss bar at the top of the screen, and its kill counts in the rating.
/// The moves live in the moves file.
/// </summary>
public sealed partial class BossBot : BaseBot
{
    /// <summary>A boss comes once a level and has phases of its own: it is not kept for another life.</summary>
    public override bool Reusable => false;

    /// <summary>The name on the boss bar.</summary>
    public string bossName = "Boss";
    /// <summary>Beaten within this many seconds of its arrival, it adds a star to the rating.</summary>
    public float parSeconds = 60f;
    public List<BossPhase> phases = new();
    public float startDelay = 1.2f;
    /// <summary>Seconds it stands and roars as a new phase begins.</summary>
    public float phaseRoarSeconds = 0.8f;
    public float chargeSpeed = 14f;
    public float leapHeight = 3f;
    /// <summary>No summon brings more while this many of its mobs live.</summary>
    public int maxMinions = 4;
    public Transform? muzzle;
    /// <summary>Calls in the summoned mobs; a zone that never opens on its own, so the level does not wait for it.</summary>
    public MobsSpawnZone? summonZone;

    private Routine? fightRoutine;
    private int nextAttack;
    private float arrivedAt;
    private readonly List<BaseBot> minions = new();

    /// <summary>The phase the boss fights in now (0-based).</summary>
    public int PhaseIndex { get; private set; }
    /// <summary>The move being made, from its wind-up to its end; none between moves.</summary>
    public BossAttack? CurrentAttack { get; private set; }
    /// <summary>Moves begun so far.</summary>
    public int AttacksBegun { get; private set; }
    /// <summary>Seconds from its arrival to now, or to its death.</summary>
    public float FightSeconds => (isKilled ? killedAt : Time.GameTime) - arrivedAt;
    public IReadOnlyList<BaseBot> Minions => minions;

    /// <summary>Raised as a new phase begins, with its index.</summary>
    public event Action<BossBot, int>? PhaseChanged;

    private float killedAt;

    /// <summary>A boss is touched harmlessly: only its moves hurt, each after its tell.</summary>
    public override bool TouchHurts => false;

    /// <summary>The phase for a share of health: the last whose share the health has fallen to.</summary>
    public static int PhaseFor(IReadOnlyList<BossPhase> phases, float healthShare)
    {
        int index = 0;
        for (int i = 1; i < phases.Count; i++)
            if (healthShare <= phases[i].fromHealthShare) index = i;
        return index;
    }

    public float HealthShare => MaxHealth > 0f ? Math.Clamp(currentHealth / MaxHealth, 0f, 1f) : 0f;

    protected override void Start()
    {
        canKnockBack = false;
        base.Start();
        arrivedAt = Time.GameTime;
        if (phases.Count == 0 || phases.TrueForAll(p => p.attacks.Count == 0))
        {
            Log.Error($"Boss '{Name}' has no phase with a move; it stands still. Give its template phases and attacks.");
            return;
        }
        phases.Sort((a, b) => b.fromHealthShare.CompareTo(a.fromHealthShare));
        BossHealthBar.instance?.Show(this);
        fightRoutine = StartRoutine(Fight());
    }

    protected override void OnDestroy()
    {
        StopRoutine(fightRoutine);
        base.OnDestroy();
    }

    public override void Kill()
    {
        if (isKilled) return;
        killedAt = Time.GameTime;
        StopRoutine(fightRoutine);
        CurrentAttack = null;
        charging = false;
        isJumping = false;
        base.Kill();
        BossRecord.Beaten(this);
        // Its summons fall with it: the fight ends with the boss.
        for (int i = minions.Count - 1; i >= 0; i--)
            if (!minions[i].IsDestroyed && !minions[i].IsKilled) minions[i].Kill();
        minions.Clear();
    }

    public override void Update()
    {
        base.Update();
        if (isKilled) return;
        int phase = PhaseFor(phases, HealthShare);
        // Phases only go forward: a heal never takes the boss back.
        if (phase > PhaseIndex)
        {
            PhaseIndex = phase;
            phaseRoarPending = true;
            PhaseChanged?.Invoke(this, phase);
        }
    }

    private bool phaseRoarPending;

    private IEnumerator Fight()
    {
        float until = Time.GameTime + startDelay;
        while (Waiting(until)) yield return null;
        while (!isKilled)
        {
            if (FindTarget() == null)
            {
                ClearPath();
                yield return null;
                continue;
            }
            if (phaseRoarPending)
            {
                phaseRoarPending = false;
                ClearPath();
                isMoving = false;
                CameraController.instance?.Shake();
                AttackRandomSound.Play(audioSource);
                until = Time.GameTime + phaseRoarSeconds;
                while (Waiting(until)) yield return null;
            }
            var phase = phases[PhaseIndex];
            if (AgentReady && phase.walkSeconds > 0f)
            {
                until = Time.GameTime + phase.walkSeconds;
                while (Waiting(until) && !isKilled && !phaseRoarPending)
                {
                    if (FindTarget() is { } hero && Vector3.DistanceSquared(hero.Position, Transform.Position) > 9f) WalkTo(hero.Position);
                    else ClearPath();
                    yield return null;
                }
                ClearPath();
                isMoving = false;
            }
            if (phase.attacks.Count == 0) { yield return null; continue; }
            var attack = phase.attacks[nextAttack++ % phase.attacks.Count];
            CurrentAttack = attack;
            AttacksBegun++;
            var move = Move(attack);
            while (move.MoveNext()) yield return move.Current;
            CurrentAttack = null;
            EndTell();
            until = Time.GameTime + attack.recoverSeconds;
            while (Waiting(until)) yield return null;
        }
    }

    private IEnumerator Move(BossAttack attack) => attack.move switch
    {
        BossMove.Charge => Charge(attack),
        BossMove.Leap => Leap(attack),
        BossMove.Volley => Volley(attack),
        BossMove.Summon => Summon(attack),
        _ => Nothing(),
    };

    private static IEnumerator Nothing() { yield break; }
}
