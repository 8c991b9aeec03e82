namespace Engine;

/// <summary>
/// Scene builders by name. Loading replaces the scene at the end of the frame: every root not marked
/// to survive scene loads is destroyed, then the builder makes the new scene's objects.
/// </summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private string? _pending;
    private readonly List<SceneLoad> _pendingOps = new();

    internal SceneRegistry(World world) => _world = world;

    /// <summary>Name of the scene last loaded; empty before the first.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>How many scene loads have completed (tests use it to wait for a switch).</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene switch at the end of this frame. An unknown name is logged and ignored.</summary>
    public SceneLoad Load(string name)
    {
        var op = new SceneLoad(name);
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; the current scene stays. Register it in the content's scene list.");
            op.Fail();
            return op;
        }
        _pending = name;
        _pendingOps.Add(op);
        return op;
    }

    /// <summary>Replaces the scene now. Hosts and tests use it to boot the first scene.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        CommitPendingLoad();
    }

    internal void CommitPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        _world.UnloadScene();
        ActiveScene = name;
        bool failed = false;
        try { _builders[name](_world); }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed: {e.Message}");
            Log.Exception(e);
            failed = true;
        }
        LoadCount++;
        // The switch happened either way (the old scene is gone); a failed build tells the caller so.
        foreach (var op in _pendingOps)
            if (failed) op.Fail();
            else op.Complete();
        _pendingOps.Clear();
    }
}

/// <summary>A scene switch under way; done after the switch at the end of the frame it was asked in.</summary>
public sealed class SceneLoad(string name)
{
    public string Name { get; } = name;
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    /// <summary>0 until the switch, then 1; loads are not split over frames.</summary>
    public float Progress => IsDone ? 1f : 0f;
    internal void Complete() => IsDone = true;
    internal void Fail() { IsDone = true; Failed = true; }
}

/// <summary>Class-wide scene loading for the current world.</summary>
public static class SceneManager
{
    public static SceneLoad LoadScene(string name) => World.Require().Scenes.Load(name);
    public static string ActiveScene => World.Require().Scenes.ActiveScene;
}
