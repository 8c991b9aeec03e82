/// <summary>What the automatic playthrough plays from the main menu.</summary>
public enum AutoPlayMode
{
    /// <summary>The selected location, then every next one, buying levels and weapons between them.</summary>
    Campaign = 0,
    /// <summary>The arena, again after every run.</summary>
    Arena = 1,
}
