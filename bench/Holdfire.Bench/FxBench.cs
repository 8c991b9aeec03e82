/*
 * Measures the animation and effects side of a frame: 40 rigs share one animator controller, and
 * each has its own animator, shadow, trail and particles. The host is set to draw, so every timed
 * step includes drawing.
 */
using System.Numerics;
using Engine;

namespace Holdfire.Bench;

/// <summary>A crowd of animated rigs with looping particles, trails and shadows, stepped and drawn headless.</summary>
public sealed class FxBench : IBenchmark
{
    public string Name => "fx";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost { DrawFrames = true };
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 20f, -20f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>(c => c.OrthographicSize = 15f);
        host.World.Spawn(cam);

        var c = new AnimatorController().AddParameter("State", AnimatorParameterType.Int);
        var walk = c.AddState("Walk", RigClips.Walk(stepEvent: "Step"));
        var shoot = c.AddState("Shoot", RigClips.Shoot());
        // Nothing here sets State to 2, so this gives the animators a condition to test rather
        // than a change of clip.
        walk.AddTransition(shoot, new AnimatorCondition("State", ConditionMode.Equals, 2));
        const int rigs = 40;
        for (int i = 0; i < rigs; i++)
        {
            var rig = RigBody.Build("Rig" + i, new RigLook(Color.Blue, Color.White, Color.Gray));
            // Lays the rigs out in 5 rows of 8, 2 units apart: rig 10 is column 2, row 1, at x =
            // -4, z = -3.
            rig.Transform.Position = new Vector3(i % 8 * 2f - 8f, 0f, i / 8 * 2f - 5f);
            rig.AddComponent<Animator>(a => a.Controller = c);
            rig.AddComponent<ShadowDecal>();
            rig.AddComponent<TrailRenderer>();
            rig.AddComponent<ParticleSystem>(p => { p.EmissionRate = 20f; p.StartLifetime = 1f; });
            host.World.Spawn(rig);
        }
        var frame = Measure.Run(600, () => host.Step());
        report.Timing($"{rigs} rigs, step + draw", frame);
        report.Figure("mesh draws per frame", host.Graphics.MeshDraws, "draws");
    }
}
