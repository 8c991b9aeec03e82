using Engine;

/// <summary>
/// A component of which one copy lives for the whole run. The first copy becomes <see cref="instance"/>
/// and survives scene loads; a later copy (a scene that holds one is loaded again) logs an error and
/// removes its scene object.
/// </summary>
public abstract class SingletonBeahaviour<T> : Component where T : SingletonBeahaviour<T>
{
    private static T? s_instance
    {
        get => RunLocal<InstanceSlot<T>>.State.Value;
        set => RunLocal<InstanceSlot<T>>.State.Value = value;
    }

    /// <summary>The live copy in the running world, or null.</summary>
    public static T? instance => IsLive(s_instance) ? s_instance : null;

    /// <summary>True when this copy lost to an earlier one and is being removed.</summary>
    protected bool IsDuplicate { get; private set; }

    // A copy left over from another world (tests build a fresh world each) or one already destroyed
    // does not count, so it cannot block the new one.
    private static bool IsLive(T? c) =>
        c != null && !c.IsDestroyed && SceneObject.Exists(c.SceneObject) && c.SceneObject.World == World.Current;

    /// <summary>Derived singletons that override Awake call this first and stop when <see cref="IsDuplicate"/>.</summary>
    protected override void Awake()
    {
        if (IsLive(s_instance) && s_instance != this)
        {
            IsDuplicate = true;
            Log.Error($"{typeof(T).Name}: an instance already exists; the new scene object '{SceneObject.Name}' will be destroyed.");
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = (T)this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}

/// <summary>What a plain manager does to load its state when it is (re)created.</summary>
public interface IInitializable
{
    void InitializeInternal();
}

/// <summary>A plain manager created and initialised on demand by <see cref="Initialize"/>.</summary>
public abstract class InitializableSingleton<T> where T : class, IInitializable, new()
{
    private sealed class Slot { public T? Instance; }

    /// <summary>Null until <see cref="Initialize"/> has run in this run (this world).</summary>
    public static T? instance { get => RunLocal<Slot>.State.Instance; private set => RunLocal<Slot>.State.Instance = value; }

    /// <summary>Makes a fresh instance, stores it and lets it load its state; a second call replaces it.</summary>
    public static void Initialize()
    {
        var made = new T();
        instance = made;
        made.InitializeInternal();
    }
}
