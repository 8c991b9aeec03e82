using Engine;

namespace Content.Player;

/// <summary>
/// The hero looks the main menu's picker offers, and the one the level's hero wears: the choice kept
/// under the picker's key. The first look is the hero's own colours.
/// </summary>
public static class HeroLooks
{
    public readonly record struct Look(string Name, Color Body, Color Limbs, Color Trim, bool Hat, bool Wide);

    public static readonly Look[] All =
    {
        new("Ranger", PlayerContent.Body, PlayerContent.Limbs, Color.FromHex("#2f6b3a"), Hat: true, Wide: false),
        new("Scout", Color.FromHex("#e9a23b"), Color.FromHex("#7a4a1c"), Color.FromHex("#3fa7d6"), Hat: false, Wide: false),
        new("Heavy", Color.FromHex("#6c757d"), Color.FromHex("#343a40"), Color.FromHex("#d98c3a"), Hat: true, Wide: true),
        new("Medic", Color.FromHex("#e8e8ee"), Color.FromHex("#c4302b"), Color.FromHex("#c4302b"), Hat: false, Wide: false),
    };

    /// <summary>The chosen look; a stored index out of range (a damaged save) is the first.</summary>
    public static Look Chosen
    {
        get
        {
            int i = Prefs.GetInt(CharacterSelector.CHOOSED_CHARACTER, 0);
            return i >= 0 && i < All.Length ? All[i] : All[0];
        }
    }
}
