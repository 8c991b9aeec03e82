using System.Numerics;
using Engine;

namespace Content.Mobs;

/// <summary>What every mob template is made of besides its own shape and behaviour; a speed of 0 means no agent (moved by physics).</summary>
internal sealed record MobFrame(
    string Name,
    float Radius,
    float Height,
    float Speed,
    Color Main,
    string HitParticle,
    int SoundSeed,
    float Pitch);

/// <summary>
/// Shared pieces of the mob templates: the root with its body, collider and agent, the model's parts,
/// the touch-damage trigger, the target marks, the ragdoll of the model's own parts and the sounds.
/// The model's part names are those the procedural rig poses ("Body", "Head", "ArmL", ...).
/// </summary>
internal static class MobParts
{
    public static readonly Color Ink = Color.FromHex("#1b1b22");
    public static readonly Color MarkColor = Color.FromHex("#ff4d4d");

    /// <summary>The hero's shots fly level at its muzzle's height: a low mob's collider still reaches that high.</summary>
    public const float MinHitHeight = 2.2f;

    public static float HitHeight(MobFrame f) => MathF.Max(MathF.Max(f.Height, f.Radius * 2f), MinHitHeight);

    /// <summary>The root on "Enemy": a body kept upright, its collider, an audio source and a shadow.</summary>
    public static SceneObject Root(MobFrame f, bool physicsDriven)
    {
        var root = new SceneObject(f.Name) { Layer = Layers.Enemy };
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = !physicsDriven;
            r.UseGravity = physicsDriven;
            r.FreezeRotation = true;
            r.Mass = 1f;
        });
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = f.Radius;
            c.Height = HitHeight(f);
            c.Center = new Vector3(0f, HitHeight(f) * 0.5f, 0f);
        });
        root.AddComponent<AudioSource>(a => a.SpatialBlend = 0f);
        root.AddComponent<ShadowDecal>(s => { s.Diameter = f.Radius * 2.6f; s.Opacity = 0.4f; });
        if (!physicsDriven && f.Speed > 0f)
            root.AddComponent<NavMeshAgent>(a =>
            {
                a.Speed = f.Speed;
                a.Acceleration = 14f;
                a.AngularSpeed = 540f;
                a.Radius = f.Radius;
                a.StoppingDistance = 0.2f;
            });
        return root;
    }

    public static SceneObject Model(SceneObject root)
    {
        var model = new SceneObject("Model") { Layer = Layers.Enemy };
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        return model;
    }

    /// <summary>A part: an object at <paramref name="at"/> under <paramref name="parent"/> with one primitive drawn around <paramref name="meshOffset"/>.</summary>
    public static SceneObject Part(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color colour,
        Vector3 meshOffset = default, Vector3 euler = default)
    {
        var o = new SceneObject(name) { Layer = Layers.Enemy };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        if (euler != default) o.Transform.LocalRotation = MathUtil.FromEuler(euler);
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.MeshScale = size;
            m.MeshOffset = meshOffset;
            m.Material = new Material(colour, name);
        });
        return o;
    }

    /// <summary>Finishes a template: rig, animator, events, ragdoll, touch damage, marks, effects, sounds, and the kind's settings.</summary>
    public static T Finish<T>(SceneObject root, SceneObject model, MobFrame f, AnimatorController controller,
        IReadOnlyList<(string Path, Vector3 Size, Vector3 Centre, float Mass)> ragdollParts, Action<T> configure) where T : BaseBot, new()
    {
        model.AddComponent<ProceduralRig>();
        var animator = model.AddComponent<Animator>(a => a.Controller = controller);
        var events = model.AddComponent<BotAnimationEvents>();
        var ragdoll = AddRagdoll(model, ragdollParts);

        var touch = new SceneObject("TouchDamage") { Layer = Layers.Enemy };
        touch.Transform.SetParent(root.Transform, worldPositionStays: false);
        var touchDamage = touch.AddComponent<PlayerDamageCollider>();
        float h = HitHeight(f);
        // The marks and effects sit by the body as drawn, not by its taller hit box.
        float drawn = MathF.Max(f.Height, f.Radius * 2f);
        touch.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            // It hurts only the hero: the crowd around it would be thousands of pairs a step for nothing,
            // and the floor and walls it always stands in hundreds of overlap tests.
            c.ExcludeLayers = (1 << Layers.Enemy) | (1 << Layers.Default);
            c.Radius = f.Radius + 0.15f;
            c.Height = h;
            c.Center = new Vector3(0f, h * 0.5f, 0f);
        });

        // The target marks: a ring on the floor and a chevron above the head, shown while the hero aims at the mob.
        var mark = new SceneObject("TargetMark") { Layer = Layers.Enemy };
        mark.Transform.SetParent(root.Transform, worldPositionStays: false);
        mark.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var markLook = new Material(MarkColor, "TargetMark") { Unlit = true, Outline = false };
        mark.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Ring; m.MeshScale = new Vector3(f.Radius * 2.8f, 1f, f.Radius * 2.8f); m.Material = markLook; });
        var pop = mark.AddComponent<TweenScale>(t =>
        {
            t.From = new Vector3(1.6f, 1f, 1.6f);
            t.To = Vector3.One;
            t.Duration = 0.18f;
            t.Enabled = false;
        });
        var above = new SceneObject("AboveHeadMark") { Layer = Layers.Enemy };
        above.Transform.SetParent(root.Transform, worldPositionStays: false);
        above.Transform.LocalPosition = new Vector3(0f, drawn + 0.6f, 0f);
        above.Transform.LocalRotation = MathUtil.FromEuler(0f, 45f, 45f);
        above.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Box; m.MeshScale = new Vector3(0.28f, 0.28f, 0.06f); m.Material = markLook; });
        mark.SetActive(false);
        above.SetActive(false);

        var (tellOutline, tellFill) = AddTell(root, typeof(T));

        var popup = new SceneObject("DamagePopupPoint");
        popup.Transform.SetParent(root.Transform, worldPositionStays: false);
        popup.Transform.LocalPosition = new Vector3(0f, drawn + 0.3f, 0f);
        var deadPoint = new SceneObject("DeadParticlePoint");
        deadPoint.Transform.SetParent(root.Transform, worldPositionStays: false);
        deadPoint.Transform.LocalPosition = new Vector3(0f, drawn * 0.5f, 0f);

        var bot = root.AddComponent<T>(b =>
        {
            b.myRigidbody = root.GetComponent<Rigidbody>();
            b.myCollider = root.GetComponent<CapsuleCollider>();
            b.agent = root.GetComponent<NavMeshAgent>();
            b.audioSource = root.GetComponent<AudioSource>();
            b.animator = animator;
            b.ragdoll = ragdoll;
            b.ragdollRigidBodies.AddRange(ragdoll.Bodies);
            b.ragdollColliders.AddRange(ragdoll.Colliders);
            b.spineRigidbody = ragdoll.Core;
            b.ragdollForcePower = 6f;
            b.damageCollider = touchDamage;
            b.allColliders.Add(b.myCollider!);
            b.botTargetMark = mark;
            b.botAboveHeadMark = above;
            b.botTargetMarkTweener = pop;
            b.boneGetDamage = model.Transform.Find("Body") ?? model.Transform;
            b.damageParticleName = f.HitParticle;
            b.damageParticlePos = new Vector3(0f, drawn * 0.6f, 0f);
            b.damagePopupPoint = popup.Transform;
            // World units above the mob's foot: the floating bar clears the head and the mark above it.
            b.hpUpOffset = h + 0.95f;
            b.deadParticlePoint = deadPoint.Transform;
            b.tellOutline = tellOutline;
            b.tellFill = tellFill;
            b.GetDamageRandomSound.clips = MobSounds.Hits(f.SoundSeed, f.Pitch);
            b.DeadRandomSound.clips = MobSounds.Death(f.SoundSeed, f.Pitch);
            b.AttackRandomSound.clips = MobSounds.Attack(f.SoundSeed, f.Pitch);
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) b.meshRenderers.Add(r);
            configure(b);
        });
        events.botController = bot;
        return bot;
    }

    public static readonly Color TellEdge = Color.FromHex("#ff3b30").WithAlpha(0.55f);
    public static readonly Color TellInside = Color.FromHex("#ff6a3d").WithAlpha(0.45f);
    public static readonly Color TellGlow = Color.FromHex("#fff0a0").WithAlpha(0.95f);

    /// <summary>
    /// The wind-up's marks beside the model (never flashed with it): a lane for a dash, a ring for a
    /// landing or a strike's reach, a muzzle glow over a thin aim line for a shot. Hidden until a wind-up.
    /// </summary>
    private static (MeshRenderer Outline, MeshRenderer Fill) AddTell(SceneObject root, Type kind)
    {
        bool lane = typeof(DashingBot).IsAssignableFrom(kind) || typeof(FlyDashingBot).IsAssignableFrom(kind);
        bool aim = typeof(ShootingBot).IsAssignableFrom(kind);
        var outlineMesh = lane || aim ? PrimitiveMesh.Plane : PrimitiveMesh.Ring;
        var fillMesh = aim ? PrimitiveMesh.Sphere : lane ? PrimitiveMesh.Plane : PrimitiveMesh.Disc;
        MeshRenderer Mark(string name, PrimitiveMesh mesh, Color colour)
        {
            var o = new SceneObject(name) { Layer = Layers.Enemy };
            o.Transform.SetParent(root.Transform, worldPositionStays: false);
            var r = o.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = mesh;
                m.Material = new Material(colour, name) { Unlit = true, Outline = false };
                if (mesh == PrimitiveMesh.Ring) m.Material.SetFloat("_Inner", 0.86f);
            });
            o.SetActive(false);
            return r;
        }
        return (Mark("TellOutline", outlineMesh, aim ? TellEdge.WithAlpha(0.35f) : TellEdge), Mark("TellFill", fillMesh, aim ? TellGlow : TellInside));
    }

    /// <summary>The ragdoll of the model's own parts, the first one the core; each later part hangs from the first.</summary>
    private static Ragdoll AddRagdoll(SceneObject model, IReadOnlyList<(string Path, Vector3 Size, Vector3 Centre, float Mass)> parts)
    {
        var ragdoll = model.AddComponent<Ragdoll>();
        foreach (var (path, size, centre, mass) in parts)
        {
            var t = model.Transform.Find(path) ?? throw new InvalidOperationException($"The mob model has no part '{path}'; build it before its ragdoll.");
            var o = t.SceneObject;
            var c = o.AddComponent<BoxCollider>(b => { b.Size = size; b.Center = centre; });
            var rb = o.AddComponent<Rigidbody>(r => { r.Mass = mass; r.IsKinematic = true; r.AngularDrag = 0.6f; r.Drag = 0.3f; });
            ragdoll.Bodies.Add(rb);
            ragdoll.Colliders.Add(c);
        }
        ragdoll.Core = ragdoll.Bodies[0];
        for (int i = 1; i < ragdoll.Bodies.Count; i++)
            ragdoll.Joints.Add(new Ragdoll.Joint(ragdoll.Bodies[i], ragdoll.Bodies[0], Vector3.Zero, Vector3.UnitY, 45f, 30f));
        return ragdoll;
    }
}
