/*
 * Checks which target the hero picks, when it keeps or drops it, and how often it fires. Each test
 * calls BuildLevel, places targets and walls around the hero at the origin, then steps the host so
 * the hero's own update chooses and shoots. AddTarget also enters the target in Game.targets, the
 * list the hero's choice depends on, and TestWeapon records each shot with its target. A
 * TestTarget does not leave that list when it dies, so tests that kill one must also remove it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class HeroTargetingTests : HeroFixture
{
    [Fact]
    public void Hero_TargetsTheFartherMobInSight_WhenTheNearerIsBehindAWall()
    {
        BuildLevel();
        AddTarget(new Vector3(0f, 0f, 4f)); // nearer, but behind the wall
        // Spans x from -1.5 to 1.5 around z = 2. The line to the near target runs straight through
        // it, while the line to (6, 0, 6) passes z = 2 at x = 2 and stays clear. It is built
        // before any step, so the hero never gets a frame with the near target in the open.
        Box("Wall", new Vector3(0f, 1.5f, 2f), new Vector3(3f, 3f, 0.5f), Layers.Default);
        var seen = AddTarget(new Vector3(6f, 0f, 6f));
        Host.Step(90);

        Assert.Same(seen, Hero.currentTarget);
        Assert.True(Hero.isShooting);
        // The target lies equally far along X and Z, hence 45 degrees; the 90 frames give the hero
        // time to turn.
        Assert.Equal(45f, HeroYaw, 1);
        Assert.NotEmpty(Weapon.Shots);
        Assert.All(Weapon.Shots, s => Assert.Same(seen, s));
    }

    [Fact]
    public void Hero_TargetsTheNearest_WhenEveryMobIsBehindWalls()
    {
        BuildLevel();
        var near = AddTarget(new Vector3(0f, 0f, 4f));
        AddTarget(new Vector3(0f, 0f, -5f));
        Box("WallAhead", new Vector3(0f, 1.5f, 2f), new Vector3(3f, 3f, 0.5f), Layers.Default);
        Box("WallBehind", new Vector3(0f, 1.5f, -2f), new Vector3(3f, 3f, 0.5f), Layers.Default);
        Host.Step();
        // With nothing in sight, distance alone decides: 4 units ahead beats 5 units behind.
        Assert.Same(near, Hero.currentTarget);
    }

    [Fact]
    public void Hero_HoldsItsTargetWhileStanding_AndChoosesAgainWhenItDies()
    {
        BuildLevel();
        var first = AddTarget(new Vector3(0f, 0f, 5f));
        var second = AddTarget(new Vector3(-8f, 0f, 0f));
        Host.Step();
        Assert.Same(first, Hero.currentTarget);

        // The other mob walks up close: a standing hero keeps to the one it shoots at.
        second.Transform.Position = new Vector3(-2f, 0f, 0f);
        Host.Step(20);
        Assert.Same(first, Hero.currentTarget);

        // Both lines are needed: the flag makes the target dead, and the removal takes it out of
        // the level's list.
        first.killed = true;
        Game.targets.Remove(first);
        Host.Step();
        Assert.Same(second, Hero.currentTarget);
        Host.Step(60);
        // The remaining mob now stands at (-2, 0, 0), straight to the left.
        Assert.Equal(-90f, HeroYaw, 1);
    }

    [Fact]
    public void Hero_StopsShootingButKeepsItsTarget_WhenTouchedInsideTheDeadZone()
    {
        BuildLevel();
        var target = AddTarget(new Vector3(0f, 0f, 5f));
        Host.Step(10);
        Assert.True(Hero.isShooting);
        int stops = Weapon.StopCalls;

        Press(TouchStart);
        // A tenth of the travel is 6 pixels, too little to walk but enough to count as a touch.
        DragTo(new Vector2(0.1f, 0f));
        Assert.False(Hero.isShooting);
        Assert.Same(target, Hero.currentTarget);
        Assert.True(Weapon.StopCalls > stops);
        int shots = Weapon.Shots.Count;
        // Long enough for further shots at fire rate 2, so an unchanged count means shooting
        // really stopped.
        Host.Step(60);
        Assert.Equal(shots, Weapon.Shots.Count);
    }

    [Fact]
    public void Hero_ShootsAtTheAnimationsPace_OnceAShotInterval()
    {
        // Fire rate 2 and a 0.5 s shoot clip: the clip runs at speed 1 and fires every 0.5 s.
        BuildLevel();
        AddTarget(new Vector3(0f, 0f, 5f));
        Host.Step();
        int before = Weapon.Shots.Count;
        Host.StepSeconds(3f);
        // Three seconds hold six intervals of 0.5 s; five is accepted because a shot may fall just
        // outside the window.
        Assert.InRange(Weapon.Shots.Count - before, 5, 6);
    }

    [Fact]
    public void Shoot_FiresNothing_WithinATenthOfASecondOfTheLastShot()
    {
        BuildLevel();
        AddTarget(new Vector3(0f, 0f, 5f));
        Host.Step();
        Assert.True(Hero.isShooting);
        int before = Weapon.Shots.Count;

        // Shoot is called directly to test its own time limit. The exact counts below also need
        // the hero's animation to fire no shot of its own within these 0.11 s.
        Hero.Shoot();
        Host.Step(3, 0.03f);      // 0.09 s later
        Hero.Shoot();
        Assert.Equal(before + 1, Weapon.Shots.Count);
        Host.Step(1, 0.02f);      // 0.11 s after the first
        Hero.Shoot();
        Assert.Equal(before + 2, Weapon.Shots.Count);
    }

    [Fact]
    public void Hero_DoesNotShoot_WhenNoMobIsLeft()
    {
        BuildLevel();
        var target = AddTarget(new Vector3(0f, 0f, 5f));
        Host.Step(5);
        target.killed = true;
        Game.targets.Remove(target);
        Host.Step();
        int shots = Weapon.Shots.Count;
        // Four shots' worth of time at the usual pace, with nobody left to shoot at.
        Host.StepSeconds(2f);
        Assert.Null(Hero.currentTarget);
        Assert.False(Hero.isShooting);
        Assert.Equal(shots, Weapon.Shots.Count);
    }

    [Fact]
    public void FindTarget_LeavesTheLevelsListInItsOrder_AndAllocatesNothing()
    {
        BuildLevel();
        var far = AddTarget(new Vector3(0f, 0f, 9f));
        var hidden = AddTarget(new Vector3(0f, 0f, 3f)); // the nearest, behind a wall
        Box("Wall", new Vector3(0f, 1.5f, 1.5f), new Vector3(3f, 3f, 0.5f), Layers.Default);
        var seen = AddTarget(new Vector3(6f, 0f, 4f));
        // The distances in this order are 9, 3 and about 7.2, so sorting the list in place by
        // distance would show up as a changed order.
        var order = new IDamageable[] { far, hidden, seen };
        Host.Step();
        Assert.Equal(order, Game.targets);

        Assert.Same(seen, Hero.FindTarget());
        // Walking, the hero chooses again every frame; the list others walk stays as it was.
        var start = Hero.Transform.Position;
        Press(TouchStart);
        DragTo(new Vector2(0.05f, 0.8f), 20);
        Release();
        Assert.Equal(order, Game.targets);
        // The walk changed the distances and lines of sight, so the hero goes back before the same
        // answer is expected.
        Hero.Transform.Position = start;
        Assert.Same(seen, Hero.FindTarget());
        Assert.Equal(0, Allocations.Fewest(() => { for (int i = 0; i < 50; i++) Hero.FindTarget(); }));
        Assert.Equal(order, Game.targets);
    }

    // Two mobs in sight at the same distance: the one that joined the level first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FindTarget_TakesTheEarlierEntry_OfTwoAtTheSameDistance(bool leftFirst)
    {
        // Both targets are exactly 5 units away (3 and 4 along the axes). Swapping the sides
        // between the cases shows that the order of joining decides, not left or right.
        BuildLevel();
        var first = AddTarget(new Vector3(leftFirst ? -3f : 3f, 0f, 4f));
        AddTarget(new Vector3(leftFirst ? 3f : -3f, 0f, 4f));
        Host.Step();
        Assert.Same(first, Hero.FindTarget());
        Assert.Same(first, Hero.currentTarget);
    }
}
