/*
 * Checks when a charging mob may dash at the hero, how often it does so, and that walls stop it.
 * Charger spawns the mob, lets it settle and turns it to a chosen facing. The tests read
 * canKnockBack as the sign of a dash: it is false while one runs and true again afterwards. Larger
 * Z is further up the screen, so staying above the wall row's Z means the wall held.
 */
using System.Numerics;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

public sealed class FlyDashingBotTests : MobFixture
{
    private const string WallBetween = """
        ---
        #########
        #.......#
        #.......#
        #.......#
        #..###..#
        #.......#
        #...S...#
        #########
        """;

    private FlyDashingBot Charger(string layout, int col, int row, Vector3 facing)
    {
        var charger = SpawnMob<FlyDashingBot>(MobNames.Charger, CellPoint(layout, col, row));
        // The mob runs two frames before it is turned, so that its start-up is over when the
        // facing is set. The facing must not be zero, as it is normalized.
        Host.Step(2);
        charger.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        return charger;
    }

    [Fact]
    public void CanDashAtPlayer_OnlyWhenTheHeroIsFirstInLine()
    {
        Enter(WallBetween);
        Disarm();
        var hero = Hero.Transform.Position;
        // On the hero's side of the wall, facing the hero: yes; facing away: no.
        var open = Charger(WallBetween, 1, 5, MathUtil.Flat(hero - CellPoint(WallBetween, 1, 5)));
        Assert.True(open.CanDashAtPlayer());
        // No step runs between turning the mob and asking, so the answer depends on the new facing
        // alone and not on any movement.
        open.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        Assert.False(open.CanDashAtPlayer());
        // Behind the wall, facing the hero: the wall is first in line.
        var behind = Charger(WallBetween, 4, 2, MathUtil.Flat(hero - CellPoint(WallBetween, 4, 2)));
        Assert.False(behind.CanDashAtPlayer());
    }

    [Fact]
    public void Charger_DashesAtAHeroInLine_OnceInAWhile()
    {
        Enter(OpenRoom);
        Disarm();
        var charger = Charger(OpenRoom, 4, 1, -Vector3.UnitZ);
        charger.delayBeforeStart = 0f;
        charger.afterDashDelay = 3f;
        int dashes = 0;
        bool inDash = false;
        // Counts the frames where a dash begins, not the frames spent dashing, by comparing each
        // frame with the one before. At 60 frames a second this covers 6 seconds.
        for (int i = 0; i < 60 * 6; i++)
        {
            Host.Step();
            bool now = !charger.canKnockBack;
            if (now && !inDash) dashes++;
            inDash = now;
        }
        // Six seconds with a dash allowed every three: one or two dashes, not one per frame.
        Assert.InRange(dashes, 1, 2);
    }

    [Fact]
    public void Charger_NeverDashesThroughAWall()
    {
        Enter(WallBetween);
        Disarm();
        var charger = Charger(WallBetween, 4, 1, -Vector3.UnitZ);
        // Without its agent the mob cannot walk around the wall to a clear line, so any dash seen
        // here would have been aimed through the wall.
        charger.agent!.Enabled = false;
        charger.delayBeforeStart = 0f;
        bool dashed = false;
        for (int i = 0; i < 60 * 4; i++)
        {
            Host.Step();
            // Gathers over all 240 frames, so a dash that has already ended by the last frame
            // still fails the test.
            dashed |= !charger.canKnockBack;
        }
        Assert.False(dashed);
        Assert.True(charger.Transform.Position.Z > CellPoint(WallBetween, 4, 4).Z);
    }

    [Fact]
    public void ADashCutShortByAWall_HandsTheMobBackToItsAgentAtOnce()
    {
        Enter(WallBetween);
        Disarm();
        var charger = Charger(WallBetween, 4, 2, -Vector3.UnitZ);
        // The long start delay keeps the mob from dashing by itself, so the dash seen below is the
        // one started by hand.
        charger.delayBeforeStart = 100f;
        charger.dashDelay = 0.1f;
        // Facing the wall and dashing into it.
        charger.StartDash(0.1f);
        Assert.True(Host.StepUntil(() => !charger.canKnockBack, 30));
        Assert.True(Host.StepUntil(() => charger.canKnockBack, 120), "the dash never ended");
        // Both must be restored when the dash ends: the agent enabled so the mob can walk, and the
        // body kinematic so that physics no longer drives it.
        Assert.True(charger.agent!.Enabled);
        Assert.True(charger.myRigidbody!.IsKinematic);
        Assert.True(charger.Transform.Position.Z > CellPoint(WallBetween, 4, 4).Z);
    }
}
