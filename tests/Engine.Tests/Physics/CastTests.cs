/*
 * Tests the static physics queries: rays, lines, sphere casts and overlaps. Most tests share
 * ThreeInARow, a trigger, a wall and a mob on the X axis, and vary the layer mask, the trigger
 * choice or the starting point to change which of them is found. No test steps the host, so the
 * queries have to see spawned and switched-off colliders by themselves.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class CastTests
{
    private static HeadlessHost ThreeInARow()
    {
        // Along +X: a trigger at 2, a wall on "Default" at 5, a mob on "Enemy" at 8.
        var host = new HeadlessHost();
        Box(host, "Trigger", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        Box(host, "Wall", new Vector3(5, 0, 0), Vector3.One, layer: Layers.Default);
        Box(host, "Mob", new Vector3(8, 0, 0), Vector3.One, layer: Layers.Enemy, kinematic: true);
        return host;
    }

    /// <summary>
    /// The boxes are 1 wide, so each distance is the centre less 0.5: 1.5, 4.5 and 7.5. The Enemy
    /// mask makes the ray pass through the wall, and the Player mask matches nothing. A null name
    /// stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(Layers.Everything, false, "Wall", 4.5f)]
    [InlineData(Layers.Everything, true, "Trigger", 1.5f)]
    [InlineData(1 << Layers.Enemy, false, "Mob", 7.5f)]
    [InlineData(1 << Layers.Player, false, null, 0f)]
    public void Raycast_FindsFirstAcceptedCollider_ByMaskAndTriggerChoice(int mask, bool hitTriggers, string? expected, float distance)
    {
        var host = ThreeInARow();
        bool hit = Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var info, 100f, mask, hitTriggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(-Vector3.UnitX, info.Normal);
        Assert.Equal(new Vector3(distance, 0, 0), info.Point);
    }

    /// <summary>
    /// The wall spans 4.5 to 5.5, so a start at 6 is already past it. The last line ends at 4.4,
    /// just short of the wall, yet crosses the trigger at 1.5 to 2.5; its miss therefore also shows
    /// that triggers are skipped by default.
    /// </summary>
    [Fact]
    public void Linecast_ReportsNearerCollider_ThroughTwo_AndStopsAtItsEnd()
    {
        var host = ThreeInARow();
        // Targeting's line to a mob behind a wall: the wall comes first.
        Assert.True(Engine.Physics.Linecast(new Vector3(0, 0, 0), new Vector3(8, 0, 0), out var hit, Layers.GetMask("Enemy", "Default")));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(Layers.Default, hit.Collider.SceneObject.Layer);
        // The same line from the far side of the wall reaches the mob.
        Assert.True(Engine.Physics.Linecast(new Vector3(6, 0, 0), new Vector3(8, 0, 0), out hit, Layers.GetMask("Enemy", "Default")));
        Assert.Equal("Mob", hit.Collider.Name);
        // A line that ends short of everything hits nothing.
        Assert.False(Engine.Physics.Linecast(new Vector3(0, 0, 0), new Vector3(4.4f, 0, 0)));
    }

    [Fact]
    public void RaycastAll_OrdersHitsByDistance_AndSkipsShapeItStartsIn()
    {
        var host = ThreeInARow();
        var hits = Engine.Physics.RaycastAll(new Vector3(-10, 0, 0), Vector3.UnitX, 100f, Layers.Everything, hitTriggers: true);
        Assert.Equal(new[] { "Trigger", "Wall", "Mob" }, hits.Select(h => h.Collider.Name));
        // Pairs each hit with the next one, so the distances must strictly rise along the whole
        // list.
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.Distance < p.Second.Distance));

        // This ray starts at the wall's centre; the wall is left out and only the mob beyond it is
        // reported.
        var fromInside = Engine.Physics.RaycastAll(new Vector3(5, 0, 0), Vector3.UnitX, 100f);
        Assert.Equal(new[] { "Mob" }, fromInside.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Casts_SeeColliderSpawnedThisFrame_AndForgetSwitchedOffOne()
    {
        var host = new HeadlessHost();
        var wall = Box(host, "Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // Switching off must count for the very next query, with no step in between.
        wall.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    [Fact]
    public void SphereCastAndOverlapSphere_RespectLayerMask()
    {
        var host = ThreeInARow();
        Assert.True(Engine.Physics.SphereCast(new Vector3(0, 0.3f, 0), 0.5f, Vector3.UnitX, out var hit, 100f));
        Assert.Equal("Wall", hit.Collider.Name);
        // The distance is how far the sphere's centre travels: the wall's face at 4.5 less the
        // radius 0.5 gives 4. At y = 0.3 the sphere still meets the flat face, as the box reaches
        // up to 0.5.
        Assert.Equal(4f, hit.Distance, 2);

        // From 6.5 the wall's face at 5.5 and the mob's at 7.5 are both 1 away, within 1.2, while
        // the trigger ends 4 away. The names are sorted so that the check does not depend on
        // result order.
        var near = Engine.Physics.OverlapSphere(new Vector3(6.5f, 0, 0), 1.2f);
        Assert.Equal(new[] { "Mob", "Wall" }, near.Select(c => c.Name).Order());
        var enemies = Engine.Physics.OverlapSphere(new Vector3(6.5f, 0, 0), 1.2f, 1 << Layers.Enemy);
        Assert.Equal(new[] { "Mob" }, enemies.Select(c => c.Name));
    }
}
