using Engine;

/// <summary>
/// How the hero gains health potions: every <see cref="KillsPerPotion"/>th mob killed in a run leaves
/// one, up to <see cref="MaxStock"/> in hand. A count rather than a chance, so a long fight always pays
/// and no lucky streak fills the stock early.
/// </summary>
public sealed class PotionDrops
{
    public const int KillsPerPotion = 6;
    public const int MaxStock = 3;
    public const string GainedText = "+1 potion";
    public static readonly Color GainedColor = Color.FromHex("#ff6b8b");

    public int killsSinceLastPotion;

    private static PotionDrops State => RunLocal<PotionDrops>.State;

    /// <summary>Counts a kill; returns true when it left a potion.</summary>
    public static bool OnMobKilled(Transform? where)
    {
        var state = State;
        state.killsSinceLastPotion++;
        if (state.killsSinceLastPotion < KillsPerPotion) return false;
        // With a full hand the count waits, so the next kill after drinking one pays at once.
        if (CharacterStorage.CurrentHpPotions >= MaxStock) return false;
        state.killsSinceLastPotion = 0;
        CharacterStorage.CurrentHpPotions++;
        if (where != null) DamagePopupController.instance?.ShowText(where, GainedText, GainedColor);
        return true;
    }
}
