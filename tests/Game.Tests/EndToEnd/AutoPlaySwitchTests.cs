using Engine;

namespace Game.Tests.EndToEnd;

/// <summary>The environment switch that starts the automatic playthrough in the desktop game.</summary>
public sealed class AutoPlaySwitchTests : IDisposable
{
    private readonly string? _saved = Environment.GetEnvironmentVariable(AutoPlay.Variable);
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AutoPlay.Variable, _saved);
        _host.Dispose();
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("0", null)]
    [InlineData("1", AutoPlayMode.Campaign)]
    [InlineData("campaign", AutoPlayMode.Campaign)]
    [InlineData("arena", AutoPlayMode.Arena)]
    public void BeginFromEnvironment_PlaysWhatTheSwitchAsks(string? value, AutoPlayMode? mode)
    {
        Environment.SetEnvironmentVariable(AutoPlay.Variable, value);
        Assert.Equal(mode, AutoPlay.BeginFromEnvironment(_host.World)?.Mode);
        Assert.Equal(mode != null, _host.World.FindSystem<AutoPlay>() != null);
    }

    [Fact]
    public void BeginFromEnvironment_LogsAnUnknownValue_AndLeavesThePlayerTheControls()
    {
        TestLog.Expect("is not known; use 1 (the campaign) or arena");
        Environment.SetEnvironmentVariable(AutoPlay.Variable, "yes please");
        Assert.Null(AutoPlay.BeginFromEnvironment(_host.World));
        Assert.Null(_host.World.FindSystem<AutoPlay>());
    }
}
