/// <summary>
/// The hero's character values for the run: kept per world, never stored, so a new run starts with the
/// defaults and no potions.
/// </summary>
public sealed class CharacterStorage
{
    public int currentPower = 15;
    public int currentHealth = 12;
    public int currentMana = 10;
    public int currentHpPotions;
    public int currentManaPotions;

    private static CharacterStorage State => RunLocal<CharacterStorage>.State;

    public static int CurrentPower { get => State.currentPower; set => State.currentPower = value; }
    public static int CurrentHealth { get => State.currentHealth; set => State.currentHealth = value; }
    public static int CurrentMana { get => State.currentMana; set => State.currentMana = value; }
    public static int CurrentHpPotions { get => State.currentHpPotions; set => State.currentHpPotions = Math.Max(0, value); }
    public static int CurrentManaPotions { get => State.currentManaPotions; set => State.currentManaPotions = Math.Max(0, value); }

    /// <summary>The character's own inventory: none is kept yet, so always a new empty list.</summary>
    public static List<string> GetInventoryIDs() => new();

    /// <summary>The character's skills: none is kept yet, so always a new empty list.</summary>
    public static List<string> GetSkillsIDs() => new();
}
