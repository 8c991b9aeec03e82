namespace Infrastructure.Ads;

/// <summary>Why an advertisement is not shown at a moment of play.</summary>
public enum SkipReason
{
    None = 0,
    FirstLocations = 2,
    FirstLevel = 3,
    ImproperDeathCount = 4,
    LoadingNotCompleted = 5,
    MaxExperienceLevel = 6,
    Cooldown = 7,
    FinalLocation = 8,
}

/// <summary>The moments a player can watch a rewarded video for.</summary>
public enum RewardedVideoPlacement
{
    None = 0,
    LocationCompletion = 1,
    LevelUpgrade = 2,
    Revival = 3,
    LocationUnlock = 4,
}
