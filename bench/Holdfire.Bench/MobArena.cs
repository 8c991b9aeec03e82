/*
 * Builds a complete fight scene in an empty world and hands back the hero, the mobs and the pool
 * for a benchmark to drive. One pass runs in a fixed order: content registration, balance tables,
 * level pool, arena, camera, hero, then the crowd. The mobs come last, when the balance, pool,
 * floor and hero they fight with are already in place. Nothing is random in the placement, so the
 * same crowd and spread give the same starting positions.
 */
using System.Numerics;
using Content.Mobs;
using Content.Names;
using Content.Player;
using Engine;

namespace Holdfire.Bench;

/// <summary>
/// The mob benchmarks' level: the balance tables, the level pool with the mobs' entries, an open floor
/// with pillars and a cell grid, a camera over it, the real hero with the automatic rifle in the
/// middle, and a crowd of mobs around it facing in.
/// </summary>
internal static class MobArena
{
    /// <summary>The mixed crowd of 100: every kind, the common ones more often.</summary>
    public static readonly (string Mob, int Count)[] Mixed =
    {
        (MobNames.Zombie, 24), (MobNames.ZombieBrute, 6), (MobNames.Gunner, 16), (MobNames.GunnerElite, 8),
        (MobNames.Charger, 8), (MobNames.Ram, 4), (MobNames.Bouncer, 8), (MobNames.SpikeBall, 6),
        (MobNames.Hopper, 8), (MobNames.Leaper, 4), (MobNames.Mortar, 8),
    };

    /// <summary>
    /// A null crowd means Mixed, while an empty array gives the arena and hero with no mobs. The
    /// returned mobs keep the crowd's order, kind by kind.
    /// </summary>
    public static (PlayerController Hero, List<BaseBot> Mobs, PoolManager Pool) Build(World world, (string Mob, int Count)[]? crowd,
        float spread = 1f, float cameraSize = 18f)
    {
        // The hero is made here, not by the level's set-up, so only the weapons are registered.
        WeaponsContent.Register(world);
        MobContent.Register(world);

        var configs = new SceneObject("ConfigsSystem");
        var balance = new BalanceConfiguration
        {
            weapons = new WeaponsBalance { parameters = { [WeaponNames.AssaultRifle] = new WeaponBalanceParams { dps = 92f, fireRate = 6f } } },
            playerLeveling = new PlayerLevelingBalance { parameters = { [1] = new PlayerLevelingBalanceParams { hp = 100 } } },
            mobsBase = new MobsBaseBalance { baseHp = 60, baseAttackDamage = 8f, baseCollisionDamage = 5f, hpGrowthPerChunk = 1.45f, damageGrowthPerChunk = 1.3f },
            mobs = new MobsBalance(),
        };
        // Every kind gets an entry with both values at 1, so the balance tables make no difference
        // between kinds.
        foreach (var name in MobNames.All) balance.mobs.parameters[name] = new MobBalanceParams { hpMp = 1f, damageMp = 1f };
        configs.AddComponent<ConfigsSystem>(c => c.balance = new BalanceStorage { config = balance });
        world.Spawn(configs);

        var level = new SceneObject("GameController");
        // The records are filled in the callback, before the level object is spawned.
        var pool = level.AddComponent<PoolManager>(p =>
        {
            p.records.AddRange(LevelPoolContent.Entries());
            p.records.AddRange(MobPoolContent.Entries());
        });
        // Switched off: the level's registry without its own set-up of interface and camera.
        var game = level.AddComponent<GameController>(g => { g.poolManager = pool; g.Enabled = false; });
        world.Spawn(level);

        var root = new SceneObject("World");
        root.AddComponent<WorldController>();
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(root.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // One unit thick and centred at -0.5, the box has its top at y = 0; the mesh offset of 0.5
        // lifts the drawn plane to that height.
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(48f, 1f, 48f));
        floor.AddComponent<NavMeshSurface>();
        floor.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Plane; m.MeshScale = new Vector3(48f, 1f, 48f); m.MeshOffset = new Vector3(0f, 0.5f, 0f); m.Material = new Material(Color.FromHex("#5b6b4a")) { Outline = false }; });
        // Two units tall and centred at y = 1, the pillars stand on the floor.
        foreach (var at in new[] { new Vector3(-6f, 1f, 6f), new Vector3(6f, 1f, 6f), new Vector3(-6f, 1f, -6f), new Vector3(6f, 1f, -6f) })
        {
            var pillar = new SceneObject("Pillar");
            pillar.Transform.SetParent(root.Transform, false);
            pillar.Transform.LocalPosition = at;
            pillar.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.4f, 2f, 1.4f));
            pillar.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Box; m.MeshScale = new Vector3(1.4f, 2f, 1.4f); m.Material = new Material(Color.FromHex("#767c86")); });
        }
        var gridObject = new SceneObject("CellsGrid");
        gridObject.Transform.SetParent(root.Transform, false);
        // 12 cells of 4 units make 48, the floor's side, and -24 is the floor's edge on both axes.
        gridObject.Transform.LocalPosition = new Vector3(-24f, 0f, -24f);
        gridObject.AddComponent<CellsGrid>(g => { g.gridSizeX = 12; g.gridSizeY = 12; g.CellSize = 4f; });
        world.Spawn(root);
        // Set after the spawn, so the arena measures its full 48 units whatever scale the root had
        // by then.
        root.Transform.LocalScale = Vector3.One;

        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        // Forward depends on the rotation, so the angles are set first. Backing off along it keeps
        // the origin, where the hero stands, in the middle of the view.
        cam.Transform.Position = -cam.Transform.Forward * 40f;
        cam.AddComponent<Camera>(c => c.OrthographicSize = cameraSize);
        world.Spawn(cam);

        var hero = SceneObject.Instantiate(PlayerContent.Prefab).GetComponent<PlayerController>()!;
        hero.LoadWeapon(new WeaponInfo { ID = WeaponNames.AssaultRifle, templateName = WeaponNames.Templates[WeaponNames.AssaultRifle] });
        hero.Transform.Position = new Vector3(0f, 1f, 0f);
        // The level knows its player before the first mob is made.
        game.MyPlayer = hero;

        var mobs = new List<BaseBot>();
        int n = 0;
        foreach (var (mob, count) in crowd ?? Mixed)
            for (int i = 0; i < count; i++, n++)
            {
                // n runs on across kinds, so each mob turns about 137.5 degrees from the one
                // before and kinds don't stack up.
                float angle = n * 2.39996f;
                // Seven rings, from 9 to 18.6 units at spread 1; a spread of 0.55 pulls them in to
                // about 5 to 10.2. Mob 8 is on the second ring, at 10.6.
                float radius = (9f + (n % 7) * 1.6f) * spread;
                var at = new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
                // The negated flat position points at the centre, so the radius must not be zero.
                var o = SceneObject.Instantiate(MobContent.Template(mob)!, at, MathUtil.LookRotation(Vector3.Normalize(-MathUtil.Flat(at)), Vector3.UnitY));
                mobs.Add(o.GetComponent<BaseBot>()!);
            }
        return (hero, mobs, pool);
    }
}
