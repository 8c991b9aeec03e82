/*
 * Checks a trail that records points behind a moving object and drops them with age, and a shadow
 * held at floor height under its object. The trail tests set a position and then step the host,
 * since points are recorded during a step. The shadow test reads its values straight after
 * spawning, with no step.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

public class TrailAndShadowTests
{
    private static (HeadlessHost Host, TrailRenderer Trail) SpawnTrail()
    {
        var host = new HeadlessHost();
        var bullet = new SceneObject("Bullet");
        var trail = bullet.AddComponent<TrailRenderer>(t => { t.Time = 0.25f; t.MinVertexDistance = 0.1f; });
        host.World.Spawn(bullet);
        return (host, trail);
    }

    [Fact]
    public void Trail_RecordsWhileMoving_AndPointsAgeOut()
    {
        var (host, trail) = SpawnTrail();
        for (int i = 0; i < 10; i++)
        {
            // Each move of 0.5 exceeds MinVertexDistance, so each frame adds a point. Index 0 is
            // the newest: 9 * 0.5 = 4.5.
            trail.Transform.Position = new Vector3(i * 0.5f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(10, trail.PositionCount);
        Assert.Equal(new Vector3(4.5f, 0f, 0f), trail.GetPosition(0));
        host.Step(10); // standing still adds nothing, and the first points are older than 0.25 s
        Assert.InRange(trail.PositionCount, 1, 9);
        host.StepSeconds(0.3f);
        Assert.InRange(trail.PositionCount, 0, 1);
    }

    [Fact]
    public void Trail_Clear_KeepsAReusedProjectileFromStreakingAcrossTheLevel()
    {
        var (host, trail) = SpawnTrail();
        trail.Transform.Position = new Vector3(0f, 0f, 0f);
        host.Step();
        trail.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step();
        // Must come before the jump; otherwise the point at x = 1 would stay joined to the one at
        // x = 50 and stretch the bounds.
        trail.Clear();
        trail.Transform.Position = new Vector3(50f, 0f, 50f);
        host.Step();
        Assert.Equal(1, trail.PositionCount);
        Assert.True(trail.Bounds.Size.X < 1f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1.5f, 0.7f)]
    [InlineData(3f, 0.4f)]
    [InlineData(10f, 0.4f)]
    [InlineData(-1f, 0f)]   // below the floor: no shadow
    public void Shadow_StaysOnTheFloor_AndShrinksWithHeight(float height, float factor)
    {
        var host = new HeadlessHost();
        var mob = new SceneObject("Mob");
        mob.Transform.Position = new Vector3(2f, height + 0.5f, 3f);
        var shadow = mob.AddComponent<ShadowDecal>(s => s.FloorHeight = 0.5f);
        host.World.Spawn(mob);
        // The cases fit 1 - 0.2 * height with a lower limit of 0.4: a height of 1.5 gives 0.7, and
        // 3 or more gives 0.4.
        Assert.Equal(factor, shadow.Factor, 3);
        Assert.Equal(new Vector3(2f, 0.51f, 3f), shadow.FloorPoint);
    }
}
