using Engine;

/// <summary>What taking a perk changes: one of the hero's buffs, or a number of the hero.</summary>
public enum PerkKind
{
    Buff = 0,
    Damage = 1,
    FireRate = 2,
    Health = 3,
    Heal = 4,
}

/// <summary>One card of the perk choice. <see cref="Buff"/> matters only for a buff perk.</summary>
public sealed record Perk(string Id, PerkKind Kind, BuffType Buff, string Title, string Description);

/// <summary>
/// The perks a cleared level can offer and how three of them are drawn. A buff is offered until it is
/// earned; the stat perks stack, each pick adding its step again; the heal is offered only to a hurt hero.
/// </summary>
public static class PerkCatalogue
{
    /// <summary>Cards in one choice.</summary>
    public const int Offered = 3;
    /// <summary>Share of the weapon's damage added per pick.</summary>
    public const float DamageStep = 0.25f;
    /// <summary>Share of the fire rate added per pick.</summary>
    public const float FireRateStep = 0.2f;
    /// <summary>Share of the hero's base hit points added per pick; the hero gains them at once too.</summary>
    public const float HealthStep = 0.3f;
    /// <summary>Share of the hero's maximum health the heal gives back.</summary>
    public const float HealShare = 0.5f;

    public static readonly IReadOnlyList<Perk> All =
    [
        new("triple", PerkKind.Buff, BuffType.TrippleShoot, "Triple shot", "Two more shots fly at 15 degrees either side."),
        new("back", PerkKind.Buff, BuffType.BackShoot, "Back shot", "One more shot flies out behind you."),
        new("pair", PerkKind.Buff, BuffType.TwoArrows, "Twin shots", "Every shot flies as a pair side by side."),
        new("pierce", PerkKind.Buff, BuffType.RightThrough, "Pierce", "Each shot passes through four more mobs."),
        new("ring", PerkKind.Buff, BuffType.DamageAround, "Blade ring", "Blades spin round you, 30 s at a time."),
        new("damage", PerkKind.Damage, default, "Sharper", $"+{Percent(DamageStep)} damage for this location."),
        new("rate", PerkKind.FireRate, default, "Quick hands", $"+{Percent(FireRateStep)} fire rate for this location."),
        new("health", PerkKind.Health, default, "Tough", $"+{Percent(HealthStep)} hit points for this location."),
        new("heal", PerkKind.Heal, default, "Patch up", $"Heal {Percent(HealShare)} of your hit points now."),
    ];

    public static Perk? Find(string id)
    {
        foreach (var perk in All)
            if (perk.Id == id) return perk;
        return null;
    }

    /// <summary>The buff perk of <paramref name="type"/>.</summary>
    public static Perk Of(BuffType type)
    {
        foreach (var perk in All)
            if (perk.Kind == PerkKind.Buff && perk.Buff == type) return perk;
        throw new ArgumentOutOfRangeException(nameof(type), type, "No perk gives this buff; add it to PerkCatalogue.All.");
    }

    /// <summary>
    /// Up to <see cref="Offered"/> different perks in the order drawn, from the current world's seeded
    /// source: every perk that can still be taken, each as likely as the others.
    /// </summary>
    public static List<Perk> Draw(Func<BuffType, bool> earned, bool hurt)
    {
        var pool = new List<Perk>();
        foreach (var perk in All)
        {
            if (perk.Kind == PerkKind.Buff && earned(perk.Buff)) continue;
            if (perk.Kind == PerkKind.Heal && !hurt) continue;
            pool.Add(perk);
        }
        int n = Math.Min(Offered, pool.Count);
        // The first n places of a partial shuffle.
        for (int i = 0; i < n; i++)
        {
            int j = Rng.Range(i, pool.Count);
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        pool.RemoveRange(n, pool.Count - n);
        return pool;
    }

    private static string Percent(float share) => $"{MathF.Round(share * 100f):0}%";
}
