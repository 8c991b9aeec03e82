/*
 * Supplies the pool entries a level needs for its mobs: the effects built here, followed by the
 * bullets and bursts of MobBulletContent. Each entry pairs a pool name with a prefab whose build
 * delegate assembles the object, and with a count. Sprays and spawn flares carry an Explosion that
 * hands them back by that same pool name, while the death puff has none and relies on its user to
 * return it. The effects emit a single burst at time 0, with no continuous emission.
 */
using System.Numerics;
using Engine;

namespace Content.Mobs;

/// <summary>The level pool's mob entries: hit sprays, the death puff, the spawn flare.</summary>
public static class MobPoolContent
{
    /// <summary>
    /// Code that wants the flare asks the pool for this name, so it must stay equal to the name in
    /// the entry below.
    /// </summary>
    public const string MobSpawnEffect = "MobSpawnEffect";

    private static readonly Color Spark = Color.FromBytes(255, 236, 200);
    private static readonly Color Blood = Color.FromBytes(200, 50, 40);
    private static readonly Color Goo = Color.FromBytes(250, 210, 90);
    private static readonly Color Soul = Color.FromBytes(235, 235, 245);
    private static readonly Color Summon = Color.FromBytes(255, 90, 70);

    /// <summary>
    /// The templates are delegates, so no Prefab is made until Entries is enumerated. Each name
    /// appears twice in its row, as the pool's key and as the name given to the template; the two
    /// must agree, or an effect would be returned under a name other than its own pool's.
    /// </summary>
    private static readonly (string Name, Func<Prefab> Template, int Count)[] s_entries =
    {
        (MobTemplates.HitSparks, () => Spray(MobTemplates.HitSparks, Spark, Blood), 16),
        (MobTemplates.HitGoo, () => Spray(MobTemplates.HitGoo, Goo, Goo.WithAlpha(0f)), 8),
        (BaseBot.MobDeadParticle, () => DeathPuff(BaseBot.MobDeadParticle), 6),
        (MobSpawnEffect, () => SpawnFlare(MobSpawnEffect), 4),
    };

    /// <summary>Fresh entries for one level's pool manager.</summary>
    public static IEnumerable<PoolEntry> Entries()
    {
        // This is an iterator, so the work happens while the caller enumerates, and a second
        // enumeration makes a second set of prefabs and entries. That keeps levels from sharing
        // them, but a caller needing one stable set should store the result.
        foreach (var (name, template, count) in s_entries)
            yield return new PoolEntry { poolName = name, template = template(), count = count };
        foreach (var (name, template, count) in MobBulletContent.Entries())
            yield return new PoolEntry { poolName = name, template = template(), count = count };
    }

    /// <summary>A short spray under the mob's body that returns itself to its pool.</summary>
    private static Prefab Spray(string poolName, Color start, Color end) =>
        new(poolName, () =>
        {
            var root = new SceneObject(poolName) { Layer = Layers.IgnoreRaycast };
            // The return time of 0.4 outlasts the longest particle, 0.3, so a spray started as it
            // is taken has finished before it goes back. Raise both together.
            root.AddComponent<Explosion>(e => { e.poolName = poolName; e.lifeTime = 0.4f; });
            root.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = false;
                // Enabling the object does not start the spray; whoever takes it from the pool has
                // to play it.
                p.PlayOnEnable = false;
                p.Duration = 0.35f;
                p.EmissionRate = 0f;
                // Eight particles at once, within the cap of 10 below; a larger burst needs a
                // larger cap.
                p.Bursts.Add(new ParticleBurst(0f, 8));
                p.Shape = EmitShape.Sphere;
                p.ShapeRadius = 0.2f;
                p.StartSpeed = 1.5f;
                p.StartSpeedMax = 3.5f;
                p.StartLifetime = 0.15f;
                p.StartLifetimeMax = 0.3f;
                p.StartSize = 0.1f;
                p.StartSizeMax = 0.2f;
                p.StartColor = start;
                p.EndColor = end;
                p.Drag = 2f;
                // Positive gravity makes the drops fall, where the puff and the flare use negative
                // values to rise.
                p.GravityModifier = 0.6f;
                p.MaxParticles = 10;
            });
            return root;
        });

    /// <summary>A rising puff where a fallen mob vanishes; the removal stops it and hands it back.</summary>
    private static Prefab DeathPuff(string poolName) =>
        new(poolName, () =>
        {
            var root = new SceneObject(poolName) { Layer = Layers.IgnoreRaycast };
            // Without an Explosion nothing here limits the puff's time. Its particles live up to
            // 0.9, so handing it back sooner after it is played cuts the fade short.
            root.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = false;
                // As with the spray, the user must start it.
                p.PlayOnEnable = false;
                p.Duration = 0.6f;
                p.EmissionRate = 0f;
                p.Bursts.Add(new ParticleBurst(0f, 12));
                p.Shape = EmitShape.Hemisphere;
                p.ShapeRadius = 0.5f;
                p.StartSpeed = 0.8f;
                p.StartSpeedMax = 2.2f;
                p.StartLifetime = 0.5f;
                p.StartLifetimeMax = 0.9f;
                p.StartSize = 0.3f;
                p.StartSizeMax = 0.55f;
                p.StartColor = Soul.WithAlpha(0.85f);
                p.EndColor = Soul.WithAlpha(0f);
                // Particles swell as they fade: the largest start at 0.55 and end at 0.55 * 1.6 =
                // 0.88.
                p.EndSizeFactor = 1.6f;
                p.GravityModifier = -0.3f;
                p.MaxParticles = 14;
            });
            return root;
        });

    /// <summary>A red flare and ring where a zone's mob appears; it returns itself after a second.</summary>
    private static Prefab SpawnFlare(string poolName) =>
        new(poolName, () =>
        {
            var root = new SceneObject(poolName) { Layer = Layers.IgnoreRaycast };
            // One second covers the longest particle life of 0.8. It also sets how long the ring
            // shows, since the ring has no fade and disappears with the root.
            root.AddComponent<Explosion>(e => { e.poolName = poolName; e.lifeTime = 1f; });
            root.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = false;
                p.Duration = 0.7f;
                p.EmissionRate = 0f;
                p.Bursts.Add(new ParticleBurst(0f, 14));
                p.Shape = EmitShape.Hemisphere;
                p.ShapeRadius = 0.7f;
                p.StartSpeed = 1.5f;
                p.StartSpeedMax = 3f;
                p.StartLifetime = 0.4f;
                p.StartLifetimeMax = 0.8f;
                p.StartSize = 0.15f;
                p.StartSizeMax = 0.3f;
                p.StartColor = Summon;
                p.EndColor = Summon.WithAlpha(0f);
                p.GravityModifier = -0.5f;
                p.MaxParticles = 16;
            });
            var ring = new SceneObject("Ring") { Layer = Layers.IgnoreRaycast };
            ring.Transform.SetParent(root.Transform, false);
            // Raised slightly above the root's origin, so that the flat ring does not share a
            // plane with a floor at that height.
            ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
            ring.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = PrimitiveMesh.Ring;
                m.MeshScale = new Vector3(1.6f, 1f, 1.6f);
                // Unlit keeps the ring at its full colour whatever the level's lighting.
                m.Material = new Material(Summon, "SpawnRing") { Unlit = true, Outline = false };
            });
            return root;
        });
}
