/*
 * Builds a scene object for each mob kind out of primitive boxes, spheres and cylinders. Nothing
 * is built until a delegate in All is called; the builder then describes the mob in a MobFrame,
 * makes a root and a model under it, hangs the parts and passes everything to Done with a bot type
 * and a lambda of tuning values. Done finds the torso and head by the names Body and Body/Head, so
 * those names are a contract. Models face +Z with L on the negative X side. Animation controllers
 * are made on first use and shared between templates.
 */
using System.Numerics;
using Content.Names;
using Engine;

namespace Content.Mobs;

/// <summary>
/// The mob templates. Every kind has its own outline at phone size: the zombie hunches with its arms
/// out, the brute is a block with fists, the bouncer a ball, the spike ball a spiked cube, the charger
/// a low horned box, the ram a barrel with one horn, the hopper a flat dome with eyes, the leaper a
/// narrow body on long legs, the gunner carries a barrel, the elite two, the mortar a tube on a drum.
/// </summary>
internal static class MobTemplates
{
    /// <summary>
    /// Hit effect names that a MobFrame carries: the Bouncer and the Hopper take the goo, the other
    /// templates the sparks.
    /// </summary>
    public const string HitSparks = "MobHit";
    public const string HitGoo = "MobHitGoo";

    private static readonly Color Bone = Color.FromHex("#f1e3c8");
    private static readonly Color Steel = Color.FromHex("#3a3f4b");
    private static readonly Color Gold = Color.FromHex("#e9c46a");
    private static readonly Color Eye = Color.FromHex("#fff3b0");

    /// <summary>
    /// Caches behind the four properties below, filled on first read. The zombies share the
    /// striker, the gunners and the mortar the shooter, the two jumpers the hopper, and the four
    /// dashing kinds the dasher, so a change to one controller reaches its whole family.
    /// LazyInitializer publishes a single instance, though racing threads may each run the factory.
    /// </summary>
    private static AnimatorController? s_striker, s_shooter, s_hopper, s_dasher;
    /// <summary>
    /// Given both to the Slam clip and to SlamSpeed, so the playback speed is worked out from the
    /// length the clip was really built with.
    /// </summary>
    private const float SlamSeconds = 0.8f;
    internal static AnimatorController Striker => LazyInitializer.EnsureInitialized(ref s_striker, () => MobAnimations.Controller("Striker", MobAnimations.Slam(SlamSeconds)));
    internal static AnimatorController Shooter => LazyInitializer.EnsureInitialized(ref s_shooter, () => MobAnimations.Controller("Shooter", MobAnimations.Fire(0.6f)));
    /// <summary>
    /// The property holds the name Hopper, which is why the mob's builder is HopperMob: a class
    /// cannot have a property and a method of one name.
    /// </summary>
    internal static AnimatorController Hopper => LazyInitializer.EnsureInitialized(ref s_hopper, () => MobAnimations.Controller("Hopper", MobAnimations.Squash(0.5f)));
    private static AnimatorController Dasher => LazyInitializer.EnsureInitialized(ref s_dasher, () => MobAnimations.Controller("Dasher", MobAnimations.Squash(0.4f), 0.45f));

    /// <summary>Every template by its name.</summary>
    public static IReadOnlyList<(string Name, Func<SceneObject> Build)> All { get; } = new (string, Func<SceneObject>)[]
    {
        (MobNames.Zombie, Zombie),
        (MobNames.ZombieBrute, ZombieBrute),
        (MobNames.Bouncer, Bouncer),
        (MobNames.SpikeBall, SpikeBall),
        (MobNames.Charger, Charger),
        (MobNames.Ram, Ram),
        (MobNames.Hopper, HopperMob),
        (MobNames.Leaper, Leaper),
        (MobNames.Gunner, Gunner),
        (MobNames.GunnerElite, GunnerElite),
        (MobNames.Mortar, Mortar),
    };

    // ---- chasers

    private static SceneObject Zombie()
    {
        var f = new MobFrame(MobNames.Zombie, 0.4f, 1.7f, 2.4f, Color.FromHex("#9c6644"), HitSparks, 3, 1f);
        var limbs = Color.FromHex("#5e3b24");
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        // The 22 degree lean carries the arms with it, so their own -70 nets -48: they reach
        // forward and down, 48 degrees from hanging. A deeper hunch therefore also lowers the
        // arms.
        Humanoid(model, f.Main, Color.FromHex("#e9b48a"), limbs, 1f, 1f, hunch: 22f, armsOut: true);
        return Done<ChasePlayerBot>(root, model, f, Striker, b =>
        {
            b.delayBeforeStart = 0.2f;
            b.windUpSeconds = 0.5f;
            // Reads windUpSeconds back from the bot, so it must stay below that assignment; above
            // it, the speed would be worked out from the value the bot started with.
            b.attackAnimSpeed = MobAnimations.SlamSpeed(SlamSeconds, b.windUpSeconds);
            b.rotationSpeed = 8f;
            b.angleToDamage = 40f;
            // A squared distance: 4.5 is a reach of about 2.1 units, and the brute's 7 about 2.6.
            // Doubling the reach means four times the value.
            b.sqrDistanseToDamage = 4.5f;
        });
    }

    private static SceneObject ZombieBrute()
    {
        var f = new MobFrame(MobNames.ZombieBrute, 0.65f, 2.3f, 1.6f, Color.FromHex("#9e2a2b"), HitSparks, 5, 0.7f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        // The last vector shifts the box up by about half its height, so the torso turns about its
        // foot at the hips, y = 1, where the legs also begin.
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Box, new Vector3(0f, 1f, 0f), new Vector3(1.2f, 1.05f, 0.8f), f.Main, new Vector3(0f, 0.5f, 0f));
        MobParts.Part(body, "Head", PrimitiveMesh.Box, new Vector3(0f, 1.05f, 0.12f), new Vector3(0.42f, 0.38f, 0.42f), Color.FromHex("#c9a58a"), new Vector3(0f, 0.19f, 0f));
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The arm hangs 0.75 down from the shoulder. The fist, centred at 0.85 and 0.4 high,
            // spans 0.65 to 1.05, so it overlaps the arm's end by 0.1 and no gap shows between
            // them.
            var arm = MobParts.Part(body, "Arm" + side, PrimitiveMesh.Box, new Vector3(x * 0.72f, 0.9f, 0f), new Vector3(0.3f, 0.75f, 0.3f), Color.FromHex("#6b1d1e"), new Vector3(0f, -0.37f, 0f));
            // Fists as big as the head: the brute reads as a block with two hammers.
            MobParts.Part(arm, "Fist" + side, PrimitiveMesh.Box, new Vector3(0f, -0.85f, 0f), new Vector3(0.45f, 0.4f, 0.45f), Bone);
            MobParts.Part(model, "Leg" + side, PrimitiveMesh.Box, new Vector3(x * 0.3f, 1f, 0f), new Vector3(0.38f, 1f, 0.4f), Color.FromHex("#4a1414"), new Vector3(0f, -0.5f, 0f));
        }
        // Passes its own core size, since the one derived from the frame would be 0.65 * 1.4 =
        // 0.91 wide against a torso of 1.2. The size repeats Body's, and the 0.5 repeats Body's
        // upward shift; change them together.
        return Done<ChasePlayerBot>(root, model, f, Striker, b =>
        {
            b.delayBeforeStart = 0.5f;
            b.rotationSpeed = 5f;
            b.angleToDamage = 55f;
            b.sqrDistanseToDamage = 7f;
            // Slow and heavy: the longest raised fists of the strikers.
            b.windUpSeconds = 0.7f;
            // Must follow the windUpSeconds line above, which it reads.
            b.attackAnimSpeed = MobAnimations.SlamSpeed(SlamSeconds, b.windUpSeconds);
            b.walkAnimSpeed = 0.7f;
            b.knockBackReduction = 0.4f;
        }, new Vector3(1.2f, 1.05f, 0.8f), 0.5f);
    }

    // ---- dashers: moved by physics alone

    private static SceneObject Bouncer()
    {
        // The zero goes with physicsDriven: true on the next line. The four templates that physics
        // moves have zero here, and the others a positive value with physicsDriven: false.
        var f = new MobFrame(MobNames.Bouncer, 0.55f, 1.1f, 0f, Color.FromHex("#ffd166"), HitGoo, 7, 1.4f);
        var root = MobParts.Root(f, physicsDriven: true);
        var model = MobParts.Model(root);
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f), f.Main);
        // A dark band across the face, named Head so that Done picks it up. Its front is at z =
        // 0.5 + 0.06 = 0.56, and the eyes reach 0.58, so they stand just proud of it instead of
        // sinking in.
        MobParts.Part(body, "Head", PrimitiveMesh.Box, new Vector3(0f, 0.15f, 0.5f), new Vector3(0.6f, 0.2f, 0.12f), MobParts.Ink);
        foreach (float x in new[] { -0.17f, 0.17f })
            MobParts.Part(body, "Eye", PrimitiveMesh.Box, new Vector3(x, 0.17f, 0.56f), new Vector3(0.12f, 0.12f, 0.04f), Eye);
        return Done<DashingBot>(root, model, f, Dasher, b =>
        {
            b.dashPower = 420f;
            b.maxDashDistance = 6f;
            b.dashDelay = 0.9f;
            b.windUpSeconds = 0.5f;
            b.startDelay = 1.5f;
            b.mobRotationSpeed = 10f;
            b.moveToPlayer = true;
        }, new Vector3(0.9f), 0f);
    }

    private static SceneObject SpikeBall()
    {
        var f = new MobFrame(MobNames.SpikeBall, 0.5f, 1f, 0f, Color.FromHex("#e63946"), HitSparks, 9, 1.2f);
        var root = MobParts.Root(f, physicsDriven: true);
        var model = MobParts.Model(root);
        // A cube on its corner with six white spikes: a star, never a ball.
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Box, new Vector3(0f, 0.6f, 0f), new Vector3(0.75f), f.Main, euler: new Vector3(35f, 45f, 0f));
        // One spike per face, stretched along its own axis: for either X direction the size is
        // (0.46, 0.16, 0.16). Abs is needed because -X would otherwise give 0.16 - 0.3, a negative
        // width. Each spans 0.27 to 0.73 from the centre, rooted inside a cube whose faces are at
        // 0.375.
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            MobParts.Part(body, "Spike", PrimitiveMesh.Box, dir * 0.5f, new Vector3(0.16f) + Abs(dir) * 0.3f, Bone);
        return Done<DashingBot>(root, model, f, Dasher, b =>
        {
            b.dashPower = 560f;
            b.maxDashDistance = 9f;
            b.dashDelay = 1.3f;
            b.windUpSeconds = 0.6f;
            b.laneHalfWidth = 0.55f;
            b.startDelay = 2f;
            b.mobRotationSpeed = 4f;
            // It bounces anywhere, and mostly off the walls.
            b.moveToPlayer = false;
        }, new Vector3(0.8f), 0f);
    }

    // ---- fly-dashers: walk up, dash when the hero is in line

    private static SceneObject Charger()
    {
        var f = new MobFrame(MobNames.Charger, 0.5f, 1.3f, 2.6f, Color.FromHex("#5c677d"), HitSparks, 11, 0.9f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Box, new Vector3(0f, 0.55f, 0f), new Vector3(0.8f, 0.6f, 1.2f), f.Main, new Vector3(0f, 0.3f, 0f));
        var head = MobParts.Part(body, "Head", PrimitiveMesh.Box, new Vector3(0f, 0.45f, 0.6f), new Vector3(0.5f, 0.45f, 0.4f), Color.FromHex("#3d4556"));
        // x is the side and also the sign that mirrors it: at 1 the horn sits on the right and
        // yaws 25 degrees outward, at -1 it does the same on the left. The -20 pitch lifts the
        // tips.
        foreach (float x in new[] { -1f, 1f })
        {
            // Two horns swept forward: the charger's outline.
            MobParts.Part(head, "Horn", PrimitiveMesh.Box, new Vector3(x * 0.3f, 0.18f, 0.15f), new Vector3(0.1f, 0.1f, 0.5f), Bone, euler: new Vector3(-20f, x * 25f, 0f));
            MobParts.Part(model, "Leg" + (x < 0 ? "L" : "R"), PrimitiveMesh.Box, new Vector3(x * 0.28f, 0.55f, 0f), new Vector3(0.2f, 0.55f, 0.25f), MobParts.Ink, new Vector3(0f, -0.27f, 0f));
        }
        // Hung on the root and not on the model, so a pose that moves or squashes the model's
        // parts leaves the ray's start one unit above the root.
        var ray = new SceneObject("RayStart");
        ray.Transform.SetParent(root.Transform, false);
        ray.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return Done<FlyDashingBot>(root, model, f, Dasher, b =>
        {
            b.dashPower = 800f;
            b.maxDashDistance = 7f;
            b.dashDelay = 0.6f;
            b.windUpSeconds = 0.6f;
            b.afterDashDelay = 3f;
            b.delayBeforeStart = 1f;
            b.rayStartPoint = ray.Transform;
        }, new Vector3(0.8f, 0.6f, 1.2f), 0.3f);
    }

    private static SceneObject Ram()
    {
        var f = new MobFrame(MobNames.Ram, 0.7f, 1.6f, 1.8f, Color.FromHex("#495057"), HitSparks, 13, 0.65f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        // A barrel lying along its way, one long horn ahead.
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 1.5f, 1.2f), f.Main, euler: new Vector3(90f, 0f, 0f));
        // The 90 degree turn points the barrel's own Y axis forward, so children are placed ahead
        // by Y, not Z. The barrel ends at 0.75, the head spans 0.65 to 0.95, and the horn starts
        // there and runs to 1.75.
        MobParts.Part(body, "Head", PrimitiveMesh.Box, new Vector3(0f, 0.8f, 0f), new Vector3(0.7f, 0.3f, 0.7f), Color.FromHex("#2b2f33"));
        MobParts.Part(body, "Horn", PrimitiveMesh.Box, new Vector3(0f, 1.35f, 0.1f), new Vector3(0.18f, 0.8f, 0.18f), Bone);
        foreach (float x in new[] { -1f, 1f })
            MobParts.Part(model, "Leg" + (x < 0 ? "L" : "R"), PrimitiveMesh.Box, new Vector3(x * 0.4f, 0.45f, 0f), new Vector3(0.28f, 0.45f, 0.3f), MobParts.Ink, new Vector3(0f, -0.22f, 0f));
        var ray = new SceneObject("RayStart");
        ray.Transform.SetParent(root.Transform, false);
        ray.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return Done<FlyDashingBot>(root, model, f, Dasher, b =>
        {
            b.dashPower = 1000f;
            b.maxDashDistance = 10f;
            b.dashDelay = 1.1f;
            b.windUpSeconds = 0.9f;
            // A little wider than the frame's radius of 0.7, as the spike ball's 0.55 is against
            // 0.5; look at both when resizing the mob.
            b.laneHalfWidth = 0.8f;
            b.afterDashDelay = 4f;
            b.delayBeforeStart = 1.5f;
            b.rayStartPoint = ray.Transform;
            b.knockBackReduction = 0.3f;
        }, new Vector3(1.1f, 1.1f, 1.4f), 0f);
    }

    // ---- jumpers: cell to cell over the grid, a volley on each landing

    private static SceneObject HopperMob()
    {
        var f = new MobFrame(MobNames.Hopper, 0.55f, 0.9f, 0f, Color.FromHex("#ff8fab"), HitGoo, 15, 1.3f);
        var root = MobParts.Root(f, physicsDriven: true);
        var model = MobParts.Model(root);
        // A flat dome with two big eyes on top: a frog.
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Sphere, new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 0.65f, 1.1f), f.Main);
        MobParts.Part(body, "Head", PrimitiveMesh.Box, new Vector3(0f, 0.05f, 0.5f), new Vector3(0.7f, 0.1f, 0.1f), MobParts.Ink);
        foreach (float x in new[] { -0.28f, 0.28f })
            MobParts.Part(body, "Eye", PrimitiveMesh.Box, new Vector3(x, 0.35f, 0.25f), new Vector3(0.28f), Eye);
        foreach (float x in new[] { -1f, 1f })
            MobParts.Part(model, "Leg" + (x < 0 ? "L" : "R"), PrimitiveMesh.Box, new Vector3(x * 0.55f, 0.3f, -0.2f), new Vector3(0.2f, 0.3f, 0.5f), Color.FromHex("#c9184a"), new Vector3(0f, -0.15f, 0f));
        // Four points a quarter turn apart, so a volley leaves in a cross relative to the way the
        // mob faces.
        var spawns = Muzzles(root, 0.6f, 0.5f, 0f, 90f, 180f, 270f);
        return Done<JumpingBot>(root, model, f, Hopper, b =>
        {
            b.jumpCellsDistance = 1;
            b.jumpCurve = Arc(1.8f);
            b.windUpSeconds = 0.9f;
            b.landingRadius = 1.1f;
            b.shellName = MobBulletContent.Pellet;
            b.bulletSpawnPoints.AddRange(spawns);
        }, new Vector3(1f, 0.6f, 1f), 0f);
    }

    private static SceneObject Leaper()
    {
        var f = new MobFrame(MobNames.Leaper, 0.4f, 1.9f, 0f, Color.FromHex("#c9184a"), HitSparks, 17, 1.1f);
        var root = MobParts.Root(f, physicsDriven: true);
        var model = MobParts.Model(root);
        // A narrow body high on two long legs.
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Box, new Vector3(0f, 1.2f, 0f), new Vector3(0.45f, 0.55f, 0.35f), f.Main, new Vector3(0f, 0.27f, 0f));
        MobParts.Part(body, "Head", PrimitiveMesh.Box, new Vector3(0f, 0.65f, 0.05f), new Vector3(0.32f, 0.2f, 0.5f), MobParts.Ink, new Vector3(0f, 0f, 0.1f));
        // The 12 degree roll takes the sign of x, so the feet splay outward from the hips: 1.2 *
        // sin 12 is about 0.25, which puts each foot about 0.45 from the middle.
        foreach (float x in new[] { -1f, 1f })
            MobParts.Part(model, "Leg" + (x < 0 ? "L" : "R"), PrimitiveMesh.Box, new Vector3(x * 0.2f, 1.2f, 0f), new Vector3(0.12f, 1.2f, 0.12f), Color.FromHex("#590d22"), new Vector3(0f, -0.6f, 0f),
                new Vector3(0f, 0f, x * 12f));
        // Eight points 45 degrees apart make a full ring, twice as dense as the hopper's cross.
        // The height of 1.4 lies within the raised torso, which spans 1.2 to 1.75.
        var spawns = Muzzles(root, 1.4f, 0.35f, 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f);
        return Done<JumpingBot>(root, model, f, Hopper, b =>
        {
            b.jumpCellsDistance = 2;
            b.jumpCurve = Arc(3.2f);
            b.windUpSeconds = 1.1f;
            b.landingRadius = 1.3f;
            b.jumpTimeMin = 1.1f;
            b.jumpTimeMax = 1.3f;
            b.jumpingDelayMin = 1.6f;
            b.jumpingDelayMax = 2.6f;
            b.shellName = MobBulletContent.Bolt;
            b.bulletSpawnPoints.AddRange(spawns);
        }, new Vector3(0.45f, 0.6f, 0.4f), 0.27f);
    }

    // ---- shooters

    private static SceneObject Gunner()
    {
        var f = new MobFrame(MobNames.Gunner, 0.4f, 1.7f, 2f, Color.FromHex("#f77f00"), HitSparks, 19, 1f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        // Humanoid returns the torso, not the model, because Barrel looks for the arm among the
        // torso's direct children.
        var body = Humanoid(model, f.Main, Color.FromHex("#f4d3b5"), Color.FromHex("#8a3b28"), 1f, 1f);
        var barrel = Barrel(body, "ArmR", 0.7f, Steel);
        // The barrel is 0.7 long, so 0.75 puts the muzzle 0.05 beyond its tip; the elite keeps the
        // same margin with 0.8 and 0.85. Change the length and this distance together.
        var muzzle = Muzzle(barrel, 0.75f);
        return Done<ShootingBot>(root, model, f, Shooter, b =>
        {
            b.shellName = MobBulletContent.Bolt;
            b.bulletSpawnPoints.Add(muzzle);
            b.walkChance = 40;
            b.moveToPlayer = true;
            b.rotationSpeed = 6f;
            b.shootingDelayMin = 1.2f;
            b.shootingDelayMax = 2.4f;
            b.windUpSeconds = 0.5f;
            b.delayBeforeStart = 0.5f;
        });
    }

    private static SceneObject GunnerElite()
    {
        var f = new MobFrame(MobNames.GunnerElite, 0.5f, 2f, 1.8f, Color.FromHex("#6d597a"), HitSparks, 21, 0.85f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        // Gold fills the head slot, to match the plates and barrels. Scale enlarges every measure
        // while girth widens only the body: the torso is 0.55 * 1.25 * 1.15, about 0.79 wide, but
        // 0.7 * 1.15, about 0.8 high.
        var body = Humanoid(model, f.Main, Gold, Color.FromHex("#355070"), 1.15f, 1.25f);
        // Shoulder plates and a barrel in each hand.
        foreach (float x in new[] { -1f, 1f })
            MobParts.Part(body, "Plate", PrimitiveMesh.Box, new Vector3(x * 0.42f, 0.75f, 0f), new Vector3(0.3f, 0.12f, 0.42f), Gold);
        var left = Muzzle(Barrel(body, "ArmL", 0.8f, Gold), 0.85f);
        var right = Muzzle(Barrel(body, "ArmR", 0.8f, Gold), 0.85f);
        return Done<ShootingBot>(root, model, f, Shooter, b =>
        {
            b.shellName = MobBulletContent.FastBolt;
            b.bulletSpawnPoints.Add(left);
            b.bulletSpawnPoints.Add(right);
            b.alwaysWalk = true;
            b.shootChance = 70;
            b.moveToPlayer = true;
            b.walkRange = 4f;
            b.delayAfterWalk = 0.6f;
            b.rotationSpeed = 8f;
            b.shootingDelayMin = 0.8f;
            b.shootingDelayMax = 1.5f;
            // Fast bolts, so a short aim; still long enough to step out of the line.
            b.windUpSeconds = 0.4f;
            b.correctWorldRotaion = true;
            b.knockBackReduction = 0.6f;
        });
    }

    private static SceneObject Mortar()
    {
        var f = new MobFrame(MobNames.Mortar, 0.6f, 1.3f, 1.2f, Color.FromHex("#a44a3f"), HitSparks, 23, 0.75f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        // A squat drum with a fat tube raised to the sky.
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 0.7f, 1.2f), f.Main);
        // The tube is named Head so that Done finds it as Body/Head and adds its part entry, as it
        // does for a real head.
        var tube = MobParts.Part(body, "Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.55f, 0.1f), new Vector3(0.42f, 0.9f, 0.42f), Steel,
            new Vector3(0f, 0.45f, 0f), new Vector3(35f, 0f, 0f));
        MobParts.Part(tube, "Rim", PrimitiveMesh.Cylinder, new Vector3(0f, 0.92f, 0f), new Vector3(0.52f, 0.12f, 0.52f), Gold);
        // Fixed to the root near the tube's mouth and not parented to the tube, whose 35 degree
        // tilt it would inherit. The rim works out at a height of about 0.9 + 0.92 * cos 35 = 1.65
        // and 0.1 + 0.92 * sin 35 = 0.63 ahead, so move this point when the tube changes.
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(root.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.6f);
        return Done<ShootingBot>(root, model, f, Shooter, b =>
        {
            b.shellName = MobBulletContent.Shell;
            b.bulletSpawnPoints.Add(muzzle.Transform);
            b.walkChance = 15;
            b.moveToPlayer = false;
            b.walkRangeMin = 2f;
            b.rotationSpeed = 3f;
            b.shootingDelayMin = 2f;
            b.shootingDelayMax = 3.2f;
            b.windUpSeconds = 0.7f;
            b.delayBeforeStart = 1f;
            b.knockBackReduction = 0.5f;
        }, new Vector3(1.1f, 0.7f, 1.1f), 0f);
    }

    // ---- helpers

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// A jump's height over normalised time, shaped as the parabola 4h * t * (1 - t): zero at both
    /// ends, h at the middle, with end slopes of 4h and -4h. For the hopper's 1.8 the slopes are
    /// 7.2 and -7.2. Other slopes would flatten or overshoot the arc.
    /// </summary>
    private static AnimationCurve Arc(float height) =>
        new(new Keyframe(0f, 0f, 4f * height, 4f * height), new Keyframe(0.5f, height, 0f, 0f), new Keyframe(1f, 0f, -4f * height, -4f * height));

    /// <summary>A gun barrel held forward in the named arm.</summary>
    private static SceneObject Barrel(SceneObject body, string arm, float length, Color colour)
    {
        // The arm must be a direct child with the exact name Humanoid gives it, ArmL or ArmR; a
        // missing one ends in a null reference here.
        var a = body.Transform.Find(arm)!.SceneObject;
        return MobParts.Part(a, "Barrel", PrimitiveMesh.Box, new Vector3(0f, -0.55f, 0f), new Vector3(0.14f, length, 0.14f), colour, new Vector3(0f, -length * 0.5f, 0f));
    }

    /// <summary>A muzzle point at the barrel's end; bullets leave along its forward, which the aim keeps level.</summary>
    private static Transform Muzzle(SceneObject barrel, float along)
    {
        // A child of the barrel, so it follows the arm as it is raised. The offset is negative
        // because the barrel, like the arm, extends down its own Y axis.
        var m = new SceneObject("Muzzle");
        m.Transform.SetParent(barrel.Transform, false);
        m.Transform.LocalPosition = new Vector3(0f, -along, 0f);
        m.AddComponent<LevelForward>();
        return m.Transform;
    }

    /// <summary>Spawn points around the mob at <paramref name="height"/>, pointing outward at the given yaws.</summary>
    private static List<Transform> Muzzles(SceneObject root, float height, float radius, params float[] yaws)
    {
        var list = new List<Transform>();
        foreach (float yaw in yaws)
        {
            var m = new SceneObject("Muzzle");
            m.Transform.SetParent(root.Transform, false);
            var q = MathUtil.FromEuler(0f, yaw, 0f);
            // One rotation serves both position and facing, so each point looks straight away from
            // the mob. With radius 0.5, yaw 0 gives z = 0.5 and yaw 90 gives x = 0.5; the height
            // is untouched by a yaw.
            m.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, height, radius), q);
            m.Transform.LocalRotation = q;
            list.Add(m.Transform);
        }
        return list;
    }

    /// <summary>A humanoid of the rig's parts; <paramref name="hunch"/> leans the body forward (degrees).</summary>
    internal static SceneObject Humanoid(SceneObject model, Color body, Color head, Color limbs, float scale, float girth, float hunch = 0f, bool armsOut = false)
    {
        // A box torso: round parts cost many times more to draw, and a crowd is mostly torsos.
        var b = MobParts.Part(model, "Body", PrimitiveMesh.Box, new Vector3(0f, 0.75f * scale, 0f),
            new Vector3(0.55f * girth, 0.7f, 0.38f * girth) * scale, body, new Vector3(0f, 0.35f * scale, 0f), new Vector3(hunch, 0f, 0f));
        // Parented to the torso, so the head follows the hunch. Its pivot is 0.82 up a torso 0.7
        // high, which leaves a short gap for a neck at the middle.
        MobParts.Part(b, "Head", PrimitiveMesh.Box, new Vector3(0f, 0.82f * scale, 0.05f), new Vector3(0.38f) * scale, head, new Vector3(0f, 0.16f * scale, 0f));
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            // Keeps the arms outside the torso as girth grows. At scale and girth 1 the arm's
            // centre is at 0.36 and its inner face at 0.29, just clear of the torso's side at
            // 0.275.
            float sx = x * (0.32f * girth + 0.04f) * scale;
            // Arms held out ahead are the zombie's outline; a shooter's hang and its aim raises them.
            var arm = MobParts.Part(b, "Arm" + side, PrimitiveMesh.Box, new Vector3(sx, 0.6f * scale, 0f), new Vector3(0.14f, 0.6f, 0.14f) * scale, limbs,
                new Vector3(0f, -0.3f * scale, 0f), armsOut ? new Vector3(-70f, 0f, 0f) : default);
            // Legs hang on the model, not on the torso, so they stay upright under a hunch. The
            // hip height equals the leg length, 0.75 * scale, which brings the feet to the floor
            // at any scale.
            MobParts.Part(model, "Leg" + side, PrimitiveMesh.Box, new Vector3(x * 0.14f * girth * scale, 0.75f * scale, 0f), new Vector3(0.18f, 0.75f, 0.18f) * scale, limbs,
                new Vector3(0f, -0.37f * scale, 0f));
            _ = arm;
        }
        return b;
    }

    /// <summary>
    /// The last step of a builder, to be called once the model's parts are in place: it looks the
    /// head up and hands the model on for recolouring and finishing, so a part added later would
    /// miss both.
    /// </summary>
    internal static SceneObject Done<T>(SceneObject root, SceneObject model, MobFrame f, AnimatorController controller, Action<T> configure,
        Vector3? coreSize = null, float coreCentreY = 0.35f) where T : BaseBot, new()
    {
        // The fallback suits a humanoid: the zombie's radius of 0.4 and height of 1.7 give 0.56 by
        // 0.765 by 0.48, near its torso of 0.55 by 0.7 by 0.38. Other shapes pass their own size.
        var size = coreSize ?? new Vector3(f.Radius * 1.4f, f.Height * 0.45f, f.Radius * 1.2f);
        // coreCentreY is measured from Body's pivot. It is 0 where the mesh is centred on the
        // pivot and about half the height where the mesh stands on it; the default of 0.35 is a
        // humanoid's at scale 1.
        var parts = new List<(string, Vector3, Vector3, float)> { ("Body", size, new Vector3(0f, coreCentreY, 0f), 10f) };
        // A model without a head directly under Body simply gets no second entry. The size here
        // comes from the frame's radius, not from the head's mesh.
        if (model.Transform.Find("Body/Head") != null) parts.Add(("Body/Head", new Vector3(f.Radius * 0.9f), new Vector3(0f, 0.15f, 0f), 3f));
        Levels.SightPalette.Recolour(model, Levels.SightPalette.Mob);
        MobParts.Finish(root, model, f, controller, parts, configure);
        return root;
    }
}
