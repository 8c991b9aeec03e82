/*
 * Builds three boss objects out of primitive boxes, spheres and cylinders, and lists each one's
 * name beside the method that builds it. Each builder makes a MobFrame, a root and a model, hangs
 * the visible parts on that model, and passes everything to Finish together with a callback that
 * fills in the BossBot. Finish adds the zone for summoned mobs, then has MobTemplates.Done
 * complete the object, with a wrapper that sets the common boss values before it runs the boss's
 * own callback. The fights themselves are data: Phase bundles a health share, a walking time and
 * an ordered list of attacks.
 */
using System.Numerics;
using Content.Names;
using Engine;

namespace Content.Mobs;

/// <summary>
/// The boss templates: each about twice a mob's size, its own outline, and phases built of the mob
/// kinds' attacks. Wind-ups run longer than a plain mob's and shorten a little phase by phase; the
/// last phase of each adds a move, it never removes the tells.
/// </summary>
internal static class BossTemplates
{
    private static readonly Color Bone = Color.FromHex("#f1e3c8");
    private static readonly Color Steel = Color.FromHex("#3a3f4b");
    private static readonly Color Gold = Color.FromHex("#e9c46a");
    private static readonly Color Eye = Color.FromHex("#fff3b0");

    /// <summary>
    /// The entries are method references, so creating this list builds no boss; each call of a
    /// Build delegate makes a fresh object tree. A builder passes the same BossNames constant to
    /// its MobFrame, so a new boss needs its name in both places.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<SceneObject> Build)> All { get; } = new (string, Func<SceneObject>)[]
    {
        (BossNames.Brute, Brute),
        (BossNames.Warden, Warden),
        (BossNames.Toad, Toad),
    };

    // ---- the park: charges down a lane, then leaps as well

    private static SceneObject Brute()
    {
        var f = new MobFrame(BossNames.Brute, 1.05f, 3.2f, 2.2f, Color.FromHex("#7f1d1d"), MobTemplates.HitSparks, 31, 0.5f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        // The last vector is half the height, 0.8 of 1.6, which puts the pivot at the hips and
        // lets the box rise from there. Head and arm positions are measured from that pivot: the
        // head's 1.6 is the top of the body.
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Box, new Vector3(0f, 1.4f, 0f), new Vector3(2f, 1.6f, 1.3f), f.Main, new Vector3(0f, 0.8f, 0f));
        var head = MobParts.Part(body, "Head", PrimitiveMesh.Box, new Vector3(0f, 1.6f, 0.25f), new Vector3(0.7f, 0.6f, 0.7f), Color.FromHex("#c9a58a"), new Vector3(0f, 0.3f, 0f));
        // The loop value is both the side and the multiplier that mirrors each x position: -1
        // gives ArmL and LegL, 1 gives ArmR and LegR.
        foreach (float x in new[] { -1f, 1f })
        {
            // The tilt takes the opposite sign to the side, +30 degrees at x = -1 and -30 at x =
            // 1, so both horns lean outwards.
            MobParts.Part(head, "Horn", PrimitiveMesh.Box, new Vector3(x * 0.42f, 0.55f, 0.1f), new Vector3(0.16f, 0.6f, 0.16f), Bone, new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0f, -x * 30f));
            var arm = MobParts.Part(body, x < 0 ? "ArmL" : "ArmR", PrimitiveMesh.Box, new Vector3(x * 1.2f, 1.4f, 0f), new Vector3(0.5f, 1.2f, 0.5f), Color.FromHex("#4a1414"), new Vector3(0f, -0.6f, 0f));
            MobParts.Part(arm, "Fist", PrimitiveMesh.Box, new Vector3(0f, -1.35f, 0f), new Vector3(0.75f, 0.65f, 0.75f), Bone);
            // Legs hang from the hip: pivot at 1.4 and an offset of -0.7, half the 1.4 length,
            // bring the soles to height 0. A change of length needs all three numbers changed.
            MobParts.Part(model, x < 0 ? "LegL" : "LegR", PrimitiveMesh.Box, new Vector3(x * 0.55f, 1.4f, 0f), new Vector3(0.6f, 1.4f, 0.65f), Color.FromHex("#2b0b0b"), new Vector3(0f, -0.7f, 0f));
        }
        // The core size and centre at the end of this call repeat the Body's size and its 0.8
        // offset, so resize them together.
        return Finish(root, model, f, MobTemplates.Striker, b =>
        {
            b.bossName = "Bramble Brute";
            b.parSeconds = 45f;
            b.chargeSpeed = 13f;
            b.leapHeight = 3f;
            b.phases.Add(Phase(1f, 1.4f,
                new BossAttack { move = BossMove.Charge, windUpSeconds = 1.0f, damageShare = 2.2f, reach = 9f, radius = 1.1f, recoverSeconds = 1.2f }));
            // From half health the leap joins in, and the charge winds up in 0.85 seconds instead
            // of 1 while its reach grows from 9 to 10.
            b.phases.Add(Phase(0.5f, 0.9f,
                new BossAttack { move = BossMove.Leap, windUpSeconds = 1.1f, damageShare = 2.5f, reach = 7f, radius = 2f, bulletShare = 0.7f, shots = 6, shellName = MobBulletContent.Pellet, recoverSeconds = 1f },
                new BossAttack { move = BossMove.Charge, windUpSeconds = 0.85f, damageShare = 2.2f, reach = 10f, radius = 1.1f, recoverSeconds = 1f }));
        }, new Vector3(2f, 1.6f, 1.3f), 0.8f);
    }

    // ---- the harbour: fans of bolts, bouncers called in, and a charge at the end

    private static SceneObject Warden()
    {
        var f = new MobFrame(BossNames.Warden, 1f, 3.2f, 2f, Color.FromHex("#1d3557"), MobTemplates.HitSparks, 33, 0.6f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        // Plates and cannons hang on the body that Humanoid returns, so they follow it when it
        // moves. The cannons' 90 degree turn about x lays the cylinder's 1.1 length along z,
        // pointing forward.
        var body = MobTemplates.Humanoid(model, f.Main, Gold, Color.FromHex("#457b9d"), 1.9f, 1.3f);
        foreach (float x in new[] { -1f, 1f })
            MobParts.Part(body, "Plate", PrimitiveMesh.Box, new Vector3(x * 0.75f, 1.45f, 0f), new Vector3(0.6f, 0.22f, 0.8f), Gold);
        // A cannon on each shoulder: the warden's outline from above.
        foreach (float x in new[] { -1f, 1f })
            MobParts.Part(body, "Cannon", PrimitiveMesh.Cylinder, new Vector3(x * 0.75f, 1.7f, 0.3f), new Vector3(0.32f, 1.1f, 0.32f), Steel, euler: new Vector3(90f, 0f, 0f));
        // The muzzle is a child of the root, not of the model, so animating the model's parts does
        // not shift it. It sits on the centre line between the two cannons, and must exist before
        // Finish because the callback reads its transform.
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(root.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.4f, 1.1f);
        return Finish(root, model, f, MobTemplates.Shooter, b =>
        {
            b.bossName = "Dock Warden";
            b.parSeconds = 60f;
            b.muzzle = muzzle.Transform;
            b.chargeSpeed = 12f;
            // Looked up once and used as the minion of the Summon attacks in both later phases.
            var bouncer = MobContent.Template(MobNames.Bouncer);
            b.phases.Add(Phase(1f, 1.2f,
                new BossAttack { move = BossMove.Volley, windUpSeconds = 0.9f, bulletShare = 1f, shots = 3, spreadDegrees = 30f, shellName = MobBulletContent.Bolt, recoverSeconds = 1.1f }));
            // The charge is the warden's heavy blow: a long, plain lane, and a hero of its chunk who stays in it falls.
            b.phases.Add(Phase(0.65f, 1f,
                new BossAttack { move = BossMove.Summon, windUpSeconds = 1f, radius = 2.6f, minion = bouncer, count = 2, recoverSeconds = 0.8f },
                new BossAttack { move = BossMove.Volley, windUpSeconds = 0.8f, bulletShare = 1f, shots = 5, spreadDegrees = 50f, shellName = MobBulletContent.Bolt, recoverSeconds = 1f },
                new BossAttack { move = BossMove.Charge, windUpSeconds = 1f, damageShare = 5f, reach = 11f, radius = 1.1f, recoverSeconds = 1f }));
            // The same three moves as the phase before, but opening with the charge. Charge and
            // volley each wind up 0.1 seconds sooner; the summon keeps its full second.
            b.phases.Add(Phase(0.3f, 0.7f,
                new BossAttack { move = BossMove.Charge, windUpSeconds = 0.9f, damageShare = 5f, reach = 11f, radius = 1.1f, recoverSeconds = 0.9f },
                new BossAttack { move = BossMove.Volley, windUpSeconds = 0.7f, bulletShare = 1f, shots = 5, spreadDegrees = 60f, shellName = MobBulletContent.Bolt, recoverSeconds = 0.9f },
                new BossAttack { move = BossMove.Summon, windUpSeconds = 1f, radius = 2.6f, minion = bouncer, count = 2, recoverSeconds = 0.8f }));
        });
    }

    // ---- the works: leaps with a ring of bolts, spits fans, calls in leapers

    private static SceneObject Toad()
    {
        var f = new MobFrame(BossNames.Toad, 1.2f, 2f, 0f, Color.FromHex("#2d6a4f"), MobTemplates.HitGoo, 35, 0.45f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        // No offset is given here, unlike the Brute's body, so the sphere is centred on its pivot
        // at 0.9 and parts hung on it are measured from its middle.
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Sphere, new Vector3(0f, 0.9f, 0f), new Vector3(2.6f, 1.5f, 2.4f), f.Main);
        MobParts.Part(body, "Head", PrimitiveMesh.Box, new Vector3(0f, 0.1f, 1.15f), new Vector3(1.6f, 0.2f, 0.2f), MobParts.Ink);
        foreach (float x in new[] { -0.6f, 0.6f })
            MobParts.Part(body, "Eye", PrimitiveMesh.Sphere, new Vector3(x, 0.75f, 0.6f), new Vector3(0.6f), Eye);
        // A pivot at 0.6 with an offset of half the 0.6 height brings the feet to the ground.
        foreach (float x in new[] { -1f, 1f })
            MobParts.Part(model, x < 0 ? "LegL" : "LegR", PrimitiveMesh.Box, new Vector3(x * 1.25f, 0.6f, -0.4f), new Vector3(0.45f, 0.6f, 1.1f), Color.FromHex("#1b4332"), new Vector3(0f, -0.3f, 0f));
        // Warts of rust along the back.
        foreach (var (x, z) in new[] { (-0.5f, -0.3f), (0.4f, -0.5f), (0f, 0.1f) })
            MobParts.Part(body, "Wart", PrimitiveMesh.Sphere, new Vector3(x, 0.65f, z), new Vector3(0.35f), Color.FromHex("#bc6c25"));
        // At z = 1.3 the muzzle lies just in front of the body, whose half depth is 1.2.
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(root.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 1.3f);
        // The core passed at the end is a little smaller than the visible body, 2.4 by 1.4 by 2.2
        // against 2.6 by 1.5 by 2.4.
        return Finish(root, model, f, MobTemplates.Hopper, b =>
        {
            b.bossName = "Foundry Toad";
            b.parSeconds = 60f;
            b.muzzle = muzzle.Transform;
            b.leapHeight = 3.5f;
            // A summon asks for 2 leapers, so two full summons would come to 4, one more than this
            // limit.
            b.maxMinions = 3;
            var leaper = MobContent.Template(MobNames.Leaper);
            // The Toad's phases all give 0 walking seconds, where the other bosses have between
            // 0.7 and 1.4.
            b.phases.Add(Phase(1f, 0f,
                new BossAttack { move = BossMove.Leap, windUpSeconds = 1.2f, damageShare = 1.6f, reach = 6f, radius = 2f, bulletShare = 0.5f, shots = 8, shellName = MobBulletContent.Pellet, recoverSeconds = 0.9f },
                new BossAttack { move = BossMove.Volley, windUpSeconds = 0.9f, bulletShare = 0.6f, shots = 3, spreadDegrees = 24f, shellName = MobBulletContent.Bolt, recoverSeconds = 1f }));
            // From the second phase its fans hold an even count: the line to where the hero stood runs
            // between two bolts, so one who holds still is missed and a sidestep carries into a bolt.
            b.phases.Add(Phase(0.66f, 0f,
                new BossAttack { move = BossMove.Leap, windUpSeconds = 1.1f, damageShare = 1.6f, reach = 7f, radius = 2f, bulletShare = 0.5f, shots = 10, shellName = MobBulletContent.Pellet, recoverSeconds = 0.8f },
                new BossAttack { move = BossMove.Summon, windUpSeconds = 1f, radius = 2.8f, minion = leaper, count = 2, recoverSeconds = 0.6f },
                new BossAttack { move = BossMove.Volley, windUpSeconds = 0.8f, bulletShare = 0.6f, shots = 6, spreadDegrees = 50f, shellName = MobBulletContent.Bolt, recoverSeconds = 0.9f }));
            // This phase has no summon: two leaps enclose one volley. The pellets per leap have
            // risen from 8 through 10 to 12, and the reach from 6 through 7 to 8.
            b.phases.Add(Phase(0.33f, 0f,
                new BossAttack { move = BossMove.Leap, windUpSeconds = 1f, damageShare = 1.6f, reach = 8f, radius = 2.2f, bulletShare = 0.5f, shots = 12, shellName = MobBulletContent.Pellet, recoverSeconds = 0.6f },
                new BossAttack { move = BossMove.Volley, windUpSeconds = 0.7f, bulletShare = 0.6f, shots = 6, spreadDegrees = 60f, shellName = MobBulletContent.Bolt, recoverSeconds = 0.6f },
                new BossAttack { move = BossMove.Leap, windUpSeconds = 1f, damageShare = 1.6f, reach = 8f, radius = 2.2f, bulletShare = 0.5f, shots = 12, shellName = MobBulletContent.Pellet, recoverSeconds = 0.8f }));
        }, new Vector3(2.4f, 1.4f, 2.2f), 0.2f);
    }

    // ---- helpers

    private static BossPhase Phase(float fromHealthShare, float walkSeconds, params BossAttack[] attacks)
    {
        // The share is a fraction of health, so 1 is a phase that applies from the start and 0.5
        // one from half health. The attacks keep the order in which they are passed.
        var p = new BossPhase { fromHealthShare = fromHealthShare, walkSeconds = walkSeconds };
        p.attacks.AddRange(attacks);
        return p;
    }

    /// <summary>
    /// Leaving out the last two arguments, as the Warden does, hands Done a null core size and a
    /// centre height of 0.35.
    /// </summary>
    private static SceneObject Finish(SceneObject root, SceneObject model, MobFrame f, AnimatorController controller, Action<BossBot> configure,
        Vector3? coreSize = null, float coreCentreY = 0.35f)
    {
        // The spawn zone the summons come through: it never opens by itself, so the level does not wait on it.
        var zone = new SceneObject("SummonZone");
        // Parented without keeping its world position, the zone sits at the boss's own origin and
        // travels with it.
        zone.Transform.SetParent(root.Transform, false);
        var summons = zone.AddComponent<MobsSpawnZone>(z => { z.activationType = ActivationType.None; z.showMobsSpawnParticles = true; });
        return MobTemplates.Done<BossBot>(root, model, f, controller, b =>
        {
            // These are the shared defaults; configure runs after them, so a value set by a single
            // boss wins. This wind-up belongs to the bot as a whole, while each BossAttack carries
            // its own.
            b.windUpSeconds = BaseBot.MinWindUpSeconds;
            b.summonZone = summons;
            b.canKnockBack = false;
            b.knockBackReduction = 0f;
            b.startDelay = 1.2f;
            // A narrower agent than the body: a boss must find its way through the levels' two-cell gaps.
            if (b.agent != null) b.agent.Radius = 0.7f;
            configure(b);
        }, coreSize, coreCentreY);
    }
}
