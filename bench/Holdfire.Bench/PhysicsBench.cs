using System.Numerics;
using Engine;

namespace Holdfire.Bench;

/// <summary>One fixed physics step with 300 simulated boxes and 200 moving kinematic triggers (bullets).
/// Goal: under 2 ms a step, no managed allocation once warm.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 1, 60));
        world.Spawn(floor);

        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Box");
            // Columns of three, so the boxes land on each other and keep contacts busy.
            o.Transform.Position = new Vector3((i / 3 % 10) * 2.5f - 12f, 0.5f + (i % 3) * 1.05f, (i / 30) * 2.5f - 12f);
            o.AddComponent<BoxCollider>();
            boxes.Add(o.AddComponent<Rigidbody>());
            world.Spawn(o);
        }
        var bullets = new List<Transform>();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Bullet");
            o.AddComponent<SphereCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; });
            o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            world.Spawn(o);
            bullets.Add(o.Transform);
        }
        var physics = world.GetSystem<PhysicsWorld>();
        // Every box touches the floor or the box below, and a bullet may graze a few boxes.
        physics.Reserve(contactPairs: 400, triggerPairs: 400);
        int step = 0;
        void Body()
        {
            step++;
            for (int i = 0; i < bullets.Count; i++)
            {
                float a = i * 0.031f + step * 0.01f;
                bullets[i].Position = new Vector3(MathF.Cos(a) * (4f + i % 20), 0.5f, MathF.Sin(a) * (4f + i % 20));
            }
            physics.FixedStep(0.02f);
        }

        var (fallingMs, fallingBytes) = Measure.Loop(5, 100, Body);
        int awake = boxes.Count(b => !b.IsSleeping);
        report.Figure($"falling and stacking ({awake} of 300 awake at end)", fallingMs, "ms/step");
        report.Figure("  managed allocation", fallingBytes, "bytes/step");

        // Keep everything awake: the worst case, a scene in motion.
        foreach (var b in boxes) b.WakeUp();
        var (awakeMs, awakeBytes) = Measure.Loop(20, 200, () => { foreach (var b in boxes) b.WakeUp(); Body(); });
        report.Figure("all 300 boxes kept awake", awakeMs, "ms/step");
        report.Figure("  managed allocation", awakeBytes, "bytes/step");

        host.Step(300, 0.02f);
        var (restMs, restBytes) = Measure.Loop(20, 300, Body);
        report.Figure($"settled ({boxes.Count(b => !b.IsSleeping)} awake)", restMs, "ms/step");
        report.Figure("  managed allocation", restBytes, "bytes/step");
    }
}
