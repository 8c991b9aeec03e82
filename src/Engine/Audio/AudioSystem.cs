namespace Engine;

/// <summary>
/// Keeps the device's voices in step with their sources once a frame, after every ILateUpdate:
/// the device's clock moves by real time (sound goes on while the game is paused), then each playing
/// source pushes its current gain and pan.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private World? _world;
    private IAudioDevice? _device;

    public int Order => 300;

    /// <summary>
    /// The device this world plays on: the host sets the real one; until then a silent device of the
    /// world's own, so worlds side by side never share one.
    /// </summary>
    public IAudioDevice Device
    {
        get => _device ??= new SilentAudioDevice();
        set => _device = value;
    }

    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    public void Attach(World world) => _world = world;

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);
    internal void AddListener(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    public void LateUpdate(float dt)
    {
        var device = Device;
        device.Update(_world?.Time.UnscaledDeltaTime ?? dt);
        var listener = Listener;
        foreach (var s in _sources) s.Refresh(device, listener);
    }

    public void SceneUnloaded()
    {
        _sources.RemoveAll(static s => !s.IsActiveAndEnabled);
        _listeners.RemoveAll(static l => !l.IsActiveAndEnabled);
    }
}
