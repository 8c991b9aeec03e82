/*
 * Checks window geometry saved to disk and fitted to monitors, atomic file writes, the log file
 * and its sinks, and the choice of state folder. xUnit builds a new instance for each test case,
 * so the constructor and Dispose bracket every case with a fresh log capture and a folder path of
 * its own. The folder is only a name until a test, or the code it calls, creates it. Log.Captured
 * and Console.Error are static, so what a case sets there reaches beyond it and has to be put
 * back.
 */
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public sealed class DesktopFilesTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases that run at the same time, or leftovers of a killed run, out of each
    /// other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "holdfire-tests-" + Guid.NewGuid().ToString("N"));

    public DesktopFilesTests() => Log.Captured = new();

    public void Dispose()
    {
        Log.Captured = null;
        // Some cases never create the folder, and Directory.Delete throws on a missing one, hence
        // the check.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Geometry_SurvivesSaveAndLoad_IntoAMissingFolder()
    {
        var path = Path.Combine(_dir, "nested", WindowGeometry.FileName);
        var g = new WindowGeometry(40, 50, 600, 900, true);
        g.Save(path);
        // Load builds its own value from the file, so this passes only if WindowGeometry compares
        // by content and all five values come back.
        Assert.Equal(g, WindowGeometry.Load(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary left behind
    }

    [Fact]
    public void Geometry_LoadGivesDefaultQuietly_WhenNoFileExists()
    {
        // Neither the file nor its folder exists here. A first start is normal, so it must not
        // log, unlike the damaged files below.
        Assert.Equal(WindowGeometry.Default, WindowGeometry.Load(Path.Combine(_dir, "none.json")));
        Assert.Empty(Log.Captured!);
    }

    /// <summary>
    /// The rows fail at different stages: broken syntax, no content, valid JSON that holds no
    /// object, a number out of range (width 0), and a value of the wrong type.
    /// </summary>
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

    /// <summary>
    /// The expected values follow from the three monitors in the ClampTo test. For the second row
    /// the window's centre is 3000 + 270 = 3270, past the second monitor's right edge at 1920 +
    /// 1200 = 3120, so the first monitor takes it. There the largest X is 1920 - 540 = 1380 and the
    /// largest Y is 1080 - 960 = 120. In the int.MaxValue row, adding half the width to X would
    /// overflow 32-bit arithmetic.
    /// </summary>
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
        // Hand-edited sizes far beyond any screen: fitted to the first monitor.
        { new(0, 0, 100000, 100000, false), new(0, 0, 1920, 1080, false) },
        { new(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, false), new(0, 0, 1920, 1080, false) },
        { new(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, false), new(0, 0, 1920, 1080, false) },
    };

    /// <summary>
    /// Each side is limited on its own: in the third row the width drops to the maximum while the
    /// height of 700 passes through.
    /// </summary>
    public static TheoryData<WindowGeometry, int, int> OpeningCases => new()
    {
        { new(5, 5, 540, 960, false), 540, 960 },
        { new(5, 5, 100000, 100000, false), WindowGeometry.MaxOpeningSide, WindowGeometry.MaxOpeningSide },
        { new(null, null, int.MaxValue, 700, true), WindowGeometry.MaxOpeningSide, 700 },
        { new(null, null, 1, 1, false), WindowGeometry.MinWidth, WindowGeometry.MinHeight },
    };

    [Theory]
    [MemberData(nameof(OpeningCases))]
    public void Geometry_ForOpening_AsksForASizeAnyDriverCanMake(WindowGeometry saved, int width, int height)
    {
        var opening = saved.ForOpening();
        Assert.Equal((width, height), (opening.Width, opening.Height));
        // Only the size may change before opening. The place is passed on as saved, null included,
        // because fitting it needs the monitor list that ClampTo takes.
        Assert.Equal((saved.X, saved.Y, saved.Borderless), (opening.X, opening.Y, opening.Borderless));
    }

    /// <summary>
    /// A grown width of -1 stands for a null result, meaning no resize is needed. Otherwise each
    /// side becomes the larger of itself and the minimum, with the minimum capped by a known
    /// monitor: a height of 60 on 400 rows gives 400, not 480. A monitor of 0 x 0 must not cap, or
    /// the result would be 0.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, -1, -1)]     // big enough: left alone
    [InlineData(270, 480, 1920, 1080, -1, -1)]     // exactly the minimum
    [InlineData(60, 60, 1920, 1080, 270, 480)]     // dragged tiny
    [InlineData(300, 100, 1920, 1080, 300, 480)]   // only the short side grows
    [InlineData(1000, 200, 1920, 1080, 1000, 480)]
    [InlineData(60, 60, 800, 400, 270, 400)]       // a monitor lower than the minimum caps it
    [InlineData(60, 60, 0, 0, 270, 480)]           // monitor not known
    [InlineData(0, 0, 1920, 1080, 270, 480)]
    public void Geometry_GrownToMinimum_GrowsOnlyWhatIsShort(int w, int h, int monitorW, int monitorH, int grownW, int grownH)
    {
        var grown = WindowGeometry.GrownToMinimum(w, h, monitorW, monitorH);
        Assert.Equal(grownW < 0 ? null : (grownW, grownH), grown);
    }

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void Geometry_ClampTo_KeepsTheWindowOnAMonitor(WindowGeometry saved, WindowGeometry expected)
    {
        // Order matters: the first monitor is the fallback for a window whose centre lies on none
        // of them. The others adjoin it on the right and, with negative X, on the left.
        var monitors = new List<Rect> { new(0, 0, 1920, 1080), new(1920, 0, 1200, 1920), new(-1280, 0, 1280, 1024) };
        Assert.Equal(expected, saved.ClampTo(monitors));
    }

    [Fact]
    public void AtomicWrite_ReplacesTheWholeContent_OfALongerFile()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "f.json");
        // The old content is far longer than the new, so writing over it without truncating would
        // leave a tail of x's behind "short".
        File.WriteAllText(path, new string('x', 4096));
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
    }

    [Fact]
    public void FileLog_WritesEveryLevelAndKeepsThePreviousRun()
    {
        TestLog.Expect("run error");
        Log.Captured = null;
        // The FileLog is never called directly: constructing it is what brings Log's lines into
        // the file. The first one is disposed before the second opens, so its file is closed when
        // it becomes the previous log.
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

    [Fact]
    public void FileLog_DropsLinesAndSaysSoOnce_WhenTheDiskIsFull()
    {
        TestLog.Expect("still on standard error");
        // /dev/full is a Linux device on which every write fails for lack of space. Where it does
        // not exist, the case ends here with nothing checked.
        if (!File.Exists("/dev/full")) return;
        Log.Captured = null;
        var standardError = new StringWriter();
        var previousError = Console.Error;
        Console.SetError(standardError);
        try
        {
            using (new FileLog("/dev/full", new FileStream("/dev/full", FileMode.Open, FileAccess.Write)))
            {
                Log.Info("dropped one");
                Log.Info("dropped two");
                Log.Error("still on standard error");
            }
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is restored even when the block
            // above throws.
            Console.SetError(previousError);
        }
        var said = standardError.ToString();
        // Two Info lines come before the error, yet the notice may appear once only, so a full
        // disk does not flood standard error.
        Assert.Equal(1, CountOf(said, "log lines are dropped"));
        Assert.Contains("still on standard error", said);
    }

    [Fact]
    public void Log_GoesOnToTheOtherSinks_WhenOneSinkThrows()
    {
        var seen = new List<string>();
        Action<LogLevel, string> failing = (_, _) => throw new IOException("No space left on device");
        // Log is static and may be called from other threads while this sink is attached, so the
        // list is locked.
        Action<LogLevel, string> keeping = (_, text) => { lock (seen) seen.Add(text); };
        // The failing sink is added first, so in order of adding the line reaches the keeping sink
        // only if the exception is caught between them.
        Log.AddSink(failing);
        Log.AddSink(keeping);
        try
        {
            Log.Info("line after a failing sink");
        }
        finally
        {
            Log.RemoveSink(failing);
            Log.RemoveSink(keeping);
        }
        Assert.Contains("line after a failing sink", seen);
    }

    [Fact]
    public void StateFolder_FallsBackToTheTemporaryFolder_ThenToStandardErrorOnly()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where a parent folder would have to be, so creating a folder below
        // it fails whatever rights the user has.
        string blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "");
        string usable = Path.Combine(_dir, "tmp", "Holdfire");

        Assert.Equal(usable, DesktopFolders.StateFolder(Path.Combine(blocked, "state"), usable, out var fallbackProblem));
        Assert.Contains(usable, fallbackProblem);
        Assert.Null(DesktopFolders.StateFolder(Path.Combine(blocked, "state"), Path.Combine(blocked, "tmp"), out var noneProblem));
        Assert.Contains("standard error only", noneProblem);
        Assert.Equal(usable, DesktopFolders.StateFolder(usable, blocked, out var fine));
        Assert.Null(fine);
        // GetFiles throws on a missing folder, so this also proves that the folder was created,
        // and that trying it out left no file there.
        Assert.Empty(Directory.GetFiles(usable));
    }

    /// <summary>
    /// Counts by ordinal comparison and moves on one character after each hit, so overlapping hits
    /// count: "aa" occurs twice in "aaa". The part must not be empty.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int count = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) count++;
        return count;
    }
}
