using Engine;

// The perk choice between two levels: it takes the first card, as a player tapping through would.
public sealed partial class AutoPlay
{
    /// <summary>Perk choices it went through.</summary>
    public int PerksTaken { get; private set; }

    private bool _perksOpen;

    private bool PlayPerks(InputState input)
    {
        if (PerkWindow.instance is not { IsShown: true } perks || perks.window == null)
        {
            if (_perksOpen) PerksTaken++;
            _perksOpen = false;
            return false;
        }
        _perksOpen = true;
        if (!perks.IsArmed)
        {
            Doing = "reading the perks";
            return true;
        }
        return Tap(input, FindShown(perks.window.Transform, "PerkCard1"), "taking a perk");
    }
}
