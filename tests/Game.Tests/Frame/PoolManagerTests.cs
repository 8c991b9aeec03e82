/*
 * Drives a `PoolManager` through filling, taking, stealing and returning objects, in a world with
 * no window. `MakePool` builds a fresh host whose manager holds one pool, and each test then works
 * on the record list, where a record pairs an object with a free flag and a time stamp. The stamp
 * decides which object a full reusable pool gives up, so tests that care about age step the host
 * between takes. `World.Current` is the world of the host `MakePool` has just made, so it is
 * called before anything else is spawned.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Frame;

public class PoolManagerTests
{
    /// <summary>
    /// Counts its own wake-ups, so a test can tell when a pooled object first comes alive and
    /// whether reuse wakes it again.
    /// </summary>
    private sealed class Marker : Component
    {
        public int Wakes;
        protected override void Awake() => Wakes++;
    }

    private static readonly Prefab Template = new("Thing", () =>
    {
        var o = new SceneObject();
        o.AddComponent<Marker>();
        return o;
    });

    /// <summary>
    /// The entry is added before the manager is spawned, and callers read the filled list without
    /// stepping the host. With `reusable` set, a pool that has run out hands back an object already
    /// in use instead of growing.
    /// </summary>
    private static (HeadlessHost Host, PoolManager Pool) MakePool(int count, bool reusable, string name = "Shot")
    {
        var host = new HeadlessHost();
        var go = new SceneObject("Pool");
        go.AddComponent<PoolManager>(p => p.records.Add(new PoolEntry { poolName = name, template = Template, count = count, reusable = reusable }));
        host.World.Spawn(go);
        return (host, go.GetComponent<PoolManager>()!);
    }

    [Fact]
    public void Fill_MakesSwitchedOffObjectsNamedAfterThePool_UnderTheManager()
    {
        var (_, pool) = MakePool(3, reusable: false);
        var list = pool.GetListRecords("Shot");
        Assert.Equal(3, list.Count);
        Assert.All(list, r =>
        {
            Assert.True(r.isFree);
            Assert.False(r.go.ActiveSelf);
            Assert.Equal("Shot", r.go.Name);
            Assert.Same(pool.Transform, r.go.Transform.Parent);
        });
    }

    /// <summary>
    /// Three objects serve the first three takes and the fourth finds none free. The list goes from
    /// 3 to 5: index 3 is the one handed out and index 4 the spare.
    /// </summary>
    [Fact]
    public void Take_GrowsANonReusablePool_AndReturnAllFreesEveryObject()
    {
        var (_, pool) = MakePool(3, reusable: false);
        var parent = new SceneObject("Holder");
        World.Current!.Spawn(parent);
        var taken = Enumerable.Range(0, 4).Select(_ => pool.TakeFromPool("Shot", parent.Transform)).ToList();
        Assert.All(taken, Assert.NotNull);
        Assert.Equal(4, taken.Distinct().Count());
        Assert.All(taken, t => Assert.Same(parent.Transform, t!.Transform.Parent));
        Assert.All(taken, t => Assert.False(t!.ActiveSelf)); // the taker switches it on
        // Run dry, the pool grows by the one taken and a quarter more, left free.
        Assert.Equal(5, pool.GetListRecords("Shot").Count);
        Assert.Equal(0, pool.GetListRecords("Shot")[3].timeStamp);
        Assert.True(pool.GetListRecords("Shot")[4].isFree);
        // The spare covers this take, so the count stays at 5; growth happens only when no record
        // is free.
        Assert.NotNull(pool.TakeFromPool("Shot", parent.Transform));
        Assert.Equal(5, pool.GetListRecords("Shot").Count);

        pool.ReturnAllToPool();
        var list = pool.GetListRecords("Shot");
        Assert.Equal(5, list.Count(r => r.isFree));
        Assert.All(list, r =>
        {
            Assert.Same(pool.Transform, r.go.Transform.Parent);
            // Returned objects go back under the manager and are parked 1000 units down.
            Assert.Equal(new Vector3(0, -1000, 0), r.go.Transform.Position);
        });
    }

    /// <summary>
    /// The steps give the two takes different stamps, so `first` is the older when the third take
    /// finds nothing free. It comes back still active, unlike a fresh object, so a taker can't rely
    /// on receiving one that is switched off.
    /// </summary>
    [Fact]
    public void Take_FromFullReusablePool_StealsTheOldestWithoutSwitchingItOff()
    {
        var (host, pool) = MakePool(2, reusable: true);
        host.Step();
        var first = pool.TakeFromPool("Shot", null)!;
        first.SetActive(true);
        host.Step();
        var second = pool.TakeFromPool("Shot", null)!;
        host.Step();
        var third = pool.TakeFromPool("Shot", null);
        Assert.Same(first, third);
        Assert.True(first.ActiveSelf);
        Assert.Equal(2, pool.GetListRecords("Shot").Count);
        Assert.NotSame(second, third);
    }

    /// <summary>
    /// With equal stamps age can't decide, and list order does: `a` was taken first and is the one
    /// stolen.
    /// </summary>
    [Fact]
    public void Take_TwiceInOneFrame_SameStamp_NextStealTakesTheEarlierInList()
    {
        var (host, pool) = MakePool(2, reusable: true);
        host.Step();
        var a = pool.TakeFromPool("Shot", null);
        var b = pool.TakeFromPool("Shot", null);
        var records = pool.GetListRecords("Shot");
        Assert.Equal(records[0].timeStamp, records[1].timeStamp);
        host.Step();
        Assert.Same(a, pool.TakeFromPool("Shot", null));
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// An empty pool has nothing to steal, so it must make objects even though it was set up as
    /// reusable. The records it makes carry `reusable` false, which is why the second take yields a
    /// new object and not `a` again.
    /// </summary>
    [Fact]
    public void Take_FromReusablePoolOfCountZero_GrowsLikeANonReusableOne()
    {
        var (_, pool) = MakePool(0, reusable: true);
        var a = pool.TakeFromPool("Shot", null);
        var b = pool.TakeFromPool("Shot", null);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.All(pool.GetListRecords("Shot"), r => Assert.False(r.reusable));
    }

    [Fact]
    public void Take_FromUnknownPool_GivesNoneAndLogsIt()
    {
        TestLog.Expect("Pool 'Nope' has nothing to hand out");
        var (_, pool) = MakePool(1, reusable: false);
        // `Log.Captured` is static, so the `finally` below clears it even when an assertion fails;
        // otherwise later tests would go on writing into this list.
        Log.Captured = new();
        try
        {
            Assert.Null(pool.TakeFromPool("Nope", null));
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("'Nope'"));
            // An unknown name yields an empty list and not null, so callers can loop over it
            // unchecked.
            Assert.Empty(pool.GetListRecords("Nope"));
        }
        finally { Log.Captured = null; }
    }

    [Fact]
    public void Return_OfAnObjectThePoolDoesNotHold_IsIgnored()
    {
        var (_, pool) = MakePool(1, reusable: false);
        var stranger = new SceneObject("Stranger");
        World.Current!.Spawn(stranger);
        pool.ReturnToPool("Shot", stranger);
        Assert.True(stranger.ActiveSelf);
        Assert.Null(stranger.Transform.Parent);
    }

    [Fact]
    public void ReturnAll_ReportsAnObjectDestroyedWhileTaken_AndKeepsGoing()
    {
        TestLog.Expect("Shotpool item was destroyed");
        var (host, pool) = MakePool(2, reusable: false);
        var a = pool.TakeFromPool("Shot", null)!;
        var b = pool.TakeFromPool("Shot", null)!;
        // The step that follows lets the destruction take effect while the record for `a` is still
        // in the pool.
        SceneObject.Destroy(a);
        host.Step();
        Log.Captured = new();
        try
        {
            pool.ReturnAllToPool();
            // The match is exact: the pool's name runs straight into "pool item", with no space.
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text == "Shotpool item was destroyed");
            Assert.True(pool.GetListRecords("Shot").Single(r => r.go == b).isFree);
        }
        finally { Log.Captured = null; }
    }

    /// <summary>
    /// The pool holds one object, so both takes return the same one and its counter carries over.
    /// It reads 0 while the object is still off, and 1 after two activations: the wake-up belongs
    /// to the first activation and is not repeated on reuse.
    /// </summary>
    [Fact]
    public void PooledObject_WakesOnFirstUse_NotAtFill()
    {
        var (host, pool) = MakePool(1, reusable: false);
        var go = pool.TakeFromPool("Shot", null)!;
        Assert.Equal(0, go.GetComponent<Marker>()!.Wakes);
        go.SetActive(true);
        pool.ReturnToPool("Shot", go);
        go = pool.TakeFromPool("Shot", null)!;
        go.SetActive(true);
        host.Step();
        Assert.Equal(1, go.GetComponent<Marker>()!.Wakes);
    }
}
