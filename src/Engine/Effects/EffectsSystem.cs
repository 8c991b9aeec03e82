namespace Engine;

/// <summary>
/// Simulates particles and records trail points once a frame, after every ILateUpdate, in game time:
/// a paused game (time scale 0) freezes its effects. Trails record after objects have moved.
/// </summary>
public sealed class EffectsSystem : IWorldSystem
{
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private World? _world;

    public int Order => 200;
    public int ParticleSystemCount => _particles.Count;

    public void Attach(World world) => _world = world;

    internal void Add(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(TrailRenderer t) { if (!_trails.Contains(t)) _trails.Add(t); }
    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    public void LateUpdate(float dt)
    {
        foreach (var p in _particles) p.Simulate(dt);
        double now = _world?.Time.GameTimeExact ?? 0.0;
        foreach (var t in _trails) t.Record(now);
    }

    public void SceneUnloaded()
    {
        _particles.RemoveAll(static p => !p.IsActiveAndEnabled);
        _trails.RemoveAll(static t => !t.IsActiveAndEnabled);
    }
}
