using Infrastructure.Storage;

/// <summary>
/// The player's switches (sound, music, vibration) and the one-time social rewards, kept in storage
/// as 1 or 0. Only an exact 1 reads as on, so a damaged or foreign value turns a switch off rather
/// than on. Class-wide, kept per run.
/// </summary>
public static class Settings
{
    public const string SoundsKey = "SoundsPrefs";
    public const string MusicKey = "MusicPrefs";
    public const string VibroKey = "VibroPrefs";
    public const string YoutubeKey = "YoutubePrefs";
    public const string FacebookKey = "FacebookPrefs";
    public const string InstaKey = "InstaPrefs";

    private sealed class Values
    {
        public bool inited;
        public bool isSoundOn = true;
        public bool isMusicOn = true;
        public bool isVibroOn = true;
        public bool rewardedForYouTube;
        public bool rewardedForFacebook;
        public bool rewardedForInstagram;
    }

    private static Values V => RunLocal<Values>.State;

    public static bool inited => V.inited;

    /// <summary>Reads every switch once; later calls do nothing.</summary>
    public static void Init()
    {
        var v = V;
        if (v.inited) return;
        var storage = Storage.Shared;
        v.isSoundOn = storage.GetInt32OrDefault(SoundsKey, 1) == 1;
        v.isMusicOn = storage.GetInt32OrDefault(MusicKey, 1) == 1;
        v.isVibroOn = storage.GetInt32OrDefault(VibroKey, 1) == 1;
        v.rewardedForYouTube = storage.GetInt32OrDefault(YoutubeKey, 0) == 1;
        v.rewardedForFacebook = storage.GetInt32OrDefault(FacebookKey, 0) == 1;
        v.rewardedForInstagram = storage.GetInt32OrDefault(InstaKey, 0) == 1;
        v.inited = true;
    }

    public static bool IsSoundOn { get => V.isSoundOn; set { V.isSoundOn = value; Store(SoundsKey, value); } }
    public static bool IsMusicOn { get => V.isMusicOn; set { V.isMusicOn = value; Store(MusicKey, value); } }
    public static bool IsVibroOn { get => V.isVibroOn; set { V.isVibroOn = value; Store(VibroKey, value); } }
    public static bool RewardedForYouTube { get => V.rewardedForYouTube; set { V.rewardedForYouTube = value; Store(YoutubeKey, value); } }
    public static bool RewardedForFacebook { get => V.rewardedForFacebook; set { V.rewardedForFacebook = value; Store(FacebookKey, value); } }
    public static bool RewardedForInstagram { get => V.rewardedForInstagram; set { V.rewardedForInstagram = value; Store(InstaKey, value); } }

    // The value stays in memory even when the store fails; Storage logs its own failures.
    private static void Store(string key, bool on) => Storage.Shared.SetInt32(key, on ? 1 : 0);
}
