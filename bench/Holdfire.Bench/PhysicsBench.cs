using System.Numerics;
using Engine;

namespace Holdfire.Bench;

/// <summary>One fixed physics step with 300 simulated boxes and 200 moving kinematic triggers (bullets).
/// Goal: under 2 ms a step, no managed allocation once warm. The scene reserves nothing beforehand, as
/// no level does: what the pair sets grow by while the boxes land is part of the figure.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    private sealed class Scene
    {
        public readonly List<Rigidbody> Boxes = new();
        public readonly List<Transform> Bullets = new();
        public HeadlessHost Host = null!;
        public PhysicsWorld Physics = null!;
        private int _step;

        public void Step()
        {
            _step++;
            for (int i = 0; i < Bullets.Count; i++)
            {
                float a = i * 0.031f + _step * 0.01f;
                Bullets[i].Position = new Vector3(MathF.Cos(a) * (4f + i % 20), 0.5f, MathF.Sin(a) * (4f + i % 20));
            }
            Physics.FixedStep(0.02f);
        }
    }

    private static Scene Build()
    {
        var scene = new Scene { Host = new HeadlessHost() };
        var world = scene.Host.World;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 1, 60));
        world.Spawn(floor);

        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Box");
            // Columns of three, so the boxes land on each other and keep contacts busy.
            o.Transform.Position = new Vector3((i / 3 % 10) * 2.5f - 12f, 0.5f + (i % 3) * 1.05f, (i / 30) * 2.5f - 12f);
            o.AddComponent<BoxCollider>();
            scene.Boxes.Add(o.AddComponent<Rigidbody>());
            world.Spawn(o);
        }
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Bullet");
            o.AddComponent<SphereCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; });
            o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            world.Spawn(o);
            scene.Bullets.Add(o.Transform);
        }
        scene.Physics = world.GetSystem<PhysicsWorld>();
        return scene;
    }

    public void Run(BenchReport report)
    {
        // The falling phase lasts only a few steps, too short for the JIT to finish optimising, so a
        // throwaway copy of the scene runs first, through every phase, for about a second.
        var warm = Build();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1000)
        {
            foreach (var b in warm.Boxes) b.WakeUp();
            warm.Step();
        }

        var scene = Build();
        var host = scene.Host;
        var boxes = scene.Boxes;
        void Body() => scene.Step();

        // The landing is the fresh scene's first steps, so it is timed without a warm-up of its own.
        var falling = Measure.Time(100, Body);
        int awake = boxes.Count(b => !b.IsSleeping);
        report.Timing($"falling and stacking ({awake} of 300 awake at end)", falling, "step");

        // Keep everything awake: the worst case, a scene in motion.
        foreach (var b in boxes) b.WakeUp();
        var moving = Measure.Run(200, () => { foreach (var b in boxes) b.WakeUp(); Body(); }, warmupSeconds: 0.5);
        report.Timing("all 300 boxes kept awake", moving, "step");

        host.Step(300, 0.02f);
        var settled = Measure.Run(300, Body, warmupSeconds: 0.5);
        report.Timing($"settled ({boxes.Count(b => !b.IsSleeping)} awake)", settled, "step");
    }
}
