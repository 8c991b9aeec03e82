/*
 * Checks how AppPaths picks the data and state folders from environment variables: an absolute XDG
 * value wins, anything else falls back to a folder under HOME. The environment is passed in as a
 * lookup function, so the tests leave the process's own variables alone.
 */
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
        // On Windows the test ends here and passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        // A name outside the dictionary gives null, the same answer as the null rows.
        Assert.Equal(expected, AppPaths.DataRoot(name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("/xdg/state", "/home/p", "/xdg/state")]
    [InlineData("./state", "/home/p", "/home/p/.local/state")]
    [InlineData("/x/state", "/home/u", "/x/state")]
    [InlineData("rel/state", "/home/u", "/home/u/.local/state")] // relative values are invalid by the XDG rules
    [InlineData(".", "/home/u", "/home/u/.local/state")]
    [InlineData("", "/home/u", "/home/u/.local/state")]
    [InlineData(null, "/home/u", "/home/u/.local/state")]
    public void StateRoot_FollowsXdgRules_ForEachEnvironment(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = xdg, ["HOME"] = home };

        // "./state" and "." both count as relative, so they give the HOME fallback, just as an
        // empty or null value does.
        Assert.Equal(expected, AppPaths.StateRoot(name => env.GetValueOrDefault(name)));
    }
}
