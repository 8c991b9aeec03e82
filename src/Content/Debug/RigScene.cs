/*
 * Sets up two animated bodies on a floor with an orbiting orb, to check animation, particles,
 * trails, shadows and sound together. Build makes one controller whose states are chosen by the
 * integer parameter "State"; the hero uses it directly and the mob through an override. On each
 * rig a RigCycler raises that integer every two seconds, and the controller blends to the matching
 * clip. Clip events come back to the same component as sounds, while HandOnGrip adjusts the hero's
 * left hand during the animator's IK step.
 */
using System.Numerics;
using Engine;

namespace Content.Debug;

/// <summary>A hero-like and a mob-like body cycling their animations, with a burst, a trail and a sound per cycle.</summary>
internal static class RigScene
{
    /// <summary>
    /// The position of a name is the value of "State" that selects it. MakeController pairs these
    /// names with its clips by index and RigCycler takes the length as its cycle, so this array and
    /// the clip list must change together. A name too many gives a value with no transition; a clip
    /// too many runs past the end of this array.
    /// </summary>
    internal static readonly string[] StateNames = { "Idle", "Walk", "Shoot", "Hit", "Jump", "Dash" };

    [DebugScene("Rig", "Hero and mob rigs cycle idle, walk, shoot, hit, jump and dash; burst, trail and sound each cycle")]
    public static void Build(World world)
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 7f, -7f);
        cam.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
        cam.AddComponent<Camera>(c => { c.Orthographic = false; c.FieldOfView = 45f; });
        cam.AddComponent<AudioListener>();
        world.Spawn(cam);

        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Plane;
            r.MeshScale = new Vector3(12f, 1f, 12f);
            r.Material = new Material(Color.FromHex("#3b4252"), "Floor") { Outline = false };
        });
        world.Spawn(floor);

        var controller = MakeController();
        // The override builds on the hero's controller, so both rigs answer to the same parameter
        // and states, and the mob just gets its own clip in place of "Shoot".
        var mobOverrides = new AnimatorOverrideController(controller, "Mob");
        mobOverrides["Shoot"] = RigClips.Attack("MobAttack", 0.9f);

        var hero = SpawnRig(world, "Hero", new RigLook(Color.FromHex("#4c9be8"), Color.FromHex("#f2d6b3"), Color.FromHex("#2e5c8a")), new Vector3(-1.3f, 0f, 0f), controller);
        hero.AddComponent<HandOnGrip>();
        SpawnRig(world, "Mob", new RigLook(Color.FromHex("#d9534f"), Color.FromHex("#f0ad4e"), Color.FromHex("#8a2e2b"), 0.9f, 1.35f), new Vector3(1.3f, 0f, 0f), mobOverrides);

        var orb = new SceneObject("Orb");
        orb.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Sphere;
            r.MeshScale = new Vector3(0.25f);
            r.Material = new Material(Color.FromHex("#ffd166"), "Orb") { Unlit = true };
        });
        orb.AddComponent<TrailRenderer>(t => { t.Time = 0.5f; t.StartWidth = 0.2f; t.StartColor = Color.FromHex("#ffd166"); t.EndColor = Color.FromHex("#ef476f").WithAlpha(0f); });
        orb.AddComponent<ShadowDecal>(s => s.Diameter = 0.4f);
        orb.AddComponent<Orbit>();
        world.Spawn(orb);
    }

    /// <summary>
    /// Adds all components before the rig is spawned, so that RigCycler finds the animator, the
    /// audio source and the burst in its Start.
    /// </summary>
    private static SceneObject SpawnRig(World world, string name, RigLook look, Vector3 at, RuntimeAnimatorController controller)
    {
        var rig = RigBody.Build(name, look);
        rig.Transform.Position = at;
        rig.Transform.EulerAngles = new Vector3(0f, 180f, 0f); // face the camera
        rig.AddComponent<Animator>(a => a.Controller = controller);
        rig.AddComponent<ShadowDecal>(s => s.Diameter = 1.1f * look.Scale * look.Girth);
        rig.AddComponent<AudioSource>(s => s.SpatialBlend = 0.5f);

        var burst = new SceneObject("Burst");
        burst.Transform.SetParent(rig.Transform, worldPositionStays: false);
        burst.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        burst.AddComponent<ParticleSystem>(p =>
        {
            // With no play on enable, no loop and an emission rate of zero, the system stays quiet
            // until RigCycler calls Play, which then releases the 24 particles at time zero.
            p.PlayOnEnable = false;
            p.Looping = false;
            p.Duration = 0.6f;
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 24));
            p.Shape = EmitShape.Sphere;
            p.StartSpeed = 1.5f;
            p.StartSpeedMax = 3f;
            p.StartLifetime = 0.4f;
            p.StartLifetimeMax = 0.7f;
            p.StartSize = 0.12f;
            p.StartColor = look.Body;
            p.StartColorMax = Color.White;
            p.EndColor = look.Body.WithAlpha(0f);
            p.GravityModifier = 0.6f;
        });
        rig.AddComponent<RigCycler>();
        world.Spawn(rig);
        return rig;
    }

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Rig").AddParameter("State", AnimatorParameterType.Int);
        var clips = new[]
        {
            RigClips.Idle(), RigClips.Walk(stepEvent: "PlayStepDustParticle"), RigClips.Shoot(),
            RigClips.Hit(), RigClips.Jump(), RigClips.Dash(),
        };
        for (int i = 0; i < clips.Length; i++)
        {
            var state = c.AddState(StateNames[i], clips[i]);
            // A transition from any state lets the integer alone decide what plays, so no state
            // needs links to the others. Value 2, for example, leads to "Shoot" from wherever the
            // rig is, with a blend of 0.15 seconds.
            c.AddAnyStateTransition(state, new AnimatorCondition("State", ConditionMode.Equals, i)).WithDuration(0.15f);
        }
        return c;
    }
}

/// <summary>Steps its rig through every state, two seconds each, with a burst and a sound on each change.</summary>
internal sealed class RigCycler : Component, IUpdate, IAnimationEventReceiver
{
    private static readonly int State = Animator.StringToHash("State");
    /// <summary>
    /// Static, so both rigs share one set of clips; whichever starts first creates them and the
    /// other finds them filled.
    /// </summary>
    private static AudioClip? s_cycle, s_shot, s_step;
    private Animator? _animator;
    private AudioSource? _audio;
    private ParticleSystem? _burst;
    private float _timer;
    private int _state;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _audio = GetComponent<AudioSource>();
        _burst = SceneObject.GetComponentInChildren<ParticleSystem>();
        s_cycle ??= Sounds.Coin();
        s_shot ??= Sounds.Shot();
        s_step ??= Sounds.Step();
        // Depends on the name given to SpawnRig. The mob first changes after one second and the
        // hero after two, and they stay a second apart.
        if (SceneObject.Name == "Mob") _timer = 1f; // out of step with the hero, so both are seen changing
    }

    public void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < 2f) return;
        // Subtracting the period keeps the remainder, so the rhythm doesn't drift: 2.03 leaves
        // 0.03. A long frame of 4.5 seconds steps once now and once more in the next frame.
        _timer -= 2f;
        // Wraps from the last state, 5, back to 0.
        _state = (_state + 1) % RigScene.StateNames.Length;
        _animator?.SetInteger(State, _state);
        _burst?.Play();
        _audio?.PlayOneShot(s_cycle, 0.6f);
    }

    /// <summary>
    /// Matches events by exact text. The step name is the one passed to the walk clip in
    /// MakeController, so renaming it in one place silences the steps; other names are ignored.
    /// </summary>
    public void OnAnimationEvent(string name)
    {
        if (name == "ShootEvent") _audio?.PlayOneShot(s_shot, 0.5f);
        else if (name == "PlayStepDustParticle") _audio?.PlayOneShot(s_step, 0.4f);
    }
}

/// <summary>Holds the hero's left hand on a point in front of its chest while it shoots.</summary>
internal sealed class HandOnGrip : Component, IAnimatorIK
{
    private float _weight;

    public void OnAnimatorIK()
    {
        var a = GetComponent<Animator>()!;
        bool shooting = a.GetCurrentStateInfo().IsName("Shoot");
        // Moves the weight by at most 2 per second, so the hand takes half a second to reach the
        // grip or let go of it, instead of snapping when the state changes.
        _weight = MathUtil.MoveTowards(_weight, shooting ? 1f : 0f, Time.DeltaTime / 0.5f);
        // The point is given in the body's own space, so it follows the hero when it moves or
        // turns.
        var grip = Transform.TransformPoint(new Vector3(0.1f, 1.3f, 0.45f));
        a.SetIKPosition(HandGoal.Left, grip);
        a.SetIKPositionWeight(HandGoal.Left, _weight);
    }
}

/// <summary>Circles the rigs, rising and falling, so its trail and shadow show.</summary>
internal sealed class Orbit : Component, IUpdate
{
    public void Update()
    {
        float t = Time.GameTime;
        // The place is computed from the game time alone, with no stored state. The path is an
        // ellipse of 3 by 2 units, about 4.8 seconds a lap, and the height swings between 0.4 and
        // 2.0 twice per lap because its rate is doubled.
        Transform.Position = new Vector3(MathF.Cos(t * 1.3f) * 3f, 1.2f + MathF.Sin(t * 2.6f) * 0.8f, MathF.Sin(t * 1.3f) * 2f);
    }
}
