using System.Numerics;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

/// <summary>Every kind's attack shows its wind-up for at least the kind's authored length before it hurts the hero.</summary>
public sealed class WindUpTests : MobFixture
{
    private const string Room = """
        ---
        ###########
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #....S....#
        ###########
        """;

    public static TheoryData<string, float> Kinds() => new()
    {
        // kind, how far ahead of the hero it starts (world units up the level)
        { MobNames.Zombie, 4f },
        { MobNames.ZombieBrute, 4f },
        { MobNames.Bouncer, 4f },
        { MobNames.SpikeBall, 3f },
        { MobNames.Charger, 6f },
        { MobNames.Ram, 6f },
        { MobNames.Hopper, 2f },
        { MobNames.Leaper, 2f },
        { MobNames.Gunner, 6f },
        { MobNames.GunnerElite, 6f },
        { MobNames.Mortar, 6f },
    };

    [Fact]
    public void TheTable_HoldsEveryMobKind() =>
        Assert.Equal(MobNames.All.OrderBy(n => n), Kinds().Select(row => (string)row[0]).OrderBy(n => n));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryHitOnTheHero_ComesAtLeastTheKindsWindUpAfterItsTellBegan(string kind, float ahead)
    {
        Enter(Room);
        Disarm();
        var mob = SpawnMob<BaseBot>(kind, Hero.Transform.Position + new Vector3(0f, 0f, ahead));
        Assert.InRange(mob.windUpSeconds, BaseBot.MinWindUpSeconds, 2f);
        // The spike ball bounces any way it likes; pointed at the hero, its dashes land within the test's time.
        if (mob is DashingBot dasher) dasher.moveToPlayer = true;
        float windUp = mob.WindUpSeconds;

        var hits = new List<float>();
        Hero.Damaged += (_, _, source) => { if (ReferenceEquals(source, mob)) hits.Add(Time.GameTime); };
        var tells = new List<(float Began, float Ended)>();
        bool wasTelling = false;
        var failures = new List<string>();
        for (int frame = 0; frame < 60 * 25 && hits.Count < 3; frame++)
        {
            Host.Step();
            Hero.CurrentHealth = Hero.MaxHealth;
            if (mob.IsTelling && !wasTelling) tells.Add((mob.TellStartedAt, float.NaN));
            if (!mob.IsTelling && wasTelling) tells[^1] = (tells[^1].Began, Time.GameTime);
            wasTelling = mob.IsTelling;
        }
        Assert.True(hits.Count > 0, $"{kind} never hurt the hero in 25 s; it began {tells.Count} wind-ups");
        foreach (float hit in hits)
        {
            // The last wind-up begun before the hit must have begun its whole length earlier.
            var before = tells.Where(t => t.Began <= hit).ToList();
            Assert.True(before.Count > 0, $"{kind} hurt the hero at {hit:0.000} with no wind-up before it");
            float lead = hit - before[^1].Began;
            Assert.True(lead >= windUp - 1e-4f, $"{kind} hurt the hero {lead:0.000} s into its wind-up of {windUp} s");
        }
        foreach (var (began, ended) in tells.Where(t => !float.IsNaN(t.Ended)))
            Assert.True(ended - began >= windUp - 1e-4f, $"{kind} cut a wind-up to {ended - began:0.000} s");
    }
}
