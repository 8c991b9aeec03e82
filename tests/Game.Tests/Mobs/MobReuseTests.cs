using System.Globalization;
using System.Numerics;
using System.Reflection;
using Content.Mobs;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

/// <summary>A dead mob parked by the level and released again plays as one just built.</summary>
public sealed class MobReuseTests : MobFixture
{
    public static TheoryData<string> EveryKind()
    {
        var data = new TheoryData<string>();
        foreach (var name in MobNames.All) data.Add(name);
        return data;
    }

    // Differ between two mobs standing apart, or are the reuse's own bookkeeping.
    private static readonly HashSet<string> PlaceBound = new(StringComparer.Ordinal)
    {
        "Id", "_number", "markerFollowPos",
        // The engine's own call-in bookkeeping: a part switched on in an earlier life has woken once already.
        "Awoken", "Started", "_keptAxis", "possibleNodes", "EnableCalled", "WantListed", "Listed", "PendingJoin", "<Reuses>k__BackingField", "_stateVersion", "WrittenPosition", "WrittenRotation",
        "SyncedPosition", "SyncedRotation", "NextPosition", "<NextPosition>k__BackingField", "<Destination>k__BackingField",
    };

    /// <summary>A mob wounded, pushed, winding up, flashing, then killed, ragdolled and parked.</summary>
    private BaseBot LiveAndDie(Prefab template, Vector3 at)
    {
        var bot = MobsSpawnZone.Release(template, at, showEffect: false)!;
        Host.Step(150);
        bot.Knockback(Vector3.UnitX, 300f);
        bot.ApplyDamage(1f, isCrit: false, null);
        Host.Step(3);
        bot.EnableTargetMark(true);
        bot.ApplyDamage(1e6f, isCrit: false, null);
        Assert.True(bot.IsKilled);
        Assert.True(Host.StepUntil(() => Game.MobPool.Count == 1, 600), "the dead mob was never parked");
        return bot;
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void AReusedMob_IsInEveryStateAsAFreshOneReleasedBesideIt(string name)
    {
        Enter(OpenRoom);
        Disarm();
        var template = MobContent.Template(name)!;
        var hero = Hero.Transform.Position;
        var dead = LiveAndDie(template, hero + new Vector3(0f, 0f, 5f));
        // The hero would mark the nearer of the two as its target.
        Hero.Enabled = false;

        var reused = MobsSpawnZone.Release(template, hero + new Vector3(-2.5f, 0f, 6f), showEffect: false)!;
        var fresh = MobsSpawnZone.Release(template, hero + new Vector3(2.5f, 0f, 6f), showEffect: false)!;
        Assert.Same(dead, reused);
        Assert.NotSame(dead, fresh);
        Assert.Equal(0, Game.MobPool.Count);
        Host.Step(1);

        var a = Describe(fresh);
        var b = Describe(reused);
        Assert.Equal(a.Count, b.Count);
        Assert.Empty(a.Zip(b).Where(p => p.First != p.Second).Select(p => p.First + "  <>  " + p.Second));
        Assert.Contains(reused, Game.targets);
        Assert.NotNull(reused.myHpBar);

        // And it lives on as one: it is hit, dies and is parked again.
        Host.Step(120);
        Assert.Equal(fresh.TellsBegun > 0, reused.TellsBegun > 0);
        reused.ApplyDamage(1e6f, isCrit: false, null);
        Assert.DoesNotContain(reused, Game.targets);
        Assert.True(Host.StepUntil(() => Game.MobPool.Count == 1, 600));
    }

    [Fact]
    public void ABoss_IsNeverParked()
    {
        Enter(OpenRoom);
        Disarm();
        var boss = MobsSpawnZone.Release(MobContent.Template(BossTemplates.All[0].Name)!, Hero.Transform.Position + new Vector3(0f, 0f, 6f), showEffect: false)!;
        Host.Step(5);
        boss.ApplyDamage(1e9f, isCrit: false, null);
        Host.Step(400);
        Assert.Equal(0, Game.MobPool.Count);
        Assert.True(boss.IsDestroyed || boss.SceneObject.IsDestroyed);
    }

    /// <summary>Every component of the mob's tree, each field of a plain value, its materials' colours and numbers, and every part's pose and switch.</summary>
    private static List<string> Describe(BaseBot bot)
    {
        var lines = new List<string>();
        var root = bot.Transform;
        void Walk(Transform t, string path)
        {
            if (t != root) lines.Add($"{path}: active {t.SceneObject.ActiveSelf} at {Round(t.LocalPosition)} {Round(t.LocalRotation)} {Round(t.LocalScale)}");
            foreach (var c in t.SceneObject.Components)
                for (var type = c.GetType(); type != null && type != typeof(object); type = type.BaseType)
                    foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (PlaceBound.Contains(f.Name)) continue;
                        var value = f.GetValue(c);
                        if (value is Material m) lines.Add($"{path}/{c.GetType().Name}.{f.Name}: {Describe(m)}");
                        else if (value is System.Collections.ICollection list) lines.Add($"{path}/{c.GetType().Name}.{f.Name}: {list.Count} items");
                        else if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string))
                            lines.Add($"{path}/{c.GetType().Name}.{f.Name} = {Format(value)}");
                    }
            foreach (var child in t.Children)
                Walk(child, path + "/" + child.SceneObject.Name);
        }
        Walk(root, bot.TemplateName);
        // A pooled effect under a bone is lent, not part of the mob.
        lines.RemoveAll(l => l.Contains("/Mob", StringComparison.Ordinal) && l.Contains("Hit", StringComparison.Ordinal));
        return lines;
    }

    private static string Describe(Material m)
    {
        var parts = new List<string> { Round(new Vector3(m.Color.R, m.Color.G, m.Color.B)) + " a " + Format(m.Color.A) };
        foreach (var f in typeof(Material).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.GetValue(m) is System.Collections.IDictionary d)
                foreach (System.Collections.DictionaryEntry e in d)
                    // The tell's kept top alpha, written on its first wind-up.
                    if ((string)e.Key != "_TellAlpha") parts.Add($"{e.Key}={Format(e.Value)}");
        parts.Sort(StringComparer.Ordinal);
        return string.Join(" ", parts);
    }

    private static string Format(object? v) => v switch
    {
        float f => (MathF.Round(f, 4) + 0f).ToString("0.####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        null => "null",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    private static string Round(Vector3 v) => $"({Format(v.X)}, {Format(v.Y)}, {Format(v.Z)})";
    private static string Round(Quaternion q) => $"({Format(q.X)}, {Format(q.Y)}, {Format(q.Z)}, {Format(q.W)})";
}
