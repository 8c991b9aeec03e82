/*
 * Fires pooled enemy bullets by hand in a booted level and checks how far they fly, what stops
 * them, where they aim and whom they hurt. Each test enters the same room and disarms the hero,
 * then takes a bullet with Take, sets its tuning fields and only then calls ShootBullet. Some
 * tests read the aim straight after the shot, while others step the host until the bullet ends or
 * a set time has passed.
 */
using System.Numerics;
using Content.Mobs;
using Engine;

namespace Game.Tests.Mobs;

public sealed class BotBulletTests : MobFixture
{
    // The hero at the bottom, a wall row across the middle.
    private const string Range = """
        ---
        #########
        #.......#
        #.......#
        #.......#
        #.......#
        #.......#
        #..###..#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    /// <summary>
    /// The bullet is placed and turned before SetActive(true), so it is already at its muzzle point
    /// when it becomes active. The facing may have any length but not zero, because normalizing a
    /// zero vector gives NaN.
    /// </summary>
    private BotBullet Take(string pool, Vector3 at, Vector3 facing)
    {
        var bullet = Game.poolManager!.TakeFromPool<BotBullet>(pool, null)!;
        bullet.poolName = pool;
        bullet.Transform.SetPositionAndRotation(at, MathUtil.LookRotation(Vector3.Normalize(facing), Vector3.UnitY));
        bullet.SceneObject.SetActive(true);
        return bullet;
    }

    /// <summary>
    /// Replaces the height instead of adding to it, so floor points from CellPoint and the hero's
    /// own position both end up at exactly y.
    /// </summary>
    private static Vector3 Up(Vector3 p, float y = 1.2f) => new(p.X, y, p.Z);

    [Fact]
    public void AStraightBolt_IsHandedBackOnceItHasFlownItsRange()
    {
        Enter(Range);
        Disarm();
        // Across the room, sideways, where nothing stands in the way.
        var bolt = Take("MobBolt", Up(CellPoint(Range, 1, 8)), Vector3.UnitX);
        bolt.maxTagetDistance = 8f;
        bolt.ShootBullet(5f, Vector3.Zero);
        // The 30-unit cutoff only ends the wait early for a bolt that overshoots. The result of
        // StepUntil is ignored because the asserts below decide: with a range of 8 the bolt may
        // overrun by at most half a unit.
        Host.StepUntil(() => !bolt.InFlight || bolt.currentDistance > 30f, 600);
        Assert.False(bolt.InFlight);
        Assert.InRange(bolt.currentDistance, 8f, 8.5f);
        Assert.False(bolt.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, false)]  // the wall stops it at once
    [InlineData(5f, true)]   // shot just now: it passes through
    public void ABoltTouchingAWall_PassesThroughOnlyWithinItsIgnoreWindow(float ignoreSeconds, bool passes)
    {
        Enter(Range);
        Disarm();
        // Beside the hero's line, so that only the wall can stop it.
        var wall = CellPoint(Range, 3, 6);
        // Starts 3 units up the screen from the wall cell and flies down at it. To count as
        // passed, the bolt must still be flying and be more than 1 unit beyond the wall's centre
        // after one second.
        var bolt = Take("MobBolt", Up(wall + new Vector3(0f, 0f, 3f)), -Vector3.UnitZ);
        bolt.ignoreCollisionThreshold = ignoreSeconds;
        bolt.ShootBullet(5f, Vector3.Zero);
        Host.StepSeconds(1f);
        Assert.Equal(passes, bolt.InFlight && bolt.Transform.Position.Z < wall.Z - 1f);
    }

    [Fact]
    public void AnArcAimedThreeUnitsAway_SpreadsItsHeightOverTheShortestFlight()
    {
        Enter(Range);
        Disarm();
        var at = Up(CellPoint(Range, 4, 2));
        var shell = Take(MobBulletContent.Shell, at, -Vector3.UnitZ);
        // The target is 3 units off but the minimum is 7, so distanceToTarget must read 7 while
        // changeSpeedDistance stays 3. Both random multipliers are zeroed below to make these
        // numbers exact.
        shell.minTargetDistance = 7f;
        shell.spreadDistanceMultiplier = 0f;
        shell.distanceRandomDecreaseMultiplier = 0f;
        shell.ShootBullet(5f, at + new Vector3(0f, 0f, -3f));
        Assert.Equal(7f, shell.distanceToTarget, 3);
        Assert.Equal(3f, shell.changeSpeedDistance, 3);
        Assert.True(Vector3.Dot(shell.Transform.Forward, -Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Spread_KeepsTheAimWithinItsShareOfTheDistance()
    {
        Enter(Range);
        Disarm();
        var at = Up(CellPoint(Range, 4, 2));
        var target = at + new Vector3(0f, 0f, -10f);
        float widest = 0f;
        for (int i = 0; i < 40; i++)
        {
            var shell = Take(MobBulletContent.Shell, at, -Vector3.UnitZ);
            shell.spreadDistanceMultiplier = 0.2f;
            shell.distanceRandomDecreaseMultiplier = 0.3f;
            // With no minimum, a distance shortened by the random decrease stays visible to the
            // range check below.
            shell.minTargetDistance = 0f;
            shell.ShootBullet(5f, target);
            float angle = MathUtil.Angle(shell.Transform.Forward, -Vector3.UnitZ);
            widest = MathF.Max(widest, angle);
            // At distance 10 the spread moves the aim by up to 0.2 of it, 2 units, and the
            // decrease can leave 0.7 of the length. The steepest aim is therefore atan(0.2 / 0.7),
            // about 15.9 degrees, plus half a degree of tolerance.
            Assert.True(angle <= MathF.Atan(0.2f / 0.7f) * MathUtil.Rad2Deg + 0.5f, $"aim {angle} degrees off");
            // Never beyond the spread-out point, never pulled back by more than its share.
            Assert.InRange(shell.distanceToTarget, 10f * 0.7f - 0.01f, MathF.Sqrt(100f + 4f) + 0.01f);
            Game.poolManager!.ReturnToPool(MobBulletContent.Shell, shell.SceneObject);
        }
        Assert.True(widest > 1f, "the shots never spread");
    }

    [Theory]
    [InlineData(0f, true)]   // lands at the hero's feet
    [InlineData(1.5f, true)] // inside the area
    [InlineData(4f, false)]  // well outside it
    public void AnAreaShell_HurtsTheHeroWithinItsRadius_ThoughItOnlyTouchesTheFloor(float sideways, bool hurts)
    {
        Enter(Range);
        Disarm();
        var hero = Hero.Transform.Position;
        var shell = Take(MobBulletContent.Shell, Up(hero + new Vector3(sideways, 0f, 6f), 1.5f), -Vector3.UnitZ);
        shell.spreadDistanceMultiplier = 0f;
        shell.distanceRandomDecreaseMultiplier = 0f;
        shell.aoeRadius = 1.8f;
        float full = Hero.CurrentHealth;
        // The shell starts 6 units up the screen from its aim point and level with it sideways, so
        // the sideways offset alone sets the miss distance: 1.5 lies inside the 1.8 radius, 4
        // outside.
        shell.ShootBullet(9f, hero + new Vector3(sideways, 0f, 0f));
        Assert.True(Host.StepUntil(() => !shell.InFlight, 600), "the shell never came down");
        Assert.Equal(hurts, Hero.CurrentHealth < full);
        // The drop must equal the 9 passed to ShootBullet, so a hit at 1.5 units costs as much as
        // one at the centre.
        if (hurts) Assert.Equal(full - 9f, Hero.CurrentHealth, 3);
    }
}
