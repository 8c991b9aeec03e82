using System.Numerics;
using Engine;

namespace Content.Mobs;

/// <summary>
/// The mobs' bullets and their bursts in the level pool. Foe shots glow red to magenta, unlike the
/// hero's yellow rounds; a shell that bursts over an area is big, dark and ringed.
/// </summary>
internal static class MobBulletContent
{
    public const string Bolt = "MobBolt";
    public const string FastBolt = "MobFastBolt";
    public const string Pellet = "MobPellet";
    public const string Shell = "MobShell";
    public const string BoltHit = "MobBoltHit";
    public const string ShellBlast = "MobShellBlast";

    private static readonly Color Red = Color.FromHex("#ff3b5c");
    private static readonly Color Magenta = Color.FromHex("#e040fb");
    private static readonly Color Coral = Color.FromHex("#ff7a59");
    private static readonly Color Dark = Color.FromHex("#2b2230");

    public static IEnumerable<(string Name, Func<Prefab> Template, int Count)> Entries()
    {
        yield return (Bolt, () => Straight(Bolt, 9f, 0.2f, Red), 24);
        yield return (FastBolt, () => Straight(FastBolt, 14f, 0.17f, Magenta), 16);
        yield return (Pellet, () => Straight(Pellet, 8f, 0.15f, Coral), 32);
        yield return (Shell, () => Lobbed(Shell), 8);
        yield return (BoltHit, () => Burst(BoltHit, Red, 0.3f, 0.3f), 24);
        yield return (ShellBlast, () => Burst(ShellBlast, Coral, 1f, 0.7f), 8);
    }

    /// <summary>A straight glowing bolt that flies 20 units; it passes walls for a moment after leaving the muzzle.</summary>
    private static Prefab Straight(string name, float speed, float size, Color colour) =>
        new(name, () =>
        {
            var shot = Levels.SightPalette.Pick(colour, Levels.SightPalette.MobShot);
            var (root, visual) = Body(name, size, shot);
            // A short, thin tail: the diamond leads, the tail only says which way it flies.
            var trail = root.AddComponent<TrailRenderer>(t => { t.Time = 0.08f; t.StartWidth = size * 0.6f; t.StartColor = shot; t.EndColor = shot.WithAlpha(0f); });
            root.AddComponent<BotBullet>(b =>
            {
                b.rigidBody = root.GetComponent<Rigidbody>();
                b.poolName = name;
                b.bulletSpeed = speed;
                // Straight bolts fly at the slowed share of their speed (their aimed distance stays 0).
                b.slowDownedSpeed = 1f;
                b.ignoreCollisionThreshold = 0.05f;
                b.explosionName = BoltHit;
                b.explosionShiftToCamera = 0.5f;
                b.rotationToVelocityTransform = visual.Transform;
                b.bulletParticles.Add(trail);
            });
            return root;
        });

    /// <summary>A shell lobbed over walls at the hero's feet, bursting over an area where it lands.</summary>
    private static Prefab Lobbed(string name) =>
        new(name, () =>
        {
            var (root, visual) = Body(name, 0.42f, Dark);
            var band = new SceneObject("Band") { Layer = Layers.IgnoreRaycast };
            band.Transform.SetParent(visual.Transform, false);
            band.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Cylinder; m.MeshScale = new Vector3(0.46f, 0.1f, 0.46f); m.Material = Glow(Levels.SightPalette.Pick(Coral, Levels.SightPalette.MobShot)); });
            var trail = root.AddComponent<TrailRenderer>(t => { t.Time = 0.25f; t.StartWidth = 0.2f; t.StartColor = Coral; t.EndColor = Coral.WithAlpha(0f); });
            root.AddComponent<BotBullet>(b =>
            {
                b.rigidBody = root.GetComponent<Rigidbody>();
                b.poolName = name;
                b.bulletSpeed = 7f;
                b.useTrajectoryCurve = true;
                // Up over a wall's height and down below the floor, which is what sets it off.
                b.trajectoryCurve = new AnimationCurve(
                    new Keyframe(0f, 0f, 9f, 9f), new Keyframe(0.5f, 3.2f, 0f, 0f),
                    new Keyframe(1f, -1.2f, -10f, -10f), new Keyframe(2f, -12f, -10f, -10f));
                b.minTargetDistance = 3f;
                b.maxTagetDistance = 14f;
                b.spreadDistanceMultiplier = 0.12f;
                b.distanceRandomDecreaseMultiplier = 0.1f;
                b.ignoreCollisionThreshold = 0.4f;
                b.aoe = true;
                b.aoeRadius = 1.8f;
                b.explosionName = ShellBlast;
                b.rotationToVelocityTransform = visual.Transform;
                b.bulletParticles.Add(trail);
            });
            return root;
        });

    private static (SceneObject Root, SceneObject Visual) Body(string name, float size, Color colour)
    {
        var root = new SceneObject(name) { Layer = Layers.IgnoreRaycast };
        root.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        // A mob's shot passes every part of a mob, so it never pairs with the crowd it flies through.
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.ExcludeLayers = 1 << Layers.Enemy; c.Radius = MathF.Max(0.18f, size * 0.8f); });
        var visual = new SceneObject("Visual") { Layer = Layers.IgnoreRaycast };
        visual.Transform.SetParent(root.Transform, false);
        // A glowing diamond, point first (the visual turns with the flight, its gem a quarter turn on it):
        // the hero's shots are long streaks, so a foe's shot reads apart by its shape, not only its red.
        // Boxes, since a crowd's volleys put dozens in the air and boxes are far cheaper to draw than balls.
        var gem = new SceneObject("Gem") { Layer = Layers.IgnoreRaycast };
        gem.Transform.SetParent(visual.Transform, false);
        gem.Transform.LocalRotation = MathUtil.FromEuler(0f, 45f, 0f);
        gem.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Box; m.MeshScale = new Vector3(size * 1.5f, size, size * 1.5f); m.Material = Glow(colour); });
        return (root, visual);
    }

    /// <summary>A flash disc and sparks that return themselves to the pool.</summary>
    private static Prefab Burst(string poolName, Color colour, float scale, float seconds) =>
        new(poolName, () =>
        {
            var root = new SceneObject(poolName) { Layer = Layers.IgnoreRaycast };
            root.AddComponent<Explosion>(e => { e.poolName = poolName; e.lifeTime = seconds; });
            root.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = false;
                p.Duration = seconds * 0.8f;
                p.EmissionRate = 0f;
                p.Bursts.Add(new ParticleBurst(0f, scale > 0.5f ? 20 : 6));
                p.Shape = EmitShape.Sphere;
                p.ShapeRadius = 0.3f * scale;
                p.StartSpeed = 1.5f + 2f * scale;
                p.StartSpeedMax = 3f + 4f * scale;
                p.StartLifetime = 0.15f;
                p.StartLifetimeMax = 0.2f + 0.4f * scale;
                p.StartSize = 0.1f + 0.2f * scale;
                p.StartSizeMax = 0.2f + 0.35f * scale;
                p.StartColor = colour;
                p.EndColor = colour.WithAlpha(0f);
                p.Drag = 3f;
                p.MaxParticles = 24;
            });
            var flash = new SceneObject("Flash") { Layer = Layers.IgnoreRaycast };
            flash.Transform.SetParent(root.Transform, false);
            float d = scale > 0.5f ? 3.6f : 0.8f;
            flash.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Disc; m.MeshScale = new Vector3(d, 1f, d); m.Material = Glow(colour.WithAlpha(0.6f * Settings.FlashStrength)); });
            return root;
        });

    private static Material Glow(Color colour) => new(colour, "MobGlow") { Unlit = true, Outline = false };
}
