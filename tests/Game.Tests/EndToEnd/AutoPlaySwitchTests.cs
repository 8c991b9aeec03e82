/*
 * Sets the environment variable, lets the automatic playthrough read it, and checks both the
 * returned object and whether the system was added to the world. The variable belongs to the whole
 * process, so its earlier value is saved before each test and restored on disposal.
 */
using Engine;

namespace Game.Tests.EndToEnd;

/// <summary>The environment switch that starts the automatic playthrough in the desktop game.</summary>
public sealed class AutoPlaySwitchTests : IDisposable
{
    private readonly string? _saved = Environment.GetEnvironmentVariable(AutoPlay.Variable);
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // A saved null removes the variable again, leaving it unset as it was.
        Environment.SetEnvironmentVariable(AutoPlay.Variable, _saved);
        _host.Dispose();
    }

    [Theory]
    [InlineData(null, null, 0)]
    [InlineData("", null, 0)]
    [InlineData("0", null, 0)]
    [InlineData("1", AutoPlayMode.Campaign, 0)]
    [InlineData("campaign", AutoPlayMode.Campaign, 0)]
    [InlineData("arena", AutoPlayMode.Arena, 0)]
    [InlineData("campaign-arena", AutoPlayMode.Campaign, 7)]
    public void BeginFromEnvironment_PlaysWhatTheSwitchAsks(string? value, AutoPlayMode? mode, int arenaAfter)
    {
        Environment.SetEnvironmentVariable(AutoPlay.Variable, value);
        var auto = AutoPlay.BeginFromEnvironment(_host.World, campaignLocations: 7);
        Assert.Equal(mode, auto?.Mode);
        // When no playthrough begins the result is null, and the fallback of 0 matches the rows
        // that expect no mode.
        Assert.Equal(arenaAfter, auto?.ArenaAfterLocations ?? 0);
        Assert.Equal(mode != null, _host.World.FindSystem<AutoPlay>() != null);
    }

    [Fact]
    public void BeginFromEnvironment_LogsAnUnknownValue_AndLeavesThePlayerTheControls()
    {
        TestLog.Expect("is not known; use 1 (the campaign), arena or campaign-arena");
        Environment.SetEnvironmentVariable(AutoPlay.Variable, "yes please");
        Assert.Null(AutoPlay.BeginFromEnvironment(_host.World));
        // The world is checked as well as the result, since a system left there could still take
        // the controls.
        Assert.Null(_host.World.FindSystem<AutoPlay>());
    }
}
