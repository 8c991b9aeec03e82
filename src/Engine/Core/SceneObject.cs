using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a tag, a <see cref="Transform"/> and components.
/// A new object is "unborn": it belongs to no world and runs no call-ins until it is spawned
/// (<see cref="World.Spawn"/>, <see cref="Instantiate(Prefab, Transform?)"/>, a scene builder) or parented
/// under a born object. Building a prefab's tree unborn lets every component see its siblings in Awake.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    private int _layer;

    /// <summary>The physics layer of the object's colliders; a change holds from the next physics step.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // The broad phase keeps pairs by layer, so it must ask again for this object's shapes.
            World?.FindSystem<PhysicsWorld>()?.RefreshPairs(this);
        }
    }
    public Transform Transform { get; }

    /// <summary>The world this object lives in; null while unborn.</summary>
    public World? World { get; internal set; }
    public bool IsBorn => World != null;
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    /// <summary>Survives scene loads; set through <see cref="DontDestroyOnLoad"/>, roots only.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>True while the object exists (not destroyed, not waiting for destruction).</summary>
    public bool IsAlive => !IsDestroyed && !PendingDestroy;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off. Enabled and disabled call-ins run down the tree, parents first.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        World?.TouchStructure();
        if (World != null && wasActive != ActiveInHierarchy)
            World.OnActiveChanged(this, !wasActive);
    }

    /// <summary>Adds a component. On a born, active object its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        World?.TouchStructure();
        if (World != null && ActiveInHierarchy) World.WakeAndEnable(c);
        return c;
    }

    /// <summary>Adds a component and lets the caller set its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        configure(c);
        _components.Add(c);
        World?.TouchStructure();
        if (World != null && ActiveInHierarchy) World.WakeAndEnable(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: the interface's enumerator would be boxed on every call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged(Transform? oldParent, bool wasActive)
    {
        var parentWorld = Transform.Parent?.SceneObject.World;
        if (World == null)
        {
            // Parenting an unborn object under a born one brings it to life.
            if (parentWorld != null) parentWorld.Birth(this);
            return;
        }
        if (Transform.Parent == null) World.AddRoot(this);
        else if (oldParent == null) World.RemoveRoot(this);
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.OnActiveChanged(this, isActive);
    }

    // ---- Class-wide helpers in the style the game code expects ----

    /// <summary>Builds a fresh copy of <paramref name="prefab"/> named with the "(Clone)" suffix and spawns it.</summary>
    public static SceneObject Instantiate(Prefab prefab, Transform? parent = null) =>
        World.Require().Instantiate(prefab, parent, null, null);

    public static SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Require().Instantiate(prefab, parent, position, rotation);

    /// <summary>Destroys the object at the end of the frame (after <paramref name="delaySeconds"/> of game time when given).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.World == null) { obj.IsDestroyed = true; return; }
        obj.World.Destroy(obj, delaySeconds);
    }

    /// <summary>Marks a root object to survive scene loads; a child's root is marked instead.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Transform.Root.SceneObject.SurvivesSceneLoad = true;

    /// <summary>True for a live object; false for null, destroyed or about to be destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && obj.IsAlive;

    public override string ToString() => Name;
}
