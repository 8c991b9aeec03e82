/*
 * Checks a mob that jumps between cells and fires on landing, and one that walks toward the hero
 * and shoots bolts. The hopper tests wait on its Volleys counter, which marks a landing, and
 * compare grid cells before and after. The gunner tests fix its random choices through walkChance
 * and the shooting delays, then step until it moves, stops or hurts the hero.
 */
using System.Numerics;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

public sealed class JumpingAndShootingBotTests : MobFixture
{
    private const string Open = """
        ---
        #########
        #.......#
        #.......#
        #...o...#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    private const string Long = """
        ---
        #####
        #...#
        #...#
        #...#
        #...#
        #...#
        #...#
        #...#
        #...#
        #...#
        #.S.#
        #####
        """;

    /// <summary>
    /// Looks through the whole world, not just under one mob, and skips bullets that are no longer
    /// flying.
    /// </summary>
    private int BulletsInFlight() =>
        Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<BotBullet>()).Count(b => b.InFlight);

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Hopper_LandsOnAWalkableCellWithinReach_AndFiresItsVolley(int reach)
    {
        Enter(Open);
        Disarm();
        var hopper = SpawnMob<JumpingBot>(MobNames.Hopper, CellPoint(Open, 3, 3));
        hopper.jumpCellsDistance = reach;
        Host.Step(30);
        var grid = CellsGrid.instance!;
        // Read after half a second of settling, and it must still come before the first jump,
        // since the reach below is measured from here.
        var from = grid.GetNode(hopper.Transform.Position);
        Assert.True(Host.StepUntil(() => hopper.Volleys > 0, 300), "the hopper never landed");
        var landed = grid.GetNode(hopper.Transform.Position);
        Assert.True(landed.walkable);
        // Reach is a square, so with 1 a diagonal neighbour counts, and with 0 the hopper must
        // come down on its own cell.
        Assert.True(Math.Abs(landed.x - from.x) <= reach && Math.Abs(landed.y - from.y) <= reach, $"from {from} to {landed}");
        Assert.Equal(landed.nodePos.X, hopper.Transform.Position.X, 2);
        Assert.Equal(landed.nodePos.Z, hopper.Transform.Position.Z, 2);
        // Counted on the frame the volley is first seen, before a bullet can have flown far enough
        // to end; one is expected for each spawn point.
        Assert.Equal(hopper.bulletSpawnPoints.Count, BulletsInFlight());
    }

    [Fact]
    public void Hopper_NeverLandsOnThePillarsCell()
    {
        Enter(Open);
        Disarm();
        var pillarCell = CellsGrid.instance!.GetNode(CellPoint(Open, 4, 3));
        Assert.False(pillarCell.walkable);
        var hopper = SpawnMob<JumpingBot>(MobNames.Hopper, CellPoint(Open, 3, 3));
        // The hopper starts right beside the pillar, so a careless choice of cell could pick it on
        // any jump. Four landings give that several chances to show.
        for (int volley = 1; volley <= 4; volley++)
        {
            Assert.True(Host.StepUntil(() => hopper.Volleys >= volley, 400));
            Assert.NotSame(pillarCell, CellsGrid.instance.GetNode(hopper.Transform.Position));
        }
    }

    [Fact]
    public void Gunner_WalksStraightAtAFarHero_AndStopsWithinSevenUnits()
    {
        Enter(Long);
        Disarm();
        var gunner = SpawnMob<ShootingBot>(MobNames.Gunner, CellPoint(Long, 2, 1));
        // A chance of 100 makes it walk whenever it chooses, and equal minimum and maximum delays
        // take the randomness out of its shooting pause.
        gunner.walkChance = 100;
        gunner.delayBeforeStart = 0f;
        gunner.shootingDelayMin = gunner.shootingDelayMax = 0.2f;
        float start = Vector3.Distance(gunner.Transform.Position, Hero.Transform.Position);
        // The start must lie well beyond the stopping distance of 7, or there would be no walk to
        // observe.
        Assert.True(start > 8f);
        Assert.True(Host.StepUntil(() => gunner.isMoving, 600), "the gunner never walked");
        Assert.True(Host.StepUntil(() => !gunner.isMoving, 900), "the gunner never stopped");
        // Height is left out here. The upper limit allows 0.05 over 7 for where the last frame
        // leaves it, and the lower one catches a gunner that walks on too far.
        var d = MathUtil.Flat(Hero.Transform.Position - gunner.Transform.Position).Length();
        Assert.InRange(d, 5f, 7.05f);
    }

    [Fact]
    public void Gunner_TurnsToTheHero_AndItsBoltsHurtIt()
    {
        Enter(Long);
        Disarm();
        // A yaw of 90 faces it sideways, so a bolt can hit only after the gunner has turned to the
        // hero.
        var gunner = SpawnMob<ShootingBot>(MobNames.Gunner, CellPoint(Long, 2, 5), yaw: 90f);
        gunner.walkChance = 0;
        float full = Hero.CurrentHealth;
        Assert.True(Host.StepUntil(() => Hero.CurrentHealth < full, 900), "no bolt ever hurt the hero");
        // The wait ends on the first frame with damage, so the loss must be that of exactly one
        // bolt.
        Assert.Equal(full - gunner.Damage, Hero.CurrentHealth, 3);
        Assert.False(gunner.isMoving);
    }
}
