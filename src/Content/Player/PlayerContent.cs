using System.Numerics;
using Engine;

namespace Content.Player;

/// <summary>
/// The "Player" resource: a teal rig of primitives standing on a character mover, with a ragdoll of its
/// own parts, hand bones for the weapon, a damage trigger on the "Player" layer, a marker disc, a shadow,
/// its sounds and the animator whose clips fire the shots and raise the step dust.
/// </summary>
public static class PlayerContent
{
    public const string ResourcePath = "Player";

    public static readonly Color Body = Color.FromHex("#2a9d8f");
    public static readonly Color Skin = Color.FromHex("#e9c9a6");
    public static readonly Color Limbs = Color.FromHex("#1f5f8b");
    public static readonly Color MarkerColor = Color.FromHex("#48cae4");

    // The root stands at height 1 (its own y scale, which the hero keeps every frame), so the body
    // hangs a unit below it with its feet on the floor.
    public const float MoverRadius = 0.4f;
    /// <summary>The ring under the hero: what the player sees as where the hero stands.</summary>
    public const float MarkerDiameter = 1.3f;

    private static readonly Vector3 ModelOffset = new(0f, -1f, 0f);

    /// <summary>The hero's state machine; weapons build their override sets against it.</summary>
    public static AnimatorController Controller => LazyInitializer.EnsureInitialized(ref s_controller, PlayerAnimations.MakeController);
    private static AnimatorController? s_controller;

    public static readonly Prefab Prefab = new(ResourcePath, Build);

    public static void Register(World world)
    {
        world.Resources.Register(ResourcePath, Prefab);
        // Weapons build their override sets over this very controller, so each "Shoot" replaces the
        // hero's own clip instead of a stand-in's of the same name.
        world.Resources.Register(WeaponsContent.HeroControllerResource, Controller);
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("Player") { Layer = Layers.Player, Tag = "Player" };
        var mover = root.AddComponent<CharacterController>(c =>
        {
            c.Radius = MoverRadius;
            c.Height = 2f;
            // Enough to get round a pillar or the end of a one-cell wall met dead centre.
            c.SlipReach = 1.5f;
        });
        var audio = root.AddComponent<AudioSource>(a => a.SpatialBlend = 0f);
        root.AddComponent<ShadowDecal>(s => { s.Diameter = 1.1f; s.Opacity = 0.4f; });

        // The hero wears the look picked in the main menu.
        var look = HeroLooks.Chosen;
        var model = RigBody.Build("Model", new RigLook(Levels.SightPalette.Pick(look.Body, Levels.SightPalette.Hero), Skin, Levels.SightPalette.Pick(look.Limbs, Levels.SightPalette.Hero)));
        model.Layer = Layers.Player;
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalPosition = ModelOffset;
        SetLayer(model, Layers.Player);
        var animator = model.AddComponent<Animator>(a => a.Controller = Controller);
        var ragdoll = PlayerRagdoll.Add(model);
        model.AddComponent<IKControl>();

        var damage = Child(root, "DamageCollider", Vector3.Zero);
        damage.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        var damageCollider = damage.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.45f;
            c.Height = 2f;
        });

        var marker = Child(root, "Marker", new Vector3(0f, -0.97f, 0f));
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Ring;
            r.MeshScale = new Vector3(MarkerDiameter, 1f, MarkerDiameter);
            r.Material = new Material(Levels.SightPalette.Pick(MarkerColor, Levels.SightPalette.Hero), "PlayerMarker") { Unlit = true, Outline = false };
        });

        var cursorVisual = Child(root, "FloorCursor", new Vector3(0f, -0.96f, 0f));
        cursorVisual.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Disc;
            r.MeshScale = new Vector3(0.35f, 1f, 0.35f);
            r.Material = new Material(MarkerColor.WithAlpha(0.8f), "PlayerFloorCursor") { Unlit = true, Outline = false };
        });
        cursorVisual.SetActive(false);

        var popupPoint = Child(root, "DamagePopupPoint", new Vector3(0f, 1.2f, 0f));

        var player = root.AddComponent<PlayerController>(p =>
        {
            p.characterController = mover;
            p.animator = animator;
            p.ragdoll = ragdoll;
            p.allRagdollRigidbodies.AddRange(ragdoll.Bodies);
            p.allRagdollColliders.AddRange(ragdoll.Colliders);
            p.chestRigidBody = ragdoll.Core;
            p.damageColldier = damageCollider;
            p.marker = marker;
            p.damagePopupPoint = popupPoint.Transform;
            p.leftWeaponHoldBone = HoldBone(model, "HandL");
            p.rightWeaponHoldBone = HoldBone(model, "HandR");
            p.audioSource = audio;
            p.stepSounds = PlayerSounds.Steps;
            p.getDamageSounds = PlayerSounds.Hits;
            p.deadSound = PlayerSounds.Death;
            p.deadMusic = Audio.GameSounds.Defeat;
            p.stepSoundsPlayingDelay = 0.35f;
            p.baseSpeed = 5f;
            p.footprintRadius = MarkerDiameter * 0.5f;
            p.damageParticleName = "PlayerHit";
            p.damageParticlePos = new Vector3(0f, 0.3f, 0f);
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (!p.playerMaterials.Contains(r.Material)) p.playerMaterials.Add(r.Material);
        });
        model.AddComponent<PlayerAnimationController>(a => { a.animator = animator; a.player = player; });
        player.playerAnimation = model.GetComponent<PlayerAnimationController>();
        root.AddComponent<PlayerFloorCursor>(c => { c.player = player; c.visual = cursorVisual.Transform; });
        DamageAroundContent.Add(root, player);
        return root;
    }

    /// <summary>
    /// A bone under the hand turned so that a weapon held with identity rotation points ahead of the
    /// hero while the shoot pose raises the arm (arm and forearm swing about 90 degrees forward).
    /// </summary>
    private static Transform HoldBone(SceneObject model, string handName)
    {
        var hand = model.Transform.Find("Body/Arm" + handName[^1] + "/Forearm" + handName[^1] + "/" + handName)
                   ?? throw new InvalidOperationException($"The hero's rig has no part '{handName}'; RigBody must build it.");
        var bone = Child(hand.SceneObject, "WeaponHold" + handName[^1], Vector3.Zero);
        bone.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        return bone.Transform;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var c in obj.Transform.Children) SetLayer(c.SceneObject, layer);
    }
}
