using System.Numerics;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

public sealed class DashingBotTests : MobFixture
{
    // A wall row across the room between the bouncer and the hero.
    private const string WallBetween = """
        ---
        #########
        #.......#
        #.......#
        #.......#
        #.......#
        #..###..#
        #.......#
        #...S...#
        #########
        """;

    [Fact]
    public void Bouncer_DashesAtTheHero_AndReboundsOffTheWallBetween()
    {
        Enter(WallBetween);
        Disarm();
        var bouncer = SpawnMob<DashingBot>(MobNames.Bouncer, CellPoint(WallBetween, 4, 2));
        bouncer.startDelay = 0.2f;
        bouncer.dashDelay = 0.2f;
        // Long enough that only the wall can end its first dash.
        bouncer.maxDashDistance = 30f;
        // The first dash turns up to 20 degrees off the hero; these draws aim it at the wall's middle.
        Rng.InitState(11);
        var wallSide = CellPoint(WallBetween, 4, 4);
        Assert.True(Host.StepUntil(() => bouncer.isWaitingTime && Vector3.Distance(bouncer.Transform.Position, wallSide) < 1.6f, 600),
            $"the bouncer never reached the wall; it is at {bouncer.Transform.Position}");
        // Pushed off the wall, the next dash heads back away from it (up the screen), never through it.
        Assert.True(Host.StepUntil(() => !bouncer.isWaitingTime, 120));
        Assert.True(bouncer.forceDirection.Z > 0.85f, $"dash direction {bouncer.forceDirection}");
        Host.StepSeconds(2f);
        Assert.True(bouncer.Transform.Position.Z > wallSide.Z, "the bouncer went through the wall");
    }

    /// <summary>Pushes its body into a wall every step, as a crowd would.</summary>
    private sealed class PressInto : Component, IFixedUpdate
    {
        public Vector3 direction;
        public void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(direction * 40f);
    }

    [Fact]
    public void ABouncerPressedAgainstAWall_PushesOffAfterTwoSeconds()
    {
        Enter(WallBetween);
        Disarm();
        var bouncer = SpawnMob<DashingBot>(MobNames.Bouncer, CellPoint(WallBetween, 3, 3));
        // It would wait a long while; only being stuck can start a dash before that.
        bouncer.startDelay = 30f;
        bouncer.dashDelay = 30f;
        Host.Step(2);
        bouncer.myRigidbody!.IsKinematic = false;
        bouncer.SceneObject.AddComponent<PressInto>(p => p.direction = -Vector3.UnitZ);
        Assert.True(Host.StepUntil(() => bouncer.collisionTime > 0f, 120), "the bouncer never touched the wall");
        float touched = Time.GameTime;
        Assert.True(Host.StepUntil(() => !bouncer.isWaitingTime, 400), "the bouncer never pushed off");
        float after = Time.GameTime - touched;
        Assert.InRange(after, 2f, 2.5f);
        // Away from the wall, within 30 degrees of its normal.
        Assert.True(bouncer.forceDirection.Z >= MathF.Cos(31f * MathUtil.Deg2Rad), $"dash direction {bouncer.forceDirection}");
    }

    [Fact]
    public void ABouncerWithNoDashPower_KeepsTryingAfterEachPause()
    {
        Enter(WallBetween);
        Disarm();
        var bouncer = SpawnMob<DashingBot>(MobNames.Bouncer, CellPoint(WallBetween, 4, 2));
        bouncer.dashPower = 0f;
        bouncer.startDelay = 0.1f;
        bouncer.dashDelay = 0.3f;
        Host.StepSeconds(2f);
        // The 0.3 s pause asked for is stretched to the bouncer's wind-up (0.5 s): about four dashes that
        // end at once in two seconds, and no hang.
        Assert.InRange(bouncer.dashes, 3, 5);
        Assert.InRange(Vector3.Distance(bouncer.Transform.Position, CellPoint(WallBetween, 4, 2)), 0f, 1.2f);
    }
}
