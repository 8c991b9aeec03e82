/*
 * Pins the hardware grading by passing cores, megahertz and megabytes straight to Device, with
 * rows placed on and beside each threshold. The last test instead reads the machine it runs on, so
 * its outcome depends on that hardware.
 */
using Engine;
using Oxlade;

namespace Game.Tests.Shell;

public class DeviceTests
{
    /// <summary>
    /// With 2 or 4 cores both figures must pass their bar: 1401 MHz with 1301 MB is not weak, while
    /// exactly 1400 MHz is. The 3, 5 and 8 core rows are not weak even at very low figures.
    /// </summary>
    [Theory]
    [InlineData(1, 3000, 8000, true)]
    [InlineData(2, 1401, 1301, false)]
    [InlineData(2, 1400, 4000, true)]
    [InlineData(2, 2000, 1300, true)]
    [InlineData(3, 500, 500, false)]
    [InlineData(4, 1400, 4000, true)]
    [InlineData(4, 1401, 1301, false)]
    [InlineData(5, 500, 500, false)]
    [InlineData(8, 100, 100, false)]
    public void DeviceIsWeak_FollowsTheCoreTable(int cores, int megahertz, int megabytes, bool weak)
    {
        Assert.Equal(weak, Device.IsWeak(cores, megahertz, megabytes));
    }

    /// <summary>
    /// Here 1400 MHz and 1300 MB already pass, unlike in the weak table. At 1400 MHz and 8000 MB
    /// the core count decides, 4 giving Max and 3 High; 8 cores with 3999 MB drop to Medium.
    /// </summary>
    [Theory]
    [InlineData(1, 3000, 16000, HardwareLevel.Low)]
    [InlineData(4, 1399, 16000, HardwareLevel.Low)]
    [InlineData(4, 3000, 1299, HardwareLevel.Low)]
    [InlineData(4, 1400, 8000, HardwareLevel.Max)]
    [InlineData(3, 1400, 8000, HardwareLevel.High)]
    [InlineData(2, 1400, 4000, HardwareLevel.High)]
    [InlineData(2, 1400, 1300, HardwareLevel.Medium)]
    [InlineData(8, 2000, 3999, HardwareLevel.Medium)]
    public void DeviceLevelOf_FollowsTheHardwareTable(int cores, int megahertz, int megabytes, HardwareLevel level)
    {
        Assert.Equal(level, Device.LevelOf(cores, megahertz, megabytes));
    }

    /// <summary>
    /// Memory comes before frequency here, the reverse of the other two methods, and both bars are
    /// exclusive.
    /// </summary>
    [Theory]
    [InlineData(3001, 1901, true)]
    [InlineData(3000, 1901, false)]
    [InlineData(3001, 1900, false)]
    public void DeviceIsQuiteGood_NeedsMemoryAndFrequencyAboveTheBar(int megabytes, int megahertz, bool good)
    {
        Assert.Equal(good, Device.IsQuiteGood(megabytes, megahertz));
    }

    [Fact]
    public void Device_IsNotWeakOnTheDesktop_SoDisableOnLowKeepsItsObject()
    {
        var host = new HeadlessHost();
        var decoration = new SceneObject("Decoration");
        decoration.AddComponent<DisableOnLow>();
        host.World.Spawn(decoration);

        Assert.False(Device.isWeakDevice);
        Assert.True(decoration.ActiveSelf);
        Assert.True(MachineInfo.ProcessorCount >= 1);
        Assert.True(MachineInfo.MemoryMegabytes > 0);
        Assert.NotEqual(HardwareLevel.None, Device.DetermineDeviceHardwareLevel);
        Assert.False(string.IsNullOrEmpty(Device.CurrentDeviceModel));
    }
}
