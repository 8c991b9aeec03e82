using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public sealed class DesktopFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "holdfire-tests-" + Guid.NewGuid().ToString("N"));

    public DesktopFilesTests() => Log.Captured = new();

    public void Dispose()
    {
        Log.Captured = null;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Geometry_SurvivesSaveAndLoad_IntoAMissingFolder()
    {
        var path = Path.Combine(_dir, "nested", WindowGeometry.FileName);
        var g = new WindowGeometry(40, 50, 600, 900, true);
        g.Save(path);
        Assert.Equal(g, WindowGeometry.Load(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary left behind
    }

    [Fact]
    public void Geometry_LoadGivesDefaultQuietly_WhenNoFileExists()
    {
        Assert.Equal(WindowGeometry.Default, WindowGeometry.Load(Path.Combine(_dir, "none.json")));
        Assert.Empty(Log.Captured!);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"x\":1,\"y\":1,\"width\":0,\"height\":900}")]
    [InlineData("{\"x\":1,\"y\":1,\"width\":\"wide\",\"height\":900}")]
    public void Geometry_LoadGivesDefaultAndLogs_WhenTheFileIsDamaged(string content)
    {
        TestLog.Expect("is unreadable");
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, WindowGeometry.FileName);
        File.WriteAllText(path, content);
        Assert.Equal(WindowGeometry.Default, WindowGeometry.Load(path));
        Assert.Contains(Log.Captured!, l => l.Level == LogLevel.Error && l.Text.Contains(path));
    }

    public static TheoryData<WindowGeometry, WindowGeometry> ClampCases => new()
    {
        // Fits already: unchanged.
        { new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        // Left where a second monitor used to be: moved onto the first.
        { new(3000, 200, 540, 960, false), new(1920 - 540, 1080 - 960, 540, 960, false) },
        // Taller than the monitor: shrunk and moved up.
        { new(10, 500, 540, 1400, false), new(10, 0, 540, 1080, false) },
        // Centre on the second monitor: stays there.
        { new(2000, 100, 540, 960, true), new(2000, 100, 540, 960, true) },
        // No saved place: only the size is fitted.
        { new(null, null, 540, 2000, false), new(null, null, 540, 1080, false) },
        // On a monitor left of the primary one (negative X): a real place, kept, only pulled up onto its 1024 rows.
        { new(-1000, 100, 540, 960, false), new(-1000, 1024 - 960, 540, 960, false) },
        // Partly off the top left: pulled in.
        { new(-200, -100, 540, 960, false), new(0, 0, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void Geometry_ClampTo_KeepsTheWindowOnAMonitor(WindowGeometry saved, WindowGeometry expected)
    {
        var monitors = new List<Rect> { new(0, 0, 1920, 1080), new(1920, 0, 1200, 1920), new(-1280, 0, 1280, 1024) };
        Assert.Equal(expected, saved.ClampTo(monitors));
    }

    [Fact]
    public void AtomicWrite_ReplacesTheWholeContent_OfALongerFile()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "f.json");
        File.WriteAllText(path, new string('x', 4096));
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
    }

    [Fact]
    public void FileLog_WritesEveryLevelAndKeepsThePreviousRun()
    {
        TestLog.Expect("run error");
        Log.Captured = null;
        using (var first = new FileLog(_dir)) Log.Info("first run line");
        using (var second = new FileLog(_dir))
        {
            Log.Info("second run info");
            Log.Error("second run error");
        }
        var current = File.ReadAllText(Path.Combine(_dir, FileLog.FileName));
        Assert.Contains("[Info] second run info", current);
        Assert.Contains("[Error] second run error", current);
        Assert.DoesNotContain("first run line", current);
        Assert.Contains("first run line", File.ReadAllText(Path.Combine(_dir, "holdfire.previous.log")));
    }
}
