/// <summary>
/// The perks taken in the location being played, kept for the run until the location is entered again
/// or left for the menu. The hero of every level reads its numbers here (damage, fire rate, hit
/// points) and gets the earned buffs that the player has not switched off.
/// </summary>
public static class LocationPerks
{
    private sealed class State
    {
        public readonly List<Perk> Taken = new();
        // Earned buffs the player switched off: they stay off in the levels that follow.
        public readonly HashSet<BuffType> SwitchedOff = new();
        public bool FreeBuffs;
    }

    private static State S => RunLocal<State>.State;

    public static IReadOnlyList<Perk> Taken => S.Taken;

    /// <summary>
    /// Set by the debug scenes: every buff button switches freely, earned or not. Honoured in Debug
    /// builds only; a location's reset leaves it as it is.
    /// </summary>
    public static bool FreeBuffs { get => S.FreeBuffs; set => S.FreeBuffs = value; }

    public static int Count(PerkKind kind)
    {
        int n = 0;
        foreach (var perk in S.Taken)
            if (perk.Kind == kind) n++;
        return n;
    }

    public static bool HasEarned(BuffType type)
    {
        foreach (var perk in S.Taken)
            if (perk.Kind == PerkKind.Buff && perk.Buff == type) return true;
        return false;
    }

    public static float DamageFactor => 1f + PerkCatalogue.DamageStep * Count(PerkKind.Damage);
    public static float FireRateFactor => 1f + PerkCatalogue.FireRateStep * Count(PerkKind.FireRate);
    public static float HealthFactor => 1f + PerkCatalogue.HealthStep * Count(PerkKind.Health);

    /// <summary>Forgets every perk of the location (a location entered, the menu opened).</summary>
    public static void Reset()
    {
        S.Taken.Clear();
        S.SwitchedOff.Clear();
    }

    /// <summary>May the buff's button switch it on now? Switching off is always allowed.</summary>
    public static bool MaySwitchOn(BuffType type) =>
        BuffRule.MaySwitchOn(HasEarned(type), S.FreeBuffs, GlobalGameController.IsDevelopmentBuild);

    /// <summary>Takes <paramref name="perk"/> for the rest of the location: applied to the hero at once and recorded.</summary>
    public static void Take(Perk perk, PlayerController? hero)
    {
        S.Taken.Add(perk);
        switch (perk.Kind)
        {
            case PerkKind.Buff:
                S.SwitchedOff.Remove(perk.Buff);
                if (hero != null && !hero.IsKilled) BuffButton.SetFlag(hero, perk.Buff, true);
                break;
            case PerkKind.Health:
                hero?.GainHealth(hero.BaseMaxHealth * PerkCatalogue.HealthStep);
                break;
            case PerkKind.Heal:
                if (hero != null) hero.PickUpHealthPack((int)MathF.Ceiling(hero.MaxHealth * PerkCatalogue.HealShare));
                break;
        }
        AnalyticsEvents.RecordPerkTaken(perk.Id);
    }

    /// <summary>The player's button switched an earned buff; the next levels keep that choice.</summary>
    public static void NoteSwitched(BuffType type, bool on)
    {
        if (on) S.SwitchedOff.Remove(type);
        else S.SwitchedOff.Add(type);
    }

    /// <summary>Switches on the earned buffs the player has not switched off (a level's new hero, a revived one).</summary>
    public static void ApplyBuffsTo(PlayerController hero)
    {
        foreach (var perk in S.Taken)
            if (perk.Kind == PerkKind.Buff && !S.SwitchedOff.Contains(perk.Buff)) BuffButton.SetFlag(hero, perk.Buff, true);
    }
}

/// <summary>When a buff button may switch its buff on.</summary>
public static class BuffRule
{
    /// <summary>
    /// Earned in this location; or, in a Debug build only, in a scene that hands the buffs out
    /// (<paramref name="freeToggles"/>). A Release build never switches on a buff that was not earned.
    /// </summary>
    public static bool MaySwitchOn(bool earned, bool freeToggles, bool debugBuild) => earned || (freeToggles && debugBuild);
}
