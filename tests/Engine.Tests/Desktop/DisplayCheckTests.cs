/*
 * Sets the two display variables, asks RaylibPlatform.DisplayProblem for its verdict and compares
 * the message, where null means that a window can be tried. Empty variables count as unset, and a
 * Wayland name alone is enough.
 */
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

/// <summary>The check before the window opens: the window library would crash the process instead.</summary>
public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":7654", null, "DISPLAY=:7654 cannot be opened")]
    [InlineData(null, "wayland-0", null)]
    public void DisplayProblem_NamesWhatIsMissing(string? x, string? wayland, string? expected)
    {
        // Environment variables belong to the whole process, so both are kept here and put back in
        // the finally block. Setting null removes a variable, which restores one that was unset.
        var keptX = Environment.GetEnvironmentVariable("DISPLAY");
        var keptWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", x);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            var problem = RaylibPlatform.DisplayProblem();
            if (expected == null) Assert.Null(problem);
            else Assert.Contains(expected, problem);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", keptX);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", keptWayland);
        }
    }
}
