using Infrastructure.Analytics;

/// <summary>
/// The gameplay events of the event service, each with its parameters in their fixed order; each
/// recording asks the service to upload. In the development analytics mode none is recorded: each
/// goes to the game's own server as an event form instead.
/// </summary>
public static class AnalyticsEvents
{
    public const string GameStarted = "gameStarted";
    public const string ApplicationPause = "applicationPause";
    public const string ApplicationResume = "applicationResume";
    public const string EnterLocation = "enterLocation";
    public const string EnterLevel = "enterLevel";
    public const string PlayerDead = "playerDead";
    public const string CompleteLocation = "completeLocation";
    public const string LevelUp = "levelUp";
    public const string LeaveLocationByDeath = "leaveLocationByDeath";
    public const string LeaveLocationByPause = "leaveLocationByPause";
    public const string PerkTaken = "perkTaken";

    /// <summary>
    /// Offered to callers that have no reason to give; RecordPlayerDead does not substitute it for
    /// a missing one.
    /// </summary>
    public const string UnknownDeathReason = "Unknown";

    /// <summary>The catalogue in its order; an event's number on the event form is its place here, from 1.</summary>
    public static readonly IReadOnlyList<string> Catalogue =
    [
        GameStarted, ApplicationPause, ApplicationResume, EnterLocation, EnterLevel,
        PlayerDead, CompleteLocation, LevelUp, LeaveLocationByDeath, LeaveLocationByPause, PerkTaken,
    ];

    public static int NumberOf(string eventName)
    {
        for (int i = 0; i < Catalogue.Count; i++)
            if (Catalogue[i] == eventName) return i + 1;
        return 0;
    }

    public static void RecordGameStarted()
    {
        var service = AnalyticsServices.Current.Events;
        Send(new GameEvent(GameStarted)
            .Add("clientVersion", service.ClientVersion)
            .Add("userLocale", DeviceIdentity.Locale)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("userLevel", PlayerStats.CurrentLevel));
    }

    public static void RecordApplicationPause(bool paused)
    {
        Send(new GameEvent(paused ? ApplicationPause : ApplicationResume)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("userLevel", PlayerStats.CurrentLevel));
    }

    /// <summary>"enterLocation" and then its first "enterLevel", uploaded together.</summary>
    public static void RecordEnterLocation()
    {
        Send(new GameEvent(EnterLocation)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("locationNum", LocationNum)
            .Add("userLevel", PlayerStats.CurrentLevel)
            .Add("weaponID", EquippedWeaponId), LocationNum, upload: false);
        RecordEnterLevel();
    }

    public static void RecordEnterLevel() => Send(InLevel(EnterLevel, EquippedWeaponId), LocationNum);

    public static void RecordPlayerDead(string weaponId, string deathReason) =>
        Send(InLevel(PlayerDead, weaponId).Add("deathReason", deathReason), LocationNum);

    public static void RecordCompleteLocation(int locationNum, int rating)
    {
        Send(new GameEvent(CompleteLocation)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("locationNum", locationNum)
            .Add("userLevel", PlayerStats.CurrentLevel)
            .Add("weaponID", EquippedWeaponId)
            .Add("locationRating", rating), locationNum);
    }

    /// <summary>The player level was raised; <see cref="PlayerStats.CurrentLevel"/> already holds the new one.</summary>
    public static void RecordLevelUp()
    {
        Send(new GameEvent(LevelUp)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("userLevel", PlayerStats.CurrentLevel));
    }

    public static void RecordLeaveLocationByDeath() => Send(InLevel(LeaveLocationByDeath, EquippedWeaponId), LocationNum);

    public static void RecordLeaveLocationByPause() => Send(InLevel(LeaveLocationByPause, EquippedWeaponId), LocationNum);

    /// <summary>A perk was chosen after the level of this number was cleared.</summary>
    public static void RecordPerkTaken(string perkId) => Send(InLevel(PerkTaken, EquippedWeaponId).Add("perk", perkId), LocationNum);

    /// <summary>
    /// 0 while there is no map manager.
    /// </summary>
    public static int MaxLocationNum => WorldMapManager.instance?.MaxCompletetdLocationNum ?? 0;

    /// <summary>
    /// 0 when either the manager or its current location is missing.
    /// </summary>
    private static int LocationNum => WorldMapManager.instance?.currentLocation?.globalNum ?? 0;

    /// <summary>
    /// Turns a zero-based index into a number counted from 1: index 0 gives 1 and index 4 gives 5.
    /// With no scenes manager the result is also 1.
    /// </summary>
    private static int LevelNum => (ScenesManager.instance?.CurrentLvlIdx ?? 0) + 1;

    /// <summary>The first item of the weapon slot; empty when nothing is equipped.</summary>
    public static string EquippedWeaponId =>
        EquipmentManager.instance?.equipment.TryGetValue(SlotType.Weapon, out var ids) == true && ids.Count > 0 ? ids[0] : "";

    /// <summary>
    /// The order of the Add calls is the order of the parameters; callers append their own after
    /// these five. State is read here, when the event is built, not at upload.
    /// </summary>
    private static GameEvent InLevel(string name, string weaponId) => new GameEvent(name)
        .Add("maxLocationNum", MaxLocationNum)
        .Add("locationNum", LocationNum)
        .Add("levelNum", LevelNum)
        .Add("userLevel", PlayerStats.CurrentLevel)
        .Add("weaponID", weaponId);

    /// <summary>
    /// To the event service, or in the development analytics mode to the event form instead, with the
    /// location the event happened in (-1 outside one: the form sends the highest completed).
    /// </summary>
    private static void Send(GameEvent gameEvent, int locationNum = -1, bool upload = true)
    {
        if (GlobalGameController.DevAnalytics)
        {
            CustomAnalytics.SendEvent(NumberOf(gameEvent.Name), locationNum);
            return;
        }
        var service = AnalyticsServices.Current.Events;
        service.RecordEvent(gameEvent);
        if (upload) service.Upload();
    }
}
