/*
 * Plays the debug sandbox scene headless with drawing on, holds the pointer down and then checks
 * the log, the agent, the ragdoll and the crates. Objects are found by their root names, and
 * Single requires one Agent and one Dummy. Log.Captured is static, so it is cleared in a finally
 * block even when a check fails.
 */
using System.Numerics;
using Content.Debug;
using Engine;

namespace Game.Tests.Debug;

public class SandboxSceneTests
{
    [Fact]
    public void Sandbox_RunsHeadless_WithoutErrors_AndTheAgentFollowsThePointer()
    {
        var errors = new List<(LogLevel, string)>();
        Log.Captured = errors;
        try
        {
            var host = new HeadlessHost { DrawFrames = true };
            DebugScenes.RegisterAll(host.World);
            host.LoadScene("Debug/Sandbox");
            var agent = host.World.Roots.Single(r => r.Name == "Agent");
            var start = agent.Transform.Position;

            // Hold the pointer on the floor point at the screen's centre: the ragdoll is let go and the agent walks there.
            var cam = Camera.Main!;
            var centre = new Vector2(host.Input.ScreenWidth / 2f, host.Input.ScreenHeight / 2f);
            Assert.True(Engine.Physics.Raycast(cam.ScreenPointToRay(centre), out var floorHit, 200f));
            host.PointerDown(centre);
            // 400 frames are nearly 7 s at 60 Hz, time for the agent to cover the 2 units asked
            // for below.
            host.Step(400);

            Assert.DoesNotContain(errors, e => e.Item1 >= LogLevel.Warning);
            Assert.True(Vector3.Distance(agent.Transform.Position, start) > 2f, "the agent did not walk");
            var ragdoll = host.World.Roots.Single(r => r.Name == "Dummy").GetComponentInChildren<Ragdoll>()!;
            Assert.True(ragdoll.IsFree);
            // The height limits catch crates that sank through the floor or were flung away.
            Assert.All(host.World.Roots.Where(r => r.Name == "Crate"), c => Assert.True(c.Transform.Position.Y is > 0.3f and < 15f, c.Transform.Position.ToString()));
        }
        finally { Log.Captured = null; }
    }
}
