using Engine;

namespace Engine.Tests.Prefs;

public class AppPathsTests
{
    [Theory]
    [InlineData("/xdg/data", "/home/p", "/xdg/data")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share")]
    [InlineData("", "/home/p", "/home/p/.local/share")]
    [InlineData(null, "/home/p", "/home/p/.local/share")]
    public void DataRoot_FollowsXdgRules_ForEachEnvironment(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, AppPaths.DataRoot(name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("/xdg/state", "/xdg/state")]
    [InlineData("./state", "/home/p/.local/state")]
    public void StateRoot_FollowsXdgRules_ForEachEnvironment(string xdg, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = xdg, ["HOME"] = "/home/p" };

        Assert.Equal(expected, AppPaths.StateRoot(name => env.GetValueOrDefault(name)));
    }
}
