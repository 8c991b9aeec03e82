using System.Text.Json;
using Engine;

namespace Tarnwick;

/// <summary>
/// The back key's stack. Each window that the back key (Escape) should close registers a handler and
/// keeps the handle; a release of the key runs only the newest handler still alive, so the topmost
/// window reacts and the ones below stay. Handles are disposed when their window switches off.
/// Lives from its first use to the end of the run, across scene loads.
/// </summary>
public sealed class BackSystem : Component, IUpdate
{
    public const string ObjectName = "Tarnwick.BackSystem";

    /// <summary>A registered handler; disposing it takes it off the stack.</summary>
    public sealed class Subscription : IDisposable
    {
        private Action? _callback;
        private readonly string _context;
        private LinkedListNode<Subscription>? _node;

        internal Subscription(Action? callback, string? context)
        {
            _callback = callback;
            _context = context ?? "";
        }

        public bool Disposed => _node == null;
        public string Context => _context;

        internal void Attach(LinkedListNode<Subscription> node) => _node = node;

        public void Dispose()
        {
            if (_node == null) return;
            _callback = null;
            _node.List?.Remove(_node);
            _node = null;
        }

        public void Invoke()
        {
            if (Disposed)
            {
                Log.Warning("Attempt to invoke disposed handler.");
                return;
            }
            _callback?.Invoke();
        }
    }

    private readonly LinkedList<Subscription> _subscriptions = new();

    public static bool Active => true;

    /// <summary>The run's stack: the one already in the scene, else a new object made for it.</summary>
    public static BackSystem Instance
    {
        get
        {
            var slot = RunLocal<InstanceSlot<BackSystem>>.State;
            if (slot.Value is { IsDestroyed: false } live && live.SceneObject.World == World.Current) return live;
            var found = FindInScene();
            if (found != null)
            {
                SceneObject.DontDestroyOnLoad(found.SceneObject);
            }
            else
            {
                var obj = new SceneObject(ObjectName);
                found = obj.AddComponent<BackSystem>();
                SceneObject.DontDestroyOnLoad(obj);
                World.Current?.Spawn(obj);
            }
            slot.Value = found;
            return found;
        }
    }

    /// <summary>How many handlers are on the stack (disposed ones drop off at once).</summary>
    public int Count => _subscriptions.Count;

    private static BackSystem? FindInScene()
    {
        if (World.Current is not { } world) return null;
        foreach (var root in world.Roots)
            if (root.GetComponentInChildren<BackSystem>(includeInactive: true) is { IsDestroyed: false } found) return found;
        return null;
    }

    /// <summary>Puts a handler on top of the stack; dispose the handle to take it off.</summary>
    public IDisposable Register(Action callback, string context)
    {
        var subscription = new Subscription(callback, context);
        subscription.Attach(_subscriptions.AddLast(subscription));
        if (GlobalGameController.IsEditor) Log.Info($"Back stack after registration: {this}");
        return subscription;
    }

    /// <summary>The contexts from oldest to newest, as a JSON array.</summary>
    public override string ToString()
    {
        var names = new List<string>(_subscriptions.Count);
        foreach (var s in _subscriptions) names.Add(s.Disposed ? s.Context + " (Disposed)" : s.Context);
        return JsonSerializer.Serialize(names);
    }

    /// <summary>The back key was released this frame.</summary>
    public static bool EscapePressed() => Input.BackReleased;

    public void Update()
    {
        if (!EscapePressed())
        {
            if (GlobalGameController.IsEditor && Input.GetKeyUp(Key.Backspace)) Log.Info($"Current back stack: {this}");
            return;
        }
        // The press is ours: nothing else this frame sees it.
        Input.ResetInput();
        string? before = GlobalGameController.IsEditor ? ToString() : null;
        while (_subscriptions.Last is { } last && last.Value.Disposed) _subscriptions.RemoveLast();
        if (_subscriptions.Last is not { } top) return;
        top.Value.Invoke();
        if (before != null) Log.Info($"Back stack on invoke: {before} -> {this}");
    }
}
