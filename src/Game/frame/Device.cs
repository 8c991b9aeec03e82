using Oxlade;

/// <summary>
/// Tells weak devices from strong ones by processor count, processor frequency (MHz) and system
/// memory (MB). The tables are the phone's; on the desktop they run on this machine's figures, but
/// only Android counts as weak, so <see cref="isWeakDevice"/> is false here.
/// </summary>
public static class Device
{
    private static string? currentDeviceModel;

    /// <summary>Android is the only platform whose devices are classed as weak.</summary>
    public static bool IsAndroid => OperatingSystem.IsAndroid();

    public static bool isWeakDevice => IsAndroid && !IsQuiteGoodAndroidDevice;

    public static bool IsQuiteGoodAndroidDevice => IsQuiteGood(MachineInfo.MemoryMegabytes, MachineInfo.ProcessorFrequencyMegahertz);

    public static bool IsLoweMemoryDevice => IsAndroid && MachineInfo.MemoryMegabytes < 1300;

    public static bool isQuillonLowDevice => IsAndroid && IsWeakAndroid;

    public static bool IsWeakAndroid =>
        IsWeak(MachineInfo.ProcessorCount, MachineInfo.ProcessorFrequencyMegahertz, MachineInfo.MemoryMegabytes);

    public static HardwareLevel DetermineDeviceHardwareLevel =>
        LevelOf(MachineInfo.ProcessorCount, MachineInfo.ProcessorFrequencyMegahertz, MachineInfo.MemoryMegabytes);

    public static string CurrentDeviceModel => currentDeviceModel ??= MachineInfo.ReadModelName();

    public static bool isIphoneX => CurrentDeviceModel is "iPhone10,3" or "iPhone10,6" or "iPhone11,8" or "iPhone11,2" or "iPhone11,4" or "iPhone11,6";

    public static bool isNonRetinaDevice => true;

    /// <summary>True only inside the editor, which the desktop build does not have.</summary>
    public static bool isRetinaAndStrong => false;

    internal static bool IsQuiteGood(int memoryMegabytes, int frequencyMegahertz) => memoryMegabytes > 3000 && frequencyMegahertz > 1900;

    internal static bool IsWeak(int cores, int frequencyMegahertz, int memoryMegabytes) => cores switch
    {
        1 => true,
        3 or >= 5 => false,
        // 2 and 4 cores share the rule; 0 or a negative count (unknown) falls in with them.
        _ => frequencyMegahertz <= 1400 || memoryMegabytes <= 1300,
    };

    internal static HardwareLevel LevelOf(int cores, int frequencyMegahertz, int memoryMegabytes)
    {
        if (cores == 1) return HardwareLevel.Low;
        if (frequencyMegahertz < 1400 || memoryMegabytes < 1300) return HardwareLevel.Low;
        if (cores >= 4 && memoryMegabytes >= 8000) return HardwareLevel.Max;
        return memoryMegabytes >= 4000 ? HardwareLevel.High : HardwareLevel.Medium;
    }
}
