using Engine;
using Infrastructure.Storage;

/// <summary>
/// The player's settings, kept in storage: the switches (sound, music, vibration) and the one-time
/// social rewards as 1 or 0, the two volumes, the key bindings (Settings.Keys.cs) and the comfort
/// and sight settings. Only an exact 1 reads as on, so a damaged or foreign value turns a switch off
/// rather than on; a number out of its range is logged and read as its default. Class-wide, kept per run.
/// </summary>
public static partial class Settings
{
    public const string SoundsKey = "SoundsPrefs";
    public const string MusicKey = "MusicPrefs";
    public const string VibroKey = "VibroPrefs";
    public const string YoutubeKey = "YoutubePrefs";
    public const string FacebookKey = "FacebookPrefs";
    public const string InstaKey = "InstaPrefs";
    public const string MusicVolumeKey = "MusicVolumePrefs";
    public const string SoundsVolumeKey = "SoundsVolumePrefs";
    public const string ColourBlindKey = "ColourBlindPrefs";
    public const string InterfaceScaleKey = "InterfaceScalePrefs";
    public const string ReducedMotionKey = "ReducedMotionPrefs";
    public const string PauseOnFocusLossKey = "FocusPausePrefs";

    public const int MinInterfaceScale = 100, MaxInterfaceScale = 150, InterfaceScaleStep = 10;

    private sealed class Values
    {
        public bool inited;
        public bool isSoundOn = true;
        public bool isMusicOn = true;
        public bool isVibroOn = true;
        public bool rewardedForYouTube;
        public bool rewardedForFacebook;
        public bool rewardedForInstagram;
        public int musicVolume = 100;
        public int soundsVolume = 100;
        public bool colourBlind;
        public int interfaceScale = MinInterfaceScale;
        public bool reducedMotion;
        public bool pauseOnFocusLoss = true;
        public readonly Key[] bindings = (Key[])DefaultBindings.Clone();
    }

    private static Values V => RunLocal<Values>.State;

    public static bool inited => V.inited;

    /// <summary>Reads every setting once; later calls do nothing.</summary>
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
        v.musicVolume = ReadRange(MusicVolumeKey, 100, 0, 100, 1);
        v.soundsVolume = ReadRange(SoundsVolumeKey, 100, 0, 100, 1);
        v.colourBlind = storage.GetInt32OrDefault(ColourBlindKey, 0) == 1;
        v.interfaceScale = ReadRange(InterfaceScaleKey, MinInterfaceScale, MinInterfaceScale, MaxInterfaceScale, InterfaceScaleStep);
        v.reducedMotion = storage.GetInt32OrDefault(ReducedMotionKey, 0) == 1;
        v.pauseOnFocusLoss = storage.GetInt32OrDefault(PauseOnFocusLossKey, 1) == 1;
        ReadBindings(v.bindings);
        v.inited = true;
        ApplyWindowKeys();
    }

    public static bool IsSoundOn { get => V.isSoundOn; set { V.isSoundOn = value; Store(SoundsKey, value); } }
    public static bool IsMusicOn { get => V.isMusicOn; set { V.isMusicOn = value; Store(MusicKey, value); } }
    public static bool IsVibroOn { get => V.isVibroOn; set { V.isVibroOn = value; Store(VibroKey, value); } }
    public static bool RewardedForYouTube { get => V.rewardedForYouTube; set { V.rewardedForYouTube = value; Store(YoutubeKey, value); } }
    public static bool RewardedForFacebook { get => V.rewardedForFacebook; set { V.rewardedForFacebook = value; Store(FacebookKey, value); } }
    public static bool RewardedForInstagram { get => V.rewardedForInstagram; set { V.rewardedForInstagram = value; Store(InstaKey, value); } }

    /// <summary>Music loudness in percent (0–100); the music switch still mutes it.</summary>
    public static int MusicVolume { get => V.musicVolume; set { V.musicVolume = Math.Clamp(value, 0, 100); Storage.Shared.SetInt32(MusicVolumeKey, V.musicVolume); } }

    /// <summary>Effects loudness in percent (0–100); the sound switch still mutes it.</summary>
    public static int SoundsVolume { get => V.soundsVolume; set { V.soundsVolume = Math.Clamp(value, 0, 100); Storage.Shared.SetInt32(SoundsVolumeKey, V.soundsVolume); } }

    /// <summary>The hero, the mobs, both sides' shots, the ring and the ground in colours told apart without hue.</summary>
    public static bool ColourBlindMode { get => V.colourBlind; set { V.colourBlind = value; Store(ColourBlindKey, value); } }

    /// <summary>The interface's size in percent, 100 to 150 in steps of 10.</summary>
    public static int InterfaceScale
    {
        get => V.interfaceScale;
        set
        {
            V.interfaceScale = Snap(value, MinInterfaceScale, MaxInterfaceScale, InterfaceScaleStep);
            Storage.Shared.SetInt32(InterfaceScaleKey, V.interfaceScale);
        }
    }

    /// <summary>The interface's size as a factor (1 to 1.5).</summary>
    public static float InterfaceScaleFactor => V.interfaceScale / 100f;

    /// <summary>Camera shakes and recoil stay still, and hit flashes and blasts are dimmed.</summary>
    public static bool ReducedMotion { get => V.reducedMotion; set { V.reducedMotion = value; Store(ReducedMotionKey, value); } }

    /// <summary>A level pauses when the window loses focus (on unless switched off).</summary>
    public static bool PauseOnFocusLoss { get => V.pauseOnFocusLoss; set { V.pauseOnFocusLoss = value; Store(PauseOnFocusLossKey, value); } }

    /// <summary>How strongly a shake moves the camera: none with reduced motion.</summary>
    public static float ShakeStrength => V.reducedMotion ? 0f : 1f;

    /// <summary>How bright a flash gets, as a share of its full strength.</summary>
    public static float FlashStrength => V.reducedMotion ? 0.25f : 1f;

    // The value stays in memory even when the store fails; Storage logs its own failures.
    private static void Store(string key, bool on) => Storage.Shared.SetInt32(key, on ? 1 : 0);

    private static int Snap(int value, int min, int max, int step) =>
        Math.Clamp(min + (int)MathF.Round((value - min) / (float)step) * step, min, max);

    // A number outside its range was not written by this game: it is named in the log and left in the
    // store untouched until the player sets the value again.
    private static int ReadRange(string key, int fallback, int min, int max, int step)
    {
        int stored = Storage.Shared.GetInt32OrDefault(key, fallback);
        if (stored >= min && stored <= max && (stored - min) % step == 0) return stored;
        Log.Error($"Settings: '{key}' holds {stored}, outside {min}..{max} (step {step}); using {fallback}. Setting it again in the settings window stores a good value.");
        return fallback;
    }
}
