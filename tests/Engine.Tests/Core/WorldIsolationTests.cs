/*
 * Checks that objects, physics and random numbers stay with the right world when several exist.
 * Crate spawns a kinematic unit box into the world it is handed, not the current one. One test
 * then casts the same ray in two worlds on one thread; the other hashes 200 steps on each of four
 * threads, two per seed, and compares the hashes.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Two worlds alive at once, on one thread or two, keep their objects, physics and draws apart.</summary>
public class WorldIsolationTests
{
    private static SceneObject Crate(World world, Vector3 at)
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        world.Spawn(o);
        return o;
    }

    [Fact]
    public void AnObjectSpawnedIntoOneWorld_RegistersWithThatWorld_WhileAnotherIsCurrent()
    {
        using var a = new World(seed: 1);
        using var b = new World(seed: 1); // made last, so current on this thread
        Assert.Same(b, World.Current);
        Crate(a, Vector3.Zero);
        a.Step(1f / 60f);
        b.Step(1f / 60f);

        var down = -Vector3.UnitY;
        // The crate's top is at y 0.5, so the ray from y 5 meets it after 4.5 of its 10 units.
        Assert.True(a.GetSystem<PhysicsWorld>().Raycast(new Vector3(0, 5, 0), down, out _, 10f, Layers.Everything, false));
        Assert.False(b.GetSystem<PhysicsWorld>().Raycast(new Vector3(0, 5, 0), down, out _, 10f, Layers.Everything, false));
    }

    [Fact]
    public void WorldsOnTwoThreads_EachSeeOnlyTheirOwn_AndDrawTheirOwnNumbers()
    {
        ulong Run(ulong seed)
        {
            using var world = new World(seed);
            Assert.Same(world, World.Current);
            var crate = Crate(world, new Vector3(0, 3, 0));
            crate.GetComponent<Rigidbody>()!.IsKinematic = false;
            var h = new StateHasher();
            for (int i = 0; i < 200; i++)
            {
                world.Step(1f / 60f);
                // Range is given no world, so equal hashes for equal seeds show that threads do
                // not share one sequence.
                h.Add(Rng.Range(0, 1 << 30));
                h.AddWorld(world);
            }
            Assert.Single(world.Roots);
            return h.Value;
        }

        var results = new ulong[4];
        // Seeds run 5, 5, 6, 6, and each thread writes only its own slot.
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() => results[i] = Run(i < 2 ? 5UL : 6UL))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(results[0], results[1]);
        Assert.Equal(results[2], results[3]);
        Assert.NotEqual(results[0], results[2]);
    }
}
