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
    public const string HitSparks = "MobHit";
    public const string HitGoo = "MobHitGoo";

    private static readonly Color Bone = Color.FromHex("#f1e3c8");
    private static readonly Color Steel = Color.FromHex("#3a3f4b");
    private static readonly Color Gold = Color.FromHex("#e9c46a");
    private static readonly Color Eye = Color.FromHex("#fff3b0");

    private static AnimatorController? s_striker, s_shooter, s_hopper, s_dasher;
    private static AnimatorController Striker => s_striker ??= MobAnimations.Controller("Striker", MobAnimations.Slam(0.8f));
    private static AnimatorController Shooter => s_shooter ??= MobAnimations.Controller("Shooter", MobAnimations.Fire(0.6f));
    private static AnimatorController Hopper => s_hopper ??= MobAnimations.Controller("Hopper", MobAnimations.Squash(0.5f));
    private static AnimatorController Dasher => s_dasher ??= MobAnimations.Controller("Dasher", MobAnimations.Squash(0.4f), 0.45f);

    /// <summary>Every template by its name.</summary>
    public static IReadOnlyList<(string Name, Func<SceneObject> Build)> All { get; } = new (string, Func<SceneObject>)[]
    {
        (MobNames.Zombie, Zombie),
        (MobNames.ZombieBrute, ZombieBrute),
    };

    // ---- chasers

    private static SceneObject Zombie()
    {
        var f = new MobFrame(MobNames.Zombie, 0.4f, 1.7f, 2.4f, Color.FromHex("#d1603d"), HitSparks, 3, 1f);
        var limbs = Color.FromHex("#8c3b2a");
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        Humanoid(model, f.Main, Color.FromHex("#e9b48a"), limbs, 1f, 1f, hunch: 22f);
        return Done<ChasePlayerBot>(root, model, f, Striker, b =>
        {
            b.delayBeforeStart = 0.2f;
            b.rotationSpeed = 8f;
            b.angleToDamage = 40f;
            b.sqrDistanseToDamage = 4.5f;
        });
    }

    private static SceneObject ZombieBrute()
    {
        var f = new MobFrame(MobNames.ZombieBrute, 0.65f, 2.3f, 1.6f, Color.FromHex("#9e2a2b"), HitSparks, 5, 0.7f);
        var root = MobParts.Root(f, physicsDriven: false);
        var model = MobParts.Model(root);
        var body = MobParts.Part(model, "Body", PrimitiveMesh.Box, new Vector3(0f, 1f, 0f), new Vector3(1.2f, 1.05f, 0.8f), f.Main, new Vector3(0f, 0.5f, 0f));
        MobParts.Part(body, "Head", PrimitiveMesh.Box, new Vector3(0f, 1.05f, 0.12f), new Vector3(0.42f, 0.38f, 0.42f), Color.FromHex("#c9a58a"), new Vector3(0f, 0.19f, 0f));
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = MobParts.Part(body, "Arm" + side, PrimitiveMesh.Box, new Vector3(x * 0.72f, 0.9f, 0f), new Vector3(0.3f, 0.75f, 0.3f), Color.FromHex("#6b1d1e"), new Vector3(0f, -0.37f, 0f));
            // Fists as big as the head: the brute reads as a block with two hammers.
            MobParts.Part(arm, "Fist" + side, PrimitiveMesh.Box, new Vector3(0f, -0.85f, 0f), new Vector3(0.45f, 0.4f, 0.45f), Bone);
            MobParts.Part(model, "Leg" + side, PrimitiveMesh.Box, new Vector3(x * 0.3f, 1f, 0f), new Vector3(0.38f, 1f, 0.4f), Color.FromHex("#4a1414"), new Vector3(0f, -0.5f, 0f));
        }
        return Done<ChasePlayerBot>(root, model, f, Striker, b =>
        {
            b.delayBeforeStart = 0.5f;
            b.rotationSpeed = 5f;
            b.angleToDamage = 55f;
            b.sqrDistanseToDamage = 7f;
            b.attackAnimSpeed = 0.8f;
            b.walkAnimSpeed = 0.7f;
            b.knockBackReduction = 0.4f;
        }, new Vector3(1.2f, 1.05f, 0.8f), 0.5f);
    }

    // ---- helpers

    /// <summary>A humanoid of the rig's parts; <paramref name="hunch"/> leans the body forward (degrees).</summary>
    private static SceneObject Humanoid(SceneObject model, Color body, Color head, Color limbs, float scale, float girth, float hunch = 0f)
    {
        var b = MobParts.Part(model, "Body", PrimitiveMesh.Capsule, new Vector3(0f, 0.75f * scale, 0f),
            new Vector3(0.55f * girth, 0.36f, 0.4f * girth) * scale, body, new Vector3(0f, 0.35f * scale, 0f), new Vector3(hunch, 0f, 0f));
        MobParts.Part(b, "Head", PrimitiveMesh.Box, new Vector3(0f, 0.82f * scale, 0.05f), new Vector3(0.38f) * scale, head, new Vector3(0f, 0.16f * scale, 0f));
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            float sx = x * (0.32f * girth + 0.04f) * scale;
            // Arms reach forward: the zombie's outline.
            var arm = MobParts.Part(b, "Arm" + side, PrimitiveMesh.Box, new Vector3(sx, 0.6f * scale, 0f), new Vector3(0.14f, 0.6f, 0.14f) * scale, limbs,
                new Vector3(0f, -0.3f * scale, 0f), new Vector3(-70f, 0f, 0f));
            MobParts.Part(model, "Leg" + side, PrimitiveMesh.Box, new Vector3(x * 0.14f * girth * scale, 0.75f * scale, 0f), new Vector3(0.18f, 0.75f, 0.18f) * scale, limbs,
                new Vector3(0f, -0.37f * scale, 0f));
            _ = arm;
        }
        return b;
    }

    private static SceneObject Done<T>(SceneObject root, SceneObject model, MobFrame f, AnimatorController controller, Action<T> configure,
        Vector3? coreSize = null, float coreCentreY = 0.35f) where T : BaseBot, new()
    {
        var size = coreSize ?? new Vector3(f.Radius * 1.4f, f.Height * 0.45f, f.Radius * 1.2f);
        var parts = new List<(string, Vector3, Vector3, float)> { ("Body", size, new Vector3(0f, coreCentreY, 0f), 10f) };
        if (model.Transform.Find("Body/Head") != null) parts.Add(("Body/Head", new Vector3(f.Radius * 0.9f), new Vector3(0f, 0.15f, 0f), 3f));
        MobParts.Finish(root, model, f, controller, parts, configure);
        return root;
    }
}
