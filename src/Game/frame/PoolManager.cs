using System.Numerics;
using Engine;

/// <summary>One pool's settings, as authored on the pool manager.</summary>
[Serializable]
public sealed class PoolEntry
{
    public string poolName = "";
    public Prefab? template;
    public int count;
    /// <summary>When all objects are taken, hand out the oldest taken one again instead of making more.</summary>
    public bool reusable;
}

/// <summary>One pooled object and its state.</summary>
public sealed class PoolRecord
{
    public SceneObject go = null!;
    public bool isFree = true;
    public bool reusable;
    /// <summary>The frame number of the last take.</summary>
    public int timeStamp;
}

/// <summary>
/// Named pools of scene objects lent out instead of made and destroyed. A free object is switched off,
/// kept under the manager and parked at (0, -1000, 0); a taken one belongs to its taker until returned.
/// </summary>
public sealed class PoolManager : Component
{
    private static readonly Vector3 ParkedPosition = new(0f, -1000f, 0f);

    public List<PoolEntry> records = new();
    public Dictionary<string, List<PoolRecord>> pool = new();
    public bool isInit;

    protected override void Awake() => InitializePool();

    /// <summary>Fills every pool with its authored count; later calls do nothing.</summary>
    public void InitializePool()
    {
        if (isInit) return;
        pool = new Dictionary<string, List<PoolRecord>>();
        foreach (var entry in records)
        {
            var list = new List<PoolRecord>(Math.Max(entry.count, 0));
            for (int i = 0; i < entry.count; i++)
            {
                var go = MakeObject(entry);
                if (go != null) list.Add(new PoolRecord { go = go, isFree = true, reusable = entry.reusable });
            }
            pool[entry.poolName] = list;
        }
        isInit = true;
    }

    /// <summary>
    /// Hands out an object of the named pool under <paramref name="newParent"/> (null: the scene root),
    /// still switched off. Null, with a logged error, when the pool has no authored entry to grow from.
    /// </summary>
    public SceneObject? TakeFromPool(string poolName, Transform? newParent)
    {
        var list = GetListRecords(poolName);
        bool lastReusable = false;
        foreach (var record in list)
        {
            lastReusable = record.reusable;
            if (!record.isFree) continue;
            record.isFree = false;
            Reparent(record.go, newParent);
            record.timeStamp = Time.FrameCount;
            return record.go;
        }

        if (!lastReusable)
        {
            var added = AddOneObjectToPool(poolName);
            if (added == null)
            {
                Log.Error($"Pool '{poolName}' has nothing to hand out: no entry with a template on '{SceneObject.Name}'. Add a pool entry named '{poolName}'.");
                return null;
            }
            added.isFree = false;
            Reparent(added.go, newParent);
            // A pool that ran dry is likely to run dry again a little higher: a quarter more spares now,
            // so that a fight's rising peak stops building objects one at a time, frame after frame.
            for (int spare = list.Count / 4; spare > 0; spare--) AddOneObjectToPool(poolName);
            return added.go;
        }

        // Every reusable object is in use: steal the one taken longest ago; its previous user loses it.
        PoolRecord oldest = list[0];
        foreach (var record in list)
            if (record.timeStamp < oldest.timeStamp) oldest = record;
        Reparent(oldest.go, newParent);
        oldest.timeStamp = Time.FrameCount;
        return oldest.go;
    }

    public T? TakeFromPool<T>(string poolName, Transform? newParent) where T : class =>
        TakeFromPool(poolName, newParent)?.GetComponent<T>();

    /// <summary>Gives an object back; one the pool does not hold is ignored.</summary>
    public void ReturnToPool(string poolName, SceneObject? go)
    {
        if (go == null) return;
        var list = GetListRecords(poolName);
        foreach (var record in list)
        {
            if (record.go != go) continue;
            Park(record);
            return;
        }
    }

    /// <summary>Gives every taken object of every pool back.</summary>
    public void ReturnAllToPool()
    {
        foreach (var entry in records)
        {
            if (!pool.TryGetValue(entry.poolName, out var list)) continue;
            foreach (var record in list)
            {
                if (record.isFree) continue;
                if (!SceneObject.Exists(record.go))
                {
                    Log.Error(entry.poolName + "pool item was destroyed");
                    continue;
                }
                Park(record);
            }
        }
    }

    /// <summary>Makes one more object for the named pool from the first entry with a template; null when none matches.</summary>
    public PoolRecord? AddOneObjectToPool(string poolName)
    {
        foreach (var entry in records)
        {
            if (entry.template == null || entry.poolName != poolName) continue;
            var go = MakeObject(entry);
            if (go == null) return null;
            var record = new PoolRecord { go = go, isFree = true };
            GetListRecords(poolName).Add(record);
            return record;
        }
        return null;
    }

    /// <summary>The named pool's list, created empty when the name has none yet.</summary>
    public List<PoolRecord> GetListRecords(string poolName)
    {
        if (!pool.TryGetValue(poolName, out var list))
        {
            list = new List<PoolRecord>();
            pool[poolName] = list;
        }
        return list;
    }

    private SceneObject? MakeObject(PoolEntry entry)
    {
        if (entry.template == null) return null;
        var go = entry.template.Build();
        // Built switched off, so its components wake when first taken and switched on, not at fill.
        go.SetActive(false);
        go.Name = entry.poolName;
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
        return go;
    }

    private static void Reparent(SceneObject go, Transform? parent)
    {
        if (go.Transform.Parent != parent) go.Transform.SetParent(parent);
        else if (parent == null && go.World != null && !go.World.Roots.Contains(go)) go.Transform.SetParent(null);
    }

    private void Park(PoolRecord record)
    {
        record.isFree = true;
        var go = record.go;
        go.SetActive(false);
        try { go.Transform.SetParent(Transform); }
        catch (Exception) { /* parenting back can fail while the manager itself is going away */ }
        go.Transform.Position = ParkedPosition;
        go.Transform.LocalScale = Vector3.One;
    }
}
