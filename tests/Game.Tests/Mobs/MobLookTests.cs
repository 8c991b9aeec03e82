using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

/// <summary>What a player sees of every mob kind: its shadow, the mark while aimed at, the hit flash, the puff it dies in.</summary>
public sealed class MobLookTests : MobFixture
{
    public static TheoryData<string> Templates() => new(MobNames.All);

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryMob_CastsAShadow_IsMarkedWhileAimedAt_FlashesWhenHit_AndDiesInAPuff(string template)
    {
        Enter(OpenRoom);
        var mob = SpawnMob<BaseBot>(template, CellPoint(OpenRoom, 4, 2));
        Host.Step();

        var shadow = mob.GetComponentInChildren<ShadowDecal>();
        Assert.True(shadow is { Enabled: true, Diameter: > 0.5f }, $"{template} casts no shadow");

        // The standing hero aims at it: the ring on the floor and the chevron over its head show.
        Assert.True(Host.StepUntil(() => ReferenceEquals(Hero.currentTarget, mob), 120), $"the hero never aimed at the {template}");
        Assert.True(mob.botTargetMark is { ActiveInHierarchy: true } && mob.botAboveHeadMark is { ActiveInHierarchy: true }, $"{template} shows no target mark");

        // A hit turns its body toward white for a moment, then back.
        Disarm();
        var body = mob.meshRenderers[0];
        var colour = body.Material.Color;
        mob.ApplyDamage(1f, false, null);
        Assert.True(Host.StepUntil(() => body.Material.Color != colour, 10), $"{template} did not flash");
        Assert.True(Host.StepUntil(() => body.Material.Color == colour, 60), $"{template} stayed flashed");

        // Killed, it leaves the death puff where it stood.
        var at = mob.Transform.Position;
        mob.ApplyDamage(1e7f, false, null);
        Assert.True(Host.StepUntil(() => DeathPuffNear(at), 5 * 60), $"{template} died without a puff");
    }

    private bool DeathPuffNear(System.Numerics.Vector3 at) =>
        Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<ParticleSystem>())
            .Any(p => p.SceneObject.Name.StartsWith(BaseBot.MobDeadParticle, StringComparison.Ordinal) && p.SceneObject.ActiveInHierarchy
                      && System.Numerics.Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Z), new(at.X, at.Z)) < 4f);
}
