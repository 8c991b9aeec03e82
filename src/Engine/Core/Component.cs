using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Call-ins, in the order a component sees them:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in a world (even if the component is disabled).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object.</item>
/// <item><see cref="Start"/>: once, at the start of the first frame after it was first enabled, before any Update.</item>
/// <item>Per frame, opt-in by interface: <see cref="IFixedUpdate"/> (every 0.02 s physics step), <see cref="IUpdate"/>, <see cref="ILateUpdate"/>.</item>
/// <item><see cref="OnDisable"/>: when the component or its object is switched off, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame the object or component was destroyed (only if Awake ran).</item>
/// </list>
/// <see cref="OnApplicationPause"/> runs on every active component when the window loses or regains focus.
/// The full frame order is documented on <see cref="World.Step"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag => SceneObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;   // OnEnable ran and OnDisable is owed
    internal bool WantListed;     // should be in the per-frame lists
    internal bool Listed;         // is in the per-frame lists
    internal bool PendingJoin;    // queued for the next commit
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy;

    /// <summary>A disabled component keeps its state but gets no enable-dependent call-ins.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var world = SceneObject.World;
            world?.TouchStructure();
            if (world == null || !SceneObject.ActiveInHierarchy || IsDestroyed) return;
            if (value) world.WakeAndEnable(this);
            else world.DisableComponent(this);
        }
    }

    /// <summary>Enabled, on an active object, in a world, not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.World != null && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>Creation. Runs once before OnEnable. Sibling components exist but may not have woken yet.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Before the component's first frame; every component spawned with it has woken.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>True when the application goes to the background (focus lost), false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a timed routine owned by this component. The code up to its first yield runs now; it then
    /// resumes in the routines phase of later frames. It stops when this object is switched off or destroyed.
    /// Yield null (one frame), <see cref="Wait"/> values, another IEnumerator (runs nested) or a <see cref="Routine"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var world = HomeWorld;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{SceneObject.Name}' ({GetType().Name}) is inactive. Start routines from active components.");
            return Routine.Finished;
        }
        return world.Routines.Start(routine, this);
    }

    /// <summary>
    /// A routine like <see cref="StartRoutine"/> that waits while this object is switched off, instead of
    /// stopping, and goes on where it was once the object is back on (a pooled object's long-lived
    /// behaviour). It stops when stopped, or when this component or its object is destroyed.
    /// </summary>
    public Routine StartPausableRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{SceneObject.Name}' ({GetType().Name}) is inactive. Start routines from active components.");
            return Routine.Finished;
        }
        return HomeWorld.Routines.Start(routine, this, pausesWhileOff: true);
    }

    /// <summary>
    /// The world this component's object lives in. Engine parts register here, never with whichever
    /// world happens to be current, so two worlds side by side keep to their own.
    /// </summary>
    protected internal World HomeWorld =>
        SceneObject.World ?? throw new InvalidOperationException($"'{SceneObject.Name}' ({GetType().Name}) is not in a world yet; spawn it first.");

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => SceneObject.World?.Routines.StopOwnedBy(this);

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        var world = c.SceneObject.World;
        if (world == null) { c.IsDestroyed = true; c.SceneObject.RemoveComponent(c); return; }
        world.DestroyComponent(c);
    }

    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => SceneObject.Destroy(obj, delaySeconds);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}

/// <summary>Opt-in: called every frame, in the order components joined the frame lists.</summary>
public interface IUpdate { void Update(); }

/// <summary>Opt-in: called every frame after every Update and the engine's own per-frame systems.</summary>
public interface ILateUpdate { void LateUpdate(); }

/// <summary>Opt-in: called on every fixed physics step, before the physics world advances.
/// <see cref="Time.DeltaTime"/> reads the fixed step inside it.</summary>
public interface IFixedUpdate { void FixedUpdate(); }
