/// <summary>How the automatic playthrough fights: the kinds of player the difficulty is measured against.</summary>
public enum PlayerProfile
{
    /// <summary>Walks the way the mobs lead, dodges bullets, dashes and wind-ups, backs off from mobs at arm's length, drinks below 45 %.</summary>
    Expert = 0,
    /// <summary>The novice's walk and aim, and a step out of a wind-up's lane or ring once it shows.</summary>
    Average = 1,
    /// <summary>Walks at the nearest mob in short steps, stands to shoot, never dodges, drinks below 30 %.</summary>
    Novice = 2,
    /// <summary>Stays on the spawn and shoots what comes; walks only to the open exit.</summary>
    Standing = 3,
}
