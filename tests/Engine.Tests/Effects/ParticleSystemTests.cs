/*
 * Drives a ParticleSystem inside a headless world and judges it by its live particle count, play
 * state, clock, bounds and mesh draws. Spawn builds the host and the effect, and Burst limits a
 * system to one timed burst, so expected counts can be exact. A test then moves time forward with
 * host.Step or StepSeconds and reads the system between steps. Each test case makes its own host,
 * so tests share no world.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// Attaches the child objects before the object enters the world, so spawning already sees the
    /// whole hierarchy.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem Ps) Spawn(Action<ParticleSystem> configure, Action<SceneObject>? addChildren = null)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Effect");
        var ps = obj.AddComponent(configure);
        addChildren?.Invoke(obj);
        host.World.Spawn(obj);
        return (host, ps);
    }

    /// <summary>
    /// Zero EmissionRate leaves the burst as the only source of particles. It adds to Bursts
    /// without clearing, so a second call on one system would give it two bursts.
    /// </summary>
    private static void Burst(ParticleSystem p, int count, float at = 0f, bool loop = false, float duration = 1f, float lifetime = 0.5f)
    {
        p.Looping = loop;
        p.Duration = duration;
        p.EmissionRate = 0f;
        p.StartLifetime = lifetime;
        p.Bursts.Add(new ParticleBurst(at, count));
    }

    [Fact]
    public void OneShotBurst_EmitsOnce_AndStopsPlayingAfterItsDurationOnceParticlesDie()
    {
        var (host, ps) = Spawn(p => Burst(p, 10));
        host.Step();
        Assert.Equal(10, ps.ParticleCount);
        // 0.6 s outlasts the 0.5 s lifetime but not the 1 s duration; the later 0.5 s brings the
        // total past 1 s with no particle left.
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "still inside its 1 s duration");
        host.StepSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    [Theory]
    [InlineData(1f / 60f, 59, 10)]  // bursts at 0.1 and 0.6 of two 0.5 s cycles
    [InlineData(0.1f, 10, 10)]      // long frames still burst once per cycle
    [InlineData(1f / 60f, 20, 5)]
    public void LoopingBurst_RepeatsEveryCycle(float dt, int frames, int expected)
    {
        // The 10 s lifetime outlives each run, so the count is the total emitted. Twenty frames of
        // 1/60 s end near 0.33 s, after the first burst only, hence 5.
        var (host, ps) = Spawn(p => Burst(p, 5, at: 0.1f, loop: true, duration: 0.5f, lifetime: 10f));
        host.Step(frames, dt);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void EmissionRate_SpreadsParticlesOverTime_UpToThePoolSize()
    {
        // By two seconds a rate of 30 would have made about 60 particles, and none has reached its
        // 5 s lifetime, so only MaxParticles can hold the count at 40.
        var (host, ps) = Spawn(p => { p.EmissionRate = 30f; p.StartLifetime = 5f; p.MaxParticles = 40; });
        host.StepSeconds(1f);
        Assert.InRange(ps.ParticleCount, 29, 31);
        host.StepSeconds(1f);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void PlayStopClearPause_ReachChildSystems()
    {
        ParticleSystem? child = null;
        var (host, ps) = Spawn(p => Burst(p, 3, loop: true, lifetime: 5f), parent =>
        {
            var c = new SceneObject("Sparks");
            c.Transform.SetParent(parent.Transform);
            // With PlayOnEnable off, the child can only start through its parent's Play.
            child = c.AddComponent<ParticleSystem>(p => { Burst(p, 4, loop: true, lifetime: 5f); p.PlayOnEnable = false; });
        });
        host.Step();
        Assert.False(child!.IsPlaying);
        ps.Play();
        host.Step();
        Assert.Equal(4, child.ParticleCount);

        ps.Pause();
        // Two seconds cover further bursts of the 1 s loop, so an unchanged 4 shows that the child
        // is really frozen.
        host.StepSeconds(2f);
        Assert.Equal(4, child.ParticleCount);
        Assert.True(child.IsPaused);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount + child.ParticleCount);
        ps.Stop();
        Assert.False(ps.IsPlaying || child.IsPlaying);
        host.StepSeconds(2f);
        Assert.Equal(0, child.ParticleCount);
        ps.Play(withChildren: false);
        Assert.True(ps.IsPlaying);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void SwitchingOn_ClearsAndRestartsAPooledEffect_AndTimeScaleZeroFreezesIt()
    {
        var (host, ps) = Spawn(p => Burst(p, 6, lifetime: 5f));
        host.Step(5);
        ps.SceneObject.SetActive(false);
        host.Step();
        ps.SceneObject.SetActive(true);
        // Read before any step: the old particles, with most of their 5 s left, must be gone by
        // the time SetActive returns.
        Assert.Equal(0, ps.ParticleCount);
        host.Step();
        Assert.Equal(6, ps.ParticleCount);

        host.World.Time.TimeScale = 0f;
        float before = ps.Time;
        host.Step(30);
        Assert.Equal(before, ps.Time);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_InWorldSpace()
    {
        var (host, ps) = Spawn(p => { Burst(p, 1, lifetime: 5f); p.StartSpeed = 0f; p.GravityModifier = 1f; p.Shape = EmitShape.Point; });
        host.Step(60);
        // y = -g t^2 / 2 for a second of fall, give or take the frame stepping.
        Assert.InRange(ps.Bounds.Center.Y, -5.1f, -4.6f);
        // The emitter moves after the particle was born, and the particle must stay near x = 0
        // instead of following to 10.
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.InRange(ps.Bounds.Center.X, -0.1f, 0.1f);
    }

    [Fact]
    public void Draw_IssuesOneMeshPerVisibleParticle()
    {
        var (host, ps) = Spawn(p => { Burst(p, 7, lifetime: 5f); p.Shape = EmitShape.Point; });
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        host.World.Spawn(cam);
        host.Step();
        host.World.Draw();
        Assert.Equal(7, host.Graphics.MeshDraws);
    }
}
