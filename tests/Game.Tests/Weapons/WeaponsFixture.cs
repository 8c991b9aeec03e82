using System.Numerics;
using Content.Player;
using Engine;

namespace Game.Tests.Weapons;

/// <summary>
/// A minimal level for the weapons: a game controller with the real level pool, a world controller,
/// a stand-in hero at the origin facing +Z, and a balance table with "gun" at 90 damage per second
/// and 2 shots per second. Targets and walls are added per test.
/// </summary>
public abstract class WeaponsFixture : IDisposable
{
    protected const string Gun = "gun";
    /// <summary>A pool of projectiles that never move, so every launch stays countable.</summary>
    protected const string StillBullet = "StillBullet";

    protected readonly HeadlessHost Host = new();
    protected readonly List<(LogLevel Level, string Text)> LogLines = new();
    protected readonly GameController Controller;
    protected readonly PoolManager Pool;
    protected readonly SceneObject Hero;
    private readonly bool _logWasEnabled = Log.Enabled;

    protected WeaponsFixture()
    {
        Log.Enabled = true;
        Log.Captured = LogLines;
        Rng.InitState(7);

        var configs = new SceneObject("ConfigsSystem");
        configs.AddComponent<ConfigsSystem>(c => c.balance = new BalanceStorage
        {
            config = new BalanceConfiguration
            {
                weapons = new WeaponsBalance { parameters = { [Gun] = new WeaponBalanceParams { dps = 90f, fireRate = 2f } } },
            },
        });
        Host.World.Spawn(configs);

        var level = new SceneObject("GameController");
        Pool = level.AddComponent<PoolManager>(p =>
        {
            p.records.AddRange(LevelPoolContent.Entries());
            p.records.Add(new PoolEntry { poolName = StillBullet, template = StillBulletPrefab, count = 4 });
        });
        // Switched off: it only serves as the level's registry here, without making the hero, camera and interface.
        Controller = level.AddComponent<GameController>(g => { g.poolManager = Pool; g.Enabled = false; });
        Host.World.Spawn(level);

        var world = Host.World.Spawn(new SceneObject("World"));
        world.AddComponent<WorldController>();
        // No depth stretch: distances here are plain floor units (a camera left over from another test
        // could otherwise set one).
        world.Transform.LocalScale = System.Numerics.Vector3.One;
        Hero = Host.World.Spawn(new SceneObject("Hero"));
    }

    private static readonly Prefab StillBulletPrefab = new(StillBullet, () =>
    {
        var o = new SceneObject(StillBullet) { Tag = PlayerBullet.BulletTag };
        o.AddComponent<ShotGunBullet>(b => { b.bulletSpeed = 0f; b.distanceToTarget = 100f; });
        return o;
    });

    /// <summary>A weapon of kind T held by the stand-in hero, muzzle 1 unit up and 0.5 ahead, firing "StillBullet".</summary>
    protected T HoldWeapon<T>(Action<T>? configure = null, string id = Gun) where T : BaseWeapon, new()
    {
        var obj = new SceneObject("Weapon");
        var muzzle = new SceneObject("ShootPoint");
        muzzle.Transform.SetParent(obj.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
        var weapon = obj.AddComponent<T>(w =>
        {
            w.Info = new WeaponInfo { ID = id, templateName = "Test" };
            w.shootPoint = muzzle.Transform;
            w.bulletName = StillBullet;
            configure?.Invoke(w);
        });
        obj.Transform.SetParent(Hero.Transform, false);
        return weapon;
    }

    /// <summary>The projectiles of a pool that are out flying, in the order they were made.</summary>
    protected List<T> Launched<T>(string poolName) where T : PlayerBullet =>
        Pool.GetListRecords(poolName).Where(r => !r.isFree).Select(r => r.go.GetComponent<T>()!).ToList();

    protected Dummy AddTarget(Vector3 at, float radius = 0.5f)
    {
        var obj = new SceneObject("Target") { Layer = Layers.Enemy };
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>(c => c.Radius = radius);
        var dummy = obj.AddComponent<Dummy>();
        Host.World.Spawn(obj);
        return dummy;
    }

    protected void AddWall(Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("Wall") { Layer = Layers.Default };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        Host.World.Spawn(obj);
    }

    protected IEnumerable<string> Errors => LogLines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

    public void Dispose()
    {
        Log.Captured = null;
        Log.Enabled = _logWasEnabled;
        GC.SuppressFinalize(this);
    }

    /// <summary>A target that records every hit, and the shot of each round's, and counts as a mob of the level.</summary>
    protected sealed class Dummy : Component, IShotTarget
    {
        public readonly List<(float Damage, bool Crit)> Hits = new();
        public readonly List<ShotInfo> Shots = new();
        public float health = float.MaxValue;

        public bool IsKilled => health <= 0f;
        public bool IsOnScreen => true;
        Transform? IDamageable.transform => SceneObject.IsAlive ? Transform : null;

        protected override void Awake()
        {
            var controller = GameController.instance!;
            controller.targets.Add(this);
        }

        public bool TakesHitsOn(Collider collider) => !IsKilled && ReferenceEquals(collider, GetComponent<Collider>());

        public void ApplyShot(float damage, bool isCrit, in ShotInfo shot)
        {
            Shots.Add(shot);
            ApplyDamage(damage, isCrit, null);
        }

        public void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller)
        {
            Hits.Add((damage, isCrit));
            health -= damage;
            if (health <= 0f) GameController.instance!.targets.Remove(this);
        }
    }
}
