/*
 * Runs each boss kind through its phases, its attacks and its death in a plain room with a
 * disarmed hero. SpawnBoss sets the scene, and the tests then lower the boss's health by damage or
 * by hand to choose the phase. The wind-up test records when each tell begins and ends and when
 * the boss hurts the hero, stepping frame by frame, and judges the records afterwards. The hero's
 * health is refilled during the long waits, so that the fight isn't cut short by his death.
 */
using System.Numerics;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

/// <summary>Each boss kind: its phases begin at their shares of health, and every move it makes shows its whole wind-up before it hurts.</summary>
public sealed class BossTests : MobFixture
{
    private const string Room = """
        ---
        #############
        #...........#
        #...........#
        #...........#
        #...........#
        #...........#
        #...........#
        #...........#
        #...........#
        #...........#
        #.....S.....#
        #############
        """;

    /// <summary>
    /// One row for each chunk's boss, so a boss added to the list is put through every theory here.
    /// </summary>
    public static TheoryData<string> Kinds() => new(BossNames.ByChunk);

    // The fixture's hero is a first-level one; a boss's heaviest blow is sized for the hero of its own chunk and may fell it outright.
    private float KeptAlive => Hero.MaxHealth * 10f;

    private BossBot SpawnBoss(string kind)
    {
        Enter(Room);
        Disarm();
        var boss = SpawnMob<BossBot>(kind, Hero.Transform.Position + new Vector3(0f, 0f, 7f));
        Host.Step();
        return boss;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Boss_EntersEachPhase_AsItsHealthFallsToThatPhasesShare_AndNotBefore(string kind)
    {
        var boss = SpawnBoss(kind);
        Assert.InRange(boss.phases.Count, 2, 3);
        var entered = new List<(int Phase, float Share)>();
        boss.PhaseChanged += (b, phase) => entered.Add((phase, b.HealthShare));
        // Starts at 1, because the boss is in phase 0 from the beginning and no change is reported
        // for it.
        for (int i = 1; i < boss.phases.Count; i++)
        {
            // With a share of 0.6 and 1000 health, the first hit leaves 610, still the phase
            // before, and the second takes 10 and lands on 600, where the phase begins.
            float share = boss.phases[i].fromHealthShare;
            // Just above the share: still the phase before.
            boss.ApplyDamage(boss.currentHealth - boss.MaxHealth * (share + 0.01f), false, null);
            Host.Step();
            Assert.Equal(i - 1, boss.PhaseIndex);
            // A hit that takes it to the share itself begins the phase in that frame.
            boss.ApplyDamage(boss.MaxHealth * 0.01f, false, null);
            Host.Step();
            Assert.Equal(i, boss.PhaseIndex);
        }
        // Each later phase is reported exactly once and in order.
        Assert.Equal(Enumerable.Range(1, boss.phases.Count - 1), entered.Select(e => e.Phase));
        // The margin allows for float rounding in the two subtractions.
        Assert.All(entered, e => Assert.True(e.Share <= boss.phases[e.Phase].fromHealthShare + 1e-4f));
        Assert.False(boss.IsKilled);
    }

    [Fact]
    public void PhaseFor_TakesTheLastPhaseWhoseShareTheHealthHasFallenTo()
    {
        // The share itself belongs to the new phase: 0.61 is still phase 0, while 0.6 is phase 1.
        // At zero health the last phase holds.
        var phases = new List<BossPhase> { new() { fromHealthShare = 1f }, new() { fromHealthShare = 0.6f }, new() { fromHealthShare = 0.3f } };
        foreach (var (share, phase) in new[] { (1f, 0), (0.61f, 0), (0.6f, 1), (0.31f, 1), (0.3f, 2), (0f, 2) })
            Assert.Equal(phase, BossBot.PhaseFor(phases, share));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryMoveOfEveryPhase_HurtsOnlyAfterItsWindUpHasRunItsAuthoredLength(string kind)
    {
        var boss = SpawnBoss(kind);
        var hits = new List<(float At, bool BulletOut)>();
        bool bulletOut = false;
        // Only harm whose source is the boss itself is kept, so hits by its summons don't count.
        // The handler runs inside Step and stores the bullet flag as it stood before that step.
        Hero.Damaged += (_, _, source) => { if (ReferenceEquals(source, boss)) hits.Add((Time.GameTime, bulletOut)); };
        var tells = new List<(float Began, float Ended, BossAttack Attack, int Phase)>();
        bool wasTelling = false;
        var seen = new HashSet<BossAttack>();
        for (int phase = 0; phase < boss.phases.Count; phase++)
        {
            // Into the middle of the phase, then long enough for every one of its moves.
            float top = boss.phases[phase].fromHealthShare, bottom = phase + 1 < boss.phases.Count ? boss.phases[phase + 1].fromHealthShare : 0f;
            // Halfway between this phase's share and the next one's, with 0 below the last: shares
            // of 0.6 and 0.3 give 0.45. That keeps the boss clear of both borders.
            boss.currentHealth = boss.MaxHealth * (top + bottom) * 0.5f;
            // Summons left from the phase before would leave no room for this phase's.
            foreach (var m in boss.Minions) m.Kill();
            var attacks = boss.phases[phase].attacks;
            // An estimate of one pass through the phase's moves: wind-up, recovery, walk and 1.5
            // seconds of allowance for each, plus the roar.
            float round = attacks.Sum(a => a.windUpSeconds + a.recoverSeconds + boss.phases[phase].walkSeconds + 1.5f) + boss.phaseRoarSeconds;
            // Half as long again plus 2 seconds, at 60 steps a second: a pass of 10 seconds gets
            // 60 * 17 = 1020 frames.
            for (int frame = 0; frame < (int)(60 * (round * 1.5f + 2f)); frame++)
            {
                // Read before the step, because a bullet that hits during it may no longer be
                // flying afterwards.
                bulletOut = BotBullet.Flying.Any(b => ReferenceEquals(b.bulletOwner, boss));
                Host.Step();
                Hero.CurrentHealth = KeptAlive;
                if (boss.IsTelling && !wasTelling)
                {
                    Assert.NotNull(boss.CurrentAttack);
                    // NaN marks a wind-up whose end hasn't been seen; it is replaced when
                    // IsTelling falls back to false.
                    tells.Add((boss.TellStartedAt, float.NaN, boss.CurrentAttack!, phase));
                    seen.Add(boss.CurrentAttack!);
                }
                if (!boss.IsTelling && wasTelling) tells[^1] = tells[^1] with { Ended = Time.GameTime };
                wasTelling = boss.IsTelling;
            }
            Assert.True(attacks.All(seen.Contains), $"{kind} phase {phase + 1} made {attacks.Count(seen.Contains)} of its {attacks.Count} moves");
        }
        // Without a single hit the checks below would pass on an empty list.
        Assert.True(hits.Count > 0, $"{kind} never hurt a hero standing still; it began {tells.Count} wind-ups");
        // A wind-up still unfinished when the loop ended has no length to judge and is skipped.
        foreach (var (began, ended, attack, phase) in tells.Where(t => !float.IsNaN(t.Ended)))
            Assert.True(ended - began >= attack.windUpSeconds - 1e-4f, $"{kind} phase {phase + 1}: a {attack.move} showed {ended - began:0.000} s of its {attack.windUpSeconds} s");
        foreach (var (hit, bulletWasOut) in hits)
        {
            var before = tells.Where(t => t.Began <= hit).ToList();
            Assert.True(before.Count > 0, $"{kind} hurt the hero at {hit:0.000} before any wind-up");
            // The wind-up begun last before the hit is the one that must have run its full length.
            var last = before[^1];
            float lead = hit - last.Began;
            // Inside a new wind-up only a bullet of an earlier volley may land.
            Assert.True(lead >= last.Attack.windUpSeconds - 1e-4f || bulletWasOut,
                $"{kind} hurt the hero {lead:0.000} s into a {last.Attack.move}'s wind-up of {last.Attack.windUpSeconds} s");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKilledBoss_TakesItsSummonsWithIt_AndLeavesTheBarHidden(string kind)
    {
        var boss = SpawnBoss(kind);
        var bar = BossHealthBar.instance!;
        Assert.Same(boss, bar.Boss);
        Assert.True(bar.IsShown);
        boss.currentHealth = boss.MaxHealth * 0.2f;
        // Waits up to 1200 steps for a first summon and keeps the hero alive meanwhile. A kind
        // that calls none goes on with an empty list, and the bar and target checks still apply.
        Host.StepUntil(() =>
        {
            Hero.CurrentHealth = KeptAlive;
            return boss.Minions.Count > 0;
        }, 60 * 20);
        // The boss is at a fifth of its health or less, so damage equal to the maximum is sure to
        // kill it.
        boss.ApplyDamage(boss.MaxHealth, false, null);
        Host.Step();
        Assert.False(bar.IsShown);
        Assert.All(boss.Minions, m => Assert.True(m.IsKilled));
        // Neither the boss nor a summon may stay in the target list alive, or the hero would still
        // have something to aim at.
        Assert.DoesNotContain(Game.targets, t => t is BaseBot { IsKilled: false });
    }
}
