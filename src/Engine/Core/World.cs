using System.Numerics;

namespace Engine;

/// <summary>
/// The running game: the scene tree, the component lists, time, input, routines, scenes, resources
/// and the engine systems (physics, navigation, tweens, ...), and its seeded random source. One world
/// is current per thread: the one made last there, or the one stepping (see <see cref="Current"/>).
/// Structural changes made during a frame (destruction, joining the frame lists, scene switches) are
/// committed at fixed points of <see cref="Step"/>, never in the middle of a list walk.
/// </summary>
public sealed partial class World : IDisposable
{
    // Per thread, so two worlds on two threads (tests side by side) never answer for each other.
    [ThreadStatic] private static World? s_current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<IUpdate> _updates = new();
    private readonly List<ILateUpdate> _lateUpdates = new();
    private readonly List<IFixedUpdate> _fixedUpdates = new();
    private readonly List<Component> _joining = new();
    private readonly List<Component> _joiningNow = new();
    private readonly List<Component> _listedComponents = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> _delayedDestroys = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly List<IWorldSystem> _joiningSystems = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Component> _scratchComponents = new();
    private bool _listsDirty;

    /// <param name="seed">The random source's seed; a fresh one from the clock when none is given.</param>
    public World(ulong? seed = null)
    {
        Random = new RandomSource(seed ?? RandomSource.FreshSeed());
        Time = new TimeState();
        Input = new InputState();
        Routines = new RoutineRunner(this);
        Scenes = new SceneRegistry(this);
        Resources = new ResourceRegistry();
        s_current = this;
        foreach (var make in s_engineSystems)
        {
            var system = make();
            _systems.Add(system);
            system.Attach(this);
        }
    }

    /// <summary>
    /// The world the class-wide helpers (Time, Input, SceneManager, Rng, ...) talk to on this thread:
    /// the one made last on it, or the one that is stepping or drawing. Other threads see none.
    /// </summary>
    public static World? Current => s_current;

    internal static World Require() =>
        s_current ?? throw new InvalidOperationException("No world is running. Create a World (or a host) first.");

    /// <summary>Makes this world the current one (a host does this on start).</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>The world's random draws; every game draw comes from here, so a seed repeats a run.</summary>
    public RandomSource Random { get; private set; }

    /// <summary>Starts the draws again from <paramref name="seed"/> (a test that wants one sequence).</summary>
    public void Reseed(ulong seed) => Random = new RandomSource(seed);

    public TimeState Time { get; }
    public InputState Input { get; }
    public RoutineRunner Routines { get; }
    public SceneRegistry Scenes { get; }
    public ResourceRegistry Resources { get; }

    /// <summary>The graphics backend of the host; the headless one drops every draw.</summary>
    public IGraphics Graphics { get; set; } = new NullGraphics();

    /// <summary>The rumble motor this world's game drives; the host sets the real one.</summary>
    public IHapticsDevice Haptics
    {
        get => _haptics;
        set => _haptics = value ?? new NoHaptics();
    }

    private IHapticsDevice _haptics = new NoHaptics();

    /// <summary>Most fixed steps taken in one frame; the rest of a long frame's time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public int UpdateCount => _updates.Count;

    // ---------------------------------------------------------------- systems

    /// <summary>
    /// The system of type T. The engine's own systems exist from the world's making; another type is
    /// made and added on first use (see <see cref="AddSystem"/> for when it joins the frame).
    /// </summary>
    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        if (FindSystem<T>() is { } found) return found;
        var made = new T();
        AddSystem(made);
        return made;
    }

    public T? FindSystem<T>() where T : class, IWorldSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        for (int i = 0; i < _joiningSystems.Count; i++) if (_joiningSystems[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// Adds a system. It is attached (and found) at once, but joins the walks only at the next commit
    /// point (the start of a frame or of a draw), after every system of a lower or equal order.
    /// </summary>
    public void AddSystem(IWorldSystem system)
    {
        _joiningSystems.Add(system);
        system.Attach(this);
    }

    private void CommitSystems()
    {
        if (_joiningSystems.Count == 0) return;
        foreach (var system in _joiningSystems)
        {
            int at = _systems.Count;
            while (at > 0 && _systems[at - 1].Order > system.Order) at--;
            _systems.Insert(at, system);
        }
        _joiningSystems.Clear();
    }

    // ---------------------------------------------------------------- state kept per world

    private object?[] _locals = new object?[8];

    /// <summary>
    /// This world's own instance of T, made on first use. Class-wide game state (caches, flags, the
    /// installed storage) lives here, so a new world (a new run, a new test host) starts clean without
    /// anyone resetting it, and it goes with the world.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        int slot = LocalSlot<T>.Index;
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        return (T)(_locals[slot] ??= new T());
    }

    private static int s_localSlots;

    private static class LocalSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_localSlots) - 1;
    }

    // ---------------------------------------------------------------- birth and activation

    /// <summary>Brings an unborn object (and its tree) into this world as a root or under its current parent.</summary>
    public SceneObject Spawn(SceneObject obj)
    {
        if (obj.World == this) return obj;
        if (obj.World != null) throw new InvalidOperationException($"'{obj.Name}' already lives in another world.");
        Birth(obj);
        return obj;
    }

    /// <summary>
    /// Grows whenever the scene's shape changes in a way a cached walk of the tree would miss: objects born,
    /// destroyed, switched on or off or moved to another parent; components added, switched or removed;
    /// draw order changed. Caches of the tree (the interface's draw list) rebuild when it moves on.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void TouchStructure() => StructureVersion++;

    internal void Birth(SceneObject root)
    {
        TouchStructure();
        // A local list: Awake may spawn more objects, which re-enters here.
        var tree = new List<SceneObject>();
        CollectTree(root, tree);
        foreach (var o in tree) o.World = this;
        if (root.Transform.Parent == null) AddRoot(root);
        if (!root.ActiveInHierarchy) return;
        // Two passes, so that every Awake of a new tree runs before any OnEnable.
        foreach (var o in tree)
            if (o.ActiveInHierarchy) WakeAll(o);
        foreach (var o in tree)
            if (o.ActiveInHierarchy) EnableAll(o);
    }

    // By index: a call-in may add components to its own object (they wake on adding).
    private void WakeAll(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) Wake(list[i]);
    }

    private void EnableAll(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) Enable(list[i]);
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectTree(child.SceneObject, into);
    }

    internal void AddRoot(SceneObject obj) { if (!_roots.Contains(obj)) _roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    // Pooled objects switch on and off every shot; the lists of their trees are reused. A call-in that
    // switches another object takes a list of its own, so nested changes never share one.
    private readonly Stack<List<SceneObject>> _spareTrees = new();

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        TouchStructure();
        var tree = _spareTrees.Count > 0 ? _spareTrees.Pop() : new List<SceneObject>();
        try
        {
            CollectActiveChange(obj, tree);
            if (nowActive)
            {
                for (int k = 0; k < tree.Count; k++) WakeAll(tree[k]);
                for (int k = 0; k < tree.Count; k++) EnableAll(tree[k]);
            }
            else
            {
                for (int k = 0; k < tree.Count; k++)
                {
                    var o = tree[k];
                    Routines.StopOwnedByObject(o, switchingOff: true);
                    var list = o.Components;
                    for (int i = 0; i < list.Count; i++) Disable(list[i]);
                }
            }
        }
        finally
        {
            tree.Clear();
            _spareTrees.Push(tree);
        }
    }

    // Objects under obj whose ActiveInHierarchy changed together with obj's, parents first.
    private static void CollectActiveChange(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) CollectActiveChange(children[i].SceneObject, into);
    }

    internal void WakeAndEnable(Component c)
    {
        Wake(c);
        Enable(c);
    }

    private void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        Invoke(c, static x => x.Awake(), "Awake");
    }

    private void Enable(Component c)
    {
        if (c.EnableCalled || !c.Enabled || c.IsDestroyed || c.SceneObject.IsDestroyed) return;
        if (!c.SceneObject.ActiveInHierarchy) return;
        c.EnableCalled = true;
        TouchStructure();
        if (c is Renderer r) _renderers.Add(r);
        if (c is Camera cam) _cameras.Add(cam);
        Invoke(c, static x => x.OnEnable(), "OnEnable");
        if (!c.EnableCalled) return; // switched itself off inside OnEnable
        c.WantListed = true;
        if (!c.Listed && !c.PendingJoin)
        {
            c.PendingJoin = true;
            _joining.Add(c);
        }
    }

    internal void DisableComponent(Component c) => Disable(c);

    private void Disable(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        TouchStructure();
        if (c.WantListed) { c.WantListed = false; _listsDirty = true; }
        if (c is Renderer r) _renderers.Remove(r);
        if (c is Camera cam) _cameras.Remove(cam);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Runs a call-in; an exception in game code is logged and the frame goes on.</summary>
    internal static void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e)
        {
            Log.Error($"{what} of {c} threw: {e.Message}");
            Log.Exception(e);
        }
    }

    // ---------------------------------------------------------------- instantiation and destruction

    internal SceneObject Instantiate(Prefab prefab, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var obj = prefab.Build();
        obj.Name = prefab.Name + "(Clone)";
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        if (position is { } p) obj.Transform.Position = p;
        if (rotation is { } r) obj.Transform.Rotation = r;
        if (obj.World == null) Birth(obj);
        return obj;
    }

    internal void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((obj, Time.GameTimeExact + delaySeconds));
            return;
        }
        if (obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.PendingDestroy) return;
        c.PendingDestroy = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys now: disabled call-ins, then OnDestroy children first, then the tree leaves the world.</summary>
    internal void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        TouchStructure();
        var tree = new List<SceneObject>();
        CollectTree(obj, tree);
        foreach (var o in tree)
        {
            Routines.StopOwnedByObject(o);
            var list = o.Components;
            for (int k = 0; k < list.Count; k++) Disable(list[k]);
        }
        for (int i = tree.Count - 1; i >= 0; i--)
        {
            var o = tree[i];
            var list = o.Components;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            }
            o.IsDestroyed = true;
        }
        if (obj.Transform.Parent == null) _roots.Remove(obj);
        else obj.Transform.DetachFromParentSilently();
        _listsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        TouchStructure();
        Routines.StopOwnedBy(c);
        Disable(c);
        c.IsDestroyed = true;
        if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.SceneObject.RemoveComponent(c);
        _listsDirty = true;
    }

    // ---------------------------------------------------------------- application pause

    /// <summary>Tells every active component that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        _scratchComponents.Clear();
        foreach (var root in _roots.ToArray())
            if (root.ActiveInHierarchy) root.GetComponentsInChildren(_scratchComponents);
        foreach (var c in _scratchComponents)
            if (c.IsActiveAndEnabled) Invoke(c, x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    // ---------------------------------------------------------------- end

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the world: every object is destroyed (OnDisable, OnDestroy), routines stop, the systems that
    /// hold resources (physics) free them, last joined first, and the world stops being current.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        var previous = s_current;
        MakeCurrent();
        foreach (var root in _roots.ToArray()) DestroyImmediate(root);
        _delayedDestroys.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        if (_listsDirty) CompactLists();
        CommitSystems();
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            if (_systems[i] is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { Log.Error($"Disposing {_systems[i].GetType().Name} threw: {e.Message}"); Log.Exception(e); }
        }
        Array.Clear(_locals);
        IsDisposed = true;
        s_current = previous == this ? null : previous;
    }

    // ---------------------------------------------------------------- quit

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the application after this frame (a headless host only records it).</summary>
    public void Quit() => QuitRequested = true;
}
