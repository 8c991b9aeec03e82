using Engine;

/// <summary>Impact strengths, as the haptics layer numbers them.</summary>
public enum HapticStrength
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}

/// <summary>
/// Short impacts for hits and blasts. On the desktop an impact is a gamepad rumble while a gamepad is
/// connected and the vibration switch is on; without a gamepad nothing happens. Impacts closer together
/// than <see cref="MinGapSeconds"/> are dropped, so a fast rifle gives taps, not one long buzz.
/// </summary>
public static class TapticImpacter
{
    public const float MinGapSeconds = 0.08f;

    private sealed class State
    {
        public float lastTapticTime = -1f;
    }

    private static State S => RunLocal<State>.State;

    /// <summary>Something that can rumble is connected right now (asked each time: a gamepad may come and go).</summary>
    public static bool IsTapticSupports => World.Current?.Haptics.IsAvailable ?? false;

    /// <summary>An impact would be felt now: a device, the vibration switch on, and the last impact not too recent.</summary>
    public static bool canFireTaptic =>
        Settings.IsVibroOn && IsTapticSupports && (S.lastTapticTime < 0f || Now - S.lastTapticTime >= MinGapSeconds);

    public static bool isIphoneX => Device.isIphoneX;

    public static string CurrentDeviceModel => Device.CurrentDeviceModel;

    public static void TapticHit(HapticStrength force)
    {
        if (!canFireTaptic) return;
        S.lastTapticTime = Now;
        var (strength, seconds) = force switch
        {
            HapticStrength.Heavy => (1f, 0.16f),
            HapticStrength.Medium => (0.6f, 0.11f),
            _ => (0.3f, 0.06f),
        };
        World.Current?.Haptics.Rumble(strength, seconds);
    }

    // Real time: a rumble is felt in the hand, whether or not the game is paused.
    private static float Now => World.Current is { } w ? w.Time.RealTime : 0f;
}
