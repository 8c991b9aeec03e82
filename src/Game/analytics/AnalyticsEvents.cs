/*
 * Turns moments of play into GameEvent objects and gives them to the current event service. Each
 * Record method first returns if the development mode is on, then reads the game's state at that
 * moment, so it must be called while that state still describes the event. InLevel builds the
 * parameters shared by events inside a level, and Send records the finished event and requests the
 * upload. The properties near the end supply fallback values when a manager does not exist.
 */
using Infrastructure.Analytics;

/// <summary>
/// The gameplay events of the event service, each with its parameters in their fixed order. None is
/// recorded in the development analytics mode; each recording asks the service to upload.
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

    /// <summary>
    /// Offered to callers that have no reason to give; RecordPlayerDead does not substitute it for
    /// a missing one.
    /// </summary>
    public const string UnknownDeathReason = "Unknown";

    public static void RecordGameStarted()
    {
        // Tested before the service, locale or player state is touched, so the development mode
        // skips those reads too.
        if (GlobalGameController.DevAnalytics) return;
        var service = AnalyticsServices.Current.Events;
        Send(new GameEvent(GameStarted)
            .Add("clientVersion", service.ClientVersion)
            .Add("userLocale", DeviceIdentity.Locale)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("userLevel", PlayerStats.CurrentLevel));
    }

    public static void RecordApplicationPause(bool paused)
    {
        if (GlobalGameController.DevAnalytics) return;
        Send(new GameEvent(paused ? ApplicationPause : ApplicationResume)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("userLevel", PlayerStats.CurrentLevel));
    }

    /// <summary>"enterLocation" and then its first "enterLevel", uploaded together.</summary>
    public static void RecordEnterLocation()
    {
        if (GlobalGameController.DevAnalytics) return;
        // Recorded directly rather than through Send, because the Send inside RecordEnterLevel
        // uploads right after. Without that following call, this event would wait for some later
        // upload.
        AnalyticsServices.Current.Events.RecordEvent(new GameEvent(EnterLocation)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("locationNum", LocationNum)
            .Add("userLevel", PlayerStats.CurrentLevel)
            .Add("weaponID", EquippedWeaponId));
        RecordEnterLevel();
    }

    public static void RecordEnterLevel()
    {
        if (GlobalGameController.DevAnalytics) return;
        Send(InLevel(EnterLevel, EquippedWeaponId));
    }

    /// <summary>
    /// The weapon comes from the caller, not from the equipment slot as in the other level events.
    /// The reason is added last, after the five shared parameters.
    /// </summary>
    public static void RecordPlayerDead(string weaponId, string deathReason)
    {
        if (GlobalGameController.DevAnalytics) return;
        Send(InLevel(PlayerDead, weaponId).Add("deathReason", deathReason));
    }

    /// <summary>
    /// The location number is the caller's and is not compared with the map's current location.
    /// </summary>
    public static void RecordCompleteLocation(int locationNum, int rating)
    {
        if (GlobalGameController.DevAnalytics) return;
        Send(new GameEvent(CompleteLocation)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("locationNum", locationNum)
            .Add("userLevel", PlayerStats.CurrentLevel)
            .Add("weaponID", EquippedWeaponId)
            .Add("locationRating", rating));
    }

    /// <summary>The player level was raised; <see cref="PlayerStats.CurrentLevel"/> already holds the new one.</summary>
    public static void RecordLevelUp()
    {
        if (GlobalGameController.DevAnalytics) return;
        Send(new GameEvent(LevelUp)
            .Add("maxLocationNum", MaxLocationNum)
            .Add("userLevel", PlayerStats.CurrentLevel));
    }

    public static void RecordLeaveLocationByDeath()
    {
        if (GlobalGameController.DevAnalytics) return;
        Send(InLevel(LeaveLocationByDeath, EquippedWeaponId));
    }

    public static void RecordLeaveLocationByPause()
    {
        if (GlobalGameController.DevAnalytics) return;
        Send(InLevel(LeaveLocationByPause, EquippedWeaponId));
    }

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

    private static void Send(GameEvent gameEvent)
    {
        var service = AnalyticsServices.Current.Events;
        // Recorded before the upload is requested, so the request can cover this event and any
        // recorded earlier without one.
        service.RecordEvent(gameEvent);
        service.Upload();
    }
}
