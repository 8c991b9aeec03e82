using Engine;

/// <summary>One location as one profile played it.</summary>
public sealed class LocationPlay
{
    public int Location { get; init; }
    /// <summary>The 0-based chunk of the world map that holds it.</summary>
    public int Chunk { get; init; }
    /// <summary>Deaths of the profile itself (not of the expert who took over after a wall).</summary>
    public int Deaths { get; set; }
    /// <summary>Seconds from entering its first level to its reward, retries and menus between them included.</summary>
    public float Seconds { get; set; }
    /// <summary>The profile gave up here (<see cref="CampaignCurve.DeathsToWall"/> deaths, or a level that would not end) and the expert finished it.</summary>
    public bool Walled { get; set; }
    /// <summary>The hero's level and weapon when the profile first entered it.</summary>
    public int PlayerLevel { get; init; }
    public string Weapon { get; init; } = "";
    /// <summary>The least health the hero had left in it while the profile played, as a share of its most.</summary>
    public float LowestHealth { get; set; } = 1f;
    /// <summary>Damage the hero took while the profile played, by the kind of mob that dealt it, as shares of its most health.</summary>
    public Dictionary<string, float> DamageBy { get; init; } = new();
    /// <summary>The location's reward was taken.</summary>
    public bool Completed { get; set; }
    /// <summary>The standing player: it fell or stood idle before the reward.</summary>
    public bool Lost => Deaths > 0 || Walled;
}

/// <summary>
/// Plays the campaign with one profile on a host whose world has the game registered and its start-up
/// scene loaded, frame by frame, and notes each location's deaths and time. A profile that dies
/// <see cref="DeathsToWall"/> times in one location, or stands in one level for
/// <see cref="IdleLevelSeconds"/>, is walled there: the expert plays that location to its end so the
/// profile meets the next ones with the levels and weapon a player would have by then. The standing
/// player is walled by its first death: each location is one try at winning without walking.
/// </summary>
public static class CampaignCurve
{
    public const int DeathsToWall = 5;
    /// <summary>The standing player waits this long for a level to end; the others four times as long.</summary>
    public const float IdleLevelSeconds = 90f;
    private const int FramesPerSecond = 60;

    /// <summary>Plays until <paramref name="locations"/> rewards are taken or <paramref name="maxSeconds"/> of play pass.</summary>
    public static List<LocationPlay> Play(HeadlessHost host, PlayerProfile profile, int locations, float maxSeconds)
    {
        var auto = AutoPlay.Begin(host.World);
        auto.Profile = profile;
        var plays = new List<LocationPlay>();
        LocationPlay? current = null;
        int startFrame = 0, levelFrame = 0, deaths = 0, completed = 0;
        GameController? level = null;
        PlayerController? hurt = null;
        // Who hurt the hero, tallied into the location being played while the profile itself plays.
        void OnDamaged(PlayerController hero, float damage, IDamageable? by)
        {
            if (current == null || auto.Profile != profile || hero.MaxHealth <= 0f) return;
            string kind = by is BaseBot mob ? mob.TemplateName : "other";
            current.DamageBy[kind] = current.DamageBy.GetValueOrDefault(kind) + damage / hero.MaxHealth;
        }
        int maxFrames = (int)(maxSeconds * FramesPerSecond);
        for (int frame = 0; frame < maxFrames && completed < locations; frame++)
        {
            // Where a window's backend leaves the mouse between the playthrough's taps.
            host.Input.PointerDown = false;
            host.Input.PointerPosition = new System.Numerics.Vector2(3f, 3f);
            host.Step();

            if (GameController.instance is { RoundStarted: true } game && !ReferenceEquals(game, level))
            {
                level = game;
                levelFrame = frame;
                if (hurt != null) hurt.Damaged -= OnDamaged;
                hurt = game.MyPlayer;
                if (hurt != null) hurt.Damaged += OnDamaged;
                var at = WorldMapManager.instance?.currentLocation;
                if (at != null && current?.Location != at.globalNum)
                {
                    current = new LocationPlay
                    {
                        Location = at.globalNum, Chunk = at.chunkIdx, PlayerLevel = PlayerStats.CurrentLevel,
                        Weapon = EquipmentManager.instance?.equipment.GetValueOrDefault(SlotType.Weapon)?.FirstOrDefault() ?? "",
                    };
                    plays.Add(current);
                    startFrame = frame;
                    auto.Profile = profile;
                }
            }
            if (current == null) continue;

            if (auto.Deaths > deaths)
            {
                if (auto.Profile == profile) { current.Deaths += auto.Deaths - deaths; current.LowestHealth = 0f; }
                deaths = auto.Deaths;
                if (profile == PlayerProfile.Standing || current.Deaths >= DeathsToWall) Wall(auto, current);
            }
            if (auto.Profile == profile && level is { levelCompleted: false } && ReferenceEquals(level, GameController.instance))
            {
                if (level.MyPlayer is { IsKilled: false, MaxHealth: > 0f } hero)
                    current.LowestHealth = MathF.Min(current.LowestHealth, hero.CurrentHealth / hero.MaxHealth);
                float idle = profile == PlayerProfile.Standing ? IdleLevelSeconds : IdleLevelSeconds * 4f;
                if (frame - levelFrame > idle * FramesPerSecond) Wall(auto, current);
            }
            if (auto.LocationsCompleted > completed)
            {
                completed = auto.LocationsCompleted;
                current.Completed = true;
                current.Seconds = (frame - startFrame) / (float)FramesPerSecond;
                // The armory comes next: the profile shops for itself, whoever finished the location.
                auto.Profile = profile;
            }
        }
        if (hurt != null) hurt.Damaged -= OnDamaged;
        return plays;
    }

    private static void Wall(AutoPlay auto, LocationPlay at)
    {
        at.Walled = true;
        auto.Profile = PlayerProfile.Expert;
    }
}
