namespace Engine;

/// <summary>How shadows are drawn; the backend picks what it can of the choice.</summary>
public enum ShadowQuality { Disable = 0, HardOnly = 1, All = 2 }

/// <summary>
/// The quality choices the game makes at start-up. The host and the backend read them every frame:
/// <see cref="VSyncCount"/> 0 means no waiting for the display, <see cref="TargetFrameRate"/> -1 means
/// as fast as possible.
/// </summary>
public static class QualitySettings
{
    public static int VSyncCount { get; set; } = 1;
    public static int TargetFrameRate { get; set; } = -1;
    public static ShadowQuality Shadows { get; set; } = ShadowQuality.All;
}
