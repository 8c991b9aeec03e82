namespace Engine;

/// <summary>Steps every playing tween once per frame, after every LateUpdate (see <see cref="World.Step"/>).</summary>
public sealed class TweenSystem : IWorldSystem
{
    private readonly List<UITweener> _playing = new();
    private readonly List<UITweener> _walk = new();
    private World? _world;

    // Before the interface system, so widgets read this frame's tweened values.
    public int Order => -10;

    public int PlayingCount => _playing.Count;

    public void Attach(World world) => _world = world;

    internal void Add(UITweener t) { if (!_playing.Contains(t)) _playing.Add(t); }
    internal void Remove(UITweener t) => _playing.Remove(t);

    public void LateUpdate(float dt)
    {
        if (_world == null || _playing.Count == 0) return;
        // A tween may start or stop others from its finished callback; walk a snapshot.
        _walk.Clear();
        _walk.AddRange(_playing);
        foreach (var t in _walk)
        {
            if (!t.IsActiveAndEnabled) continue;
            try { t.Step(_world.Time); }
            catch (Exception e) { Log.Error($"Tween {t} threw: {e.Message}"); Log.Exception(e); }
        }
    }

    public void SceneUnloaded() => _playing.RemoveAll(static t => t.IsDestroyed || t.SceneObject.IsDestroyed);
}
