using System.Numerics;
using Engine;

namespace Content.Player;

/// <summary>
/// Prefabs of the hero's projectiles and the level's small effects. Danger is yellow to orange; the
/// projectiles glow (unlit) so they read against any floor.
/// </summary>
public static class ProjectileContent
{
    private static readonly Color Spark = Color.FromBytes(255, 214, 90);
    private static readonly Color Ember = Color.FromBytes(255, 130, 40);
    private static readonly Color Gold = Color.FromBytes(255, 196, 40);
    private static readonly Color Smoke = Color.FromBytes(70, 60, 52);


    /// <summary>
    /// A glowing round that flies <paramref name="distance"/> (weapons that set their own distance
    /// override it); with <paramref name="fadeAtEnd"/> it shrinks away over the end of its flight.
    /// </summary>
    public static Prefab Bullet(string name, float speed, float size, Color color, float distance, int critChance, string explosionName,
        bool fadeAtEnd = false) =>
        new(name, () =>
        {
            // A local: the prefab builds again for every level, with the look of that moment.
            var shot = Levels.SightPalette.Pick(color, Levels.SightPalette.HeroShot);
            var root = new SceneObject(name) { Tag = PlayerBullet.BulletTag, Layer = Layers.IgnoreRaycast };
            var body = root.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = MathF.Max(0.15f, size); });
            var visual = new SceneObject("Visual") { Layer = Layers.IgnoreRaycast };
            visual.Transform.SetParent(root.Transform, false);
            visual.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = PrimitiveMesh.Capsule;
                m.Material = Glow(shot);
                // Lying along the flight: a capsule is upright, so turn it onto Z.
                m.MeshScale = new Vector3(size, size * 1.4f, size);
            });
            visual.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
            var trail = root.AddComponent<TrailRenderer>(t =>
            {
                t.Time = 0.12f;
                t.StartWidth = size * 0.9f;
                t.StartColor = shot;
                t.EndColor = shot.WithAlpha(0f);
            });
            var bullet = root.AddComponent<ShotGunBullet>(b =>
            {
                b.rigidbody = body;
                b.bulletSpeed = speed;
                b.distanceToTarget = distance;
                b.critChance = critChance;
                b.explosionName = explosionName;
                b.explosionShiftToCamera = 0.5f;
                b.listTrails.Add(trail);
                b.mobHitRandomSound.clips = Audio.GameSounds.MobHits;
                b.sirfaceHitRandomSound.clips = Audio.GameSounds.WallHits;
            });
            if (fadeAtEnd) root.AddComponent<FadeAtFlightEnd>(f => { f.bullet = bullet; f.visual = visual.Transform; f.trail = trail; f.trailWidth = size * 0.9f; });
            return root;
        });

    /// <summary>A dark round grenade that arcs to its point and bursts where it lands.</summary>
    public static Prefab Grenade(string name, string explosionName) =>
        new(name, () =>
        {
            var root = new SceneObject(name) { Tag = PlayerBullet.BulletTag, Layer = Layers.IgnoreRaycast };
            root.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; });
            var visual = new SceneObject("Visual") { Layer = Layers.IgnoreRaycast };
            visual.Transform.SetParent(root.Transform, false);
            visual.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Sphere; m.Material = new Material(Color.FromBytes(52, 56, 48), "Grenade"); m.MeshScale = new Vector3(0.36f); });
            var band = new SceneObject("Band") { Layer = Layers.IgnoreRaycast };
            band.Transform.SetParent(visual.Transform, false);
            band.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Cylinder; m.Material = Glow(Ember); m.MeshScale = new Vector3(0.38f, 0.08f, 0.38f); });
            var trail = root.AddComponent<TrailRenderer>(t => { t.Time = 0.2f; t.StartWidth = 0.12f; t.StartColor = Ember; t.EndColor = Ember.WithAlpha(0f); });
            root.AddComponent<BombController>(b =>
            {
                b.bulletSpeed = 12f;
                // A short lob lands on a near target: with a longer least flight it would sail over a
                // dummy a few steps away and burst out of reach behind it, shot after shot.
                b.minTargetDistance = 2f;
                b.damageRadius = 2.2f;
                b.explosionName = explosionName;
                b.explosionShiftToCamera = 0.5f;
                b.rotationToVelocityTransform = visual.Transform;
                // Up and over, then below the launch height: meeting the floor is what sets it off.
                b.trajectoryCurve = new AnimationCurve(
                    new Keyframe(0f, 0f, 7f, 7f), new Keyframe(0.5f, 1.8f, 0f, 0f),
                    new Keyframe(1f, -1f, -6f, -6f), new Keyframe(2f, -8f, -8f, -8f));
                b.listTrails.Add(trail);
                b.sirfaceHitRandomSound.clips = Audio.GameSounds.WallHits;
            });
            return root;
        });

    /// <summary>
    /// A burst of sparks and a flat flash that returns itself to <paramref name="poolName"/>;
    /// <paramref name="big"/> is a grenade's blast with smoke and a bang.
    /// </summary>
    public static Prefab Burst(string poolName, bool big) =>
        new(poolName, () =>
        {
            float scale = big ? 1f : 0.35f;
            var root = new SceneObject(poolName) { Layer = Layers.IgnoreRaycast };
            root.AddComponent<Explosion>(e => { e.poolName = poolName; e.lifeTime = big ? 0.9f : 0.35f; });
            root.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = false;
                p.Duration = big ? 0.6f : 0.25f;
                p.EmissionRate = 0f;
                p.Bursts.Add(new ParticleBurst(0f, big ? 28 : 8));
                p.Shape = EmitShape.Sphere;
                p.ShapeRadius = 0.3f * scale;
                p.StartSpeed = 2f * scale + 1f;
                p.StartSpeedMax = 6f * scale + 1.5f;
                p.StartLifetime = big ? 0.35f : 0.15f;
                p.StartLifetimeMax = big ? 0.7f : 0.3f;
                p.StartSize = 0.25f * scale + 0.05f;
                p.StartSizeMax = 0.55f * scale + 0.08f;
                p.StartColor = Spark;
                p.EndColor = Ember.WithAlpha(0f);
                p.EndSizeFactor = 0.3f;
                p.Drag = 3f;
                p.MaxParticles = 32;
            });
            var flash = new SceneObject("Flash") { Layer = Layers.IgnoreRaycast };
            flash.Transform.SetParent(root.Transform, false);
            flash.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Disc; m.Material = Glow(Spark.WithAlpha(0.8f * Settings.FlashStrength)); m.MeshScale = new Vector3(2.6f * scale + 0.2f, 1f, 2.6f * scale + 0.2f); });
            var flashScale = flash.AddComponent<TweenScale>(t => { t.From = Vector3.One; t.To = new Vector3(0.1f); t.Duration = big ? 0.45f : 0.2f; t.IgnoreTimeScale = false; });
            root.AddComponent<ReplayOnEnable>(r => r.tween = flashScale);
            if (big)
            {
                root.AddComponent<ParticleSystem>(p =>
                {
                    p.Looping = false;
                    p.Duration = 0.8f;
                    p.EmissionRate = 0f;
                    p.Bursts.Add(new ParticleBurst(0f, 10));
                    p.Shape = EmitShape.Hemisphere;
                    p.ShapeRadius = 0.5f;
                    p.StartSpeed = 0.8f;
                    p.StartSpeedMax = 1.6f;
                    p.StartLifetime = 0.6f;
                    p.StartLifetimeMax = 0.9f;
                    p.StartSize = 0.5f;
                    p.StartSizeMax = 0.8f;
                    p.StartColor = Smoke.WithAlpha(0.8f);
                    p.EndColor = Smoke.WithAlpha(0f);
                    p.EndSizeFactor = 1.8f;
                    p.MaxParticles = 12;
                });
                Audio.SoundContent.AddOneShot(root, Audio.GameSounds.Explosion);
            }
            return root;
        });

    /// <summary>The muzzle flash: a short cone of sparks along the muzzle and a bright core.</summary>
    public static Prefab MuzzleFlash(string poolName, float size) =>
        new(poolName, () =>
        {
            var root = new SceneObject(poolName) { Layer = Layers.IgnoreRaycast };
            root.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = false;
                p.Duration = 0.12f;
                p.EmissionRate = 0f;
                p.Bursts.Add(new ParticleBurst(0f, 5));
                p.Shape = EmitShape.Cone;
                p.ConeAngle = 18f;
                p.StartSpeed = 3f * size;
                p.StartSpeedMax = 6f * size;
                p.StartLifetime = 0.06f;
                p.StartLifetimeMax = 0.1f;
                p.StartSize = 0.18f * size;
                p.StartSizeMax = 0.3f * size;
                p.StartColor = Spark;
                p.EndColor = Ember.WithAlpha(0f);
                p.MaxParticles = 8;
            });
            var core = new SceneObject("Core") { Layer = Layers.IgnoreRaycast };
            core.Transform.SetParent(root.Transform, false);
            core.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Sphere; m.Material = Glow(Spark.WithAlpha(Settings.FlashStrength)); m.MeshScale = new Vector3(0.22f * size, 0.22f * size, 0.4f * size); });
            return root;
        });

    /// <summary>A puff of sand-coloured dust under a step.</summary>
    public static Prefab StepDust(string poolName) =>
        new(poolName, () =>
        {
            var root = new SceneObject(poolName) { Layer = Layers.IgnoreRaycast };
            root.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = false;
                p.Duration = 0.5f;
                p.EmissionRate = 0f;
                p.Bursts.Add(new ParticleBurst(0f, 5));
                p.Shape = EmitShape.Hemisphere;
                p.ShapeRadius = 0.15f;
                p.StartSpeed = 0.3f;
                p.StartSpeedMax = 0.7f;
                p.StartLifetime = 0.4f;
                p.StartLifetimeMax = 0.6f;
                p.StartSize = 0.12f;
                p.StartSizeMax = 0.22f;
                p.StartColor = Color.FromBytes(196, 180, 140, 200);
                p.EndColor = Color.FromBytes(196, 180, 140, 0);
                p.EndSizeFactor = 1.8f;
                p.MaxParticles = 8;
            });
            return root;
        });

    /// <summary>The hero's hit effect: a short red-white spray, parented under the hero while it plays.</summary>
    public static Prefab HeroHit(string poolName) =>
        new(poolName, () =>
        {
            var root = new SceneObject(poolName) { Layer = Layers.IgnoreRaycast };
            // It goes back to the pool by itself once played: the hero is hit often in a crowd. Its life is
            // the sparks' duration, read from them, so retiming the sparks cannot leave it out longer.
            var sparks = root.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = false;
                p.PlayOnEnable = false;
                p.Duration = 0.4f;
                p.EmissionRate = 0f;
                p.Bursts.Add(new ParticleBurst(0f, 10));
                p.Shape = EmitShape.Sphere;
                p.ShapeRadius = 0.2f;
                p.StartSpeed = 1.5f;
                p.StartSpeedMax = 3f;
                p.StartLifetime = 0.2f;
                p.StartLifetimeMax = 0.35f;
                p.StartSize = 0.1f;
                p.StartSizeMax = 0.18f;
                p.StartColor = Color.FromBytes(255, 240, 240);
                p.EndColor = Color.FromBytes(230, 60, 60, 0);
                p.Drag = 2f;
                p.MaxParticles = 12;
            });
            root.AddComponent<Explosion>(e => { e.poolName = poolName; e.lifeTime = sparks.Duration; });
            return root;
        });

    private static Material Glow(Color color) => new(color, "Glow") { Unlit = true, Outline = false };

    /// <summary>
    /// Shrinks a short-range round and its trail over the last part of its flight, so the player sees
    /// where its reach ends instead of watching it vanish in mid-air.
    /// </summary>
    private sealed class FadeAtFlightEnd : Component, ILateUpdate
    {
        private const float FadeFrom = 0.55f;
        private const float SmallestScale = 0.15f;

        public ShotGunBullet? bullet;
        public Transform? visual;
        public TrailRenderer? trail;
        public float trailWidth;

        public void LateUpdate()
        {
            if (bullet == null || visual == null || bullet.distanceToTarget <= 0f) return;
            float flown = Math.Clamp(bullet.currentDistance / bullet.distanceToTarget, 0f, 1f);
            float left = flown <= FadeFrom ? 1f : 1f - (flown - FadeFrom) / (1f - FadeFrom);
            float scale = SmallestScale + (1f - SmallestScale) * left;
            visual.LocalScale = new Vector3(scale);
            if (trail != null) trail.StartWidth = trailWidth * scale;
        }
    }

    /// <summary>Replays a pooled effect's tween from its start each time the effect is switched on.</summary>
    private sealed class ReplayOnEnable : Component
    {
        public UITweener? tween;
        protected override void OnEnable() => tween?.Restart();
    }
}
