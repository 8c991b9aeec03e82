/*
 * Checks that analytics events not yet sent outlive the process, by running the event service on a
 * real journal file and comparing its unsent count with the lines on disk. Most tests put bytes at
 * JournalPath or LegacyPath, start the service, record numbered events, call Written before
 * looking at the file, and use Restart to load it again. Nowhere is the address where events must
 * stay unsent; a LoopbackServer takes its place where delivery is checked. Files that cannot be
 * read are expected beside their old place with ".damaged" added.
 */
using System.Text;
using Engine;
using Infrastructure.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The journal of unsent events in the data folder: what it writes, what it reads back, what it survives.</summary>
[Collection(ProcessWide.Name)]
public sealed class JournalTests : EventServiceFixture
{
    [Fact]
    public void RecordedEvents_AreAppendedToTheJournal_OneLineEach_TheFileNeverReplaced()
    {
        var service = StartService(Nowhere);
        service.RecordEvent(Numbered(1));
        // The first line must be on disk before the handle below is opened, because FileMode.Open
        // throws when the file is missing.
        Written(service);
        // A handle opened now sees later lines only if they are added to this same file.
        using var early = new FileStream(JournalPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        service.RecordEvent(Numbered(2));
        service.RecordEvent(Numbered(3));
        Written(service);

        string seen = new StreamReader(early).ReadToEnd();
        Assert.Equal(3, seen.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(new[] { 1, 2, 3 }, JournalLevels());
        Assert.Equal(3, service.UnsentCount);
    }

    [Fact]
    public void UnsentEvents_AreBounded_TheOldestGo_AndThatIsLoggedOnce()
    {
        AnalyticsSettings.MaxUnsentEvents = 3;
        var service = StartService(Nowhere);
        for (int i = 1; i <= 10; i++) service.RecordEvent(Numbered(i));
        Assert.Equal(3, service.UnsentCount);
        Written(service);
        Assert.InRange(JournalLevels().Count, 3, 6); // rewritten before it holds twice what is kept

        // The restart trims what the file still holds beyond the limit: of events 1 to 10, only 8,
        // 9 and 10 remain.
        var next = Restart(service, Nowhere);
        Assert.Equal(3, next.UnsentCount);
        Written(next);
        Assert.Equal(new[] { 8, 9, 10 }, JournalLevels());
        // Seven events are dropped, yet the message may appear only once.
        Assert.Single(LogLines, l => l.Text.Contains("the oldest are dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a name, the journal's text and the message expected in the log, or null when
    /// loading must stay silent. Whatever the damage, each row holds exactly two whole events, 1
    /// and 2, which is the count the test asserts; the third line cut to 40 characters does not
    /// count.
    /// </summary>
    public static TheoryData<string, string, string?> Journals => new()
    {
        // A kill while a line was being written leaves it cut short.
        { "a last line cut short", Line(1) + "\n" + Line(2) + "\n" + Line(3)[..40], "The journal's last line was cut short" },
        { "a byte-order mark", "\uFEFF" + Line(1) + "\n" + Line(2) + "\n", null },
        { "a last line without its end", Line(1) + "\n" + Line(2), null },
        { "Windows line ends and blank lines", Line(1) + "\r\n\r\n" + Line(2) + "\r\n", null },
        { "a damaged line between whole ones", Line(1) + "\n{\"name\":\"enterLevel\",\"time\":\"noon\"}\n\u0001\u0002\n" + Line(2) + "\n", "Lines of the unsent journal are damaged" },
    };

    [Theory]
    [MemberData(nameof(Journals))]
    public void AJournalFromAnEarlierRun_KeepsEveryWholeLine_AndTheNextEventStartsALineOfItsOwn(string what, string journal, string? logged)
    {
        if (logged != null) TestLog.Expect(logged);
        // This encoding writes no byte-order mark of its own, so only the row that spells one out
        // has it.
        File.WriteAllText(JournalPath, journal, new UTF8Encoding(false));

        var service = StartService(Nowhere);
        Assert.Equal(2, service.UnsentCount);
        // Some rows end without a line break. If event 3 were appended straight after event 2, the
        // two would share one line and neither could be read back; the restart would then not find
        // three events.
        service.RecordEvent(Numbered(3));
        var next = Restart(service, Nowhere);

        Assert.Equal(3, next.UnsentCount);
        Assert.Equal(new[] { 1, 2, 3 }, JournalLevels());
        if (logged == null) Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Warning);
        else Assert.Single(LogLines, l => l.Level >= LogLevel.Warning && l.Text.Contains(logged, StringComparison.Ordinal));
        // Only the row with the damaged line reaches this: the copy set aside must hold the whole
        // earlier text, its good lines included.
        if (what.Contains("damaged")) Assert.Equal(journal, File.ReadAllText(JournalPath + ".damaged"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEarlierUnsentFile_IsCarriedIntoTheJournalOnce_ItsValuesKept(bool byteOrderMark)
    {
        var server = Own(new LoopbackServer());
        File.WriteAllText(JournalPath, Line(3) + "\n");
        File.WriteAllBytes(LegacyPath, LegacyFile(byteOrderMark, (1, "a1"), (2, "a2")));

        var service = StartService(server.Url);
        Assert.Equal(3, service.UnsentCount);
        Written(service);
        Assert.False(File.Exists(LegacyPath));
        // The carried events 1 and 2 come ahead of event 3, although that one was in the journal
        // first.
        Assert.Equal(new[] { 1, 2, 3 }, JournalLevels());

        var next = Restart(service, server.Url);
        // Still 3 and not 5: the second start must not carry the same events over again.
        Assert.Equal(3, next.UnsentCount);
        next.Upload();
        Assert.True(StepUntil(() => next.UnsentCount == 0));
        // Assert.Single also demands that the three events travel in one request.
        var records = OtlpReceived.Decode(Assert.Single(server.Requests).Body).Records;
        Assert.Equal("enterLevel(levelNum: int:1, weaponID: string:pistol, tutorial: bool:true, ratio: double:0.5)", records[0].ToString());
        Assert.Equal("string:s-0", records[0].Attributes["session.id"]);
        // The time from the earlier file is kept to the millisecond, not replaced by the time of
        // loading or sending.
        Assert.Equal((ulong)JournalLine.UnixNanoseconds(new DateTime(2025, 12, 24, 9, 53, 20, 123, DateTimeKind.Utc)), records[0].TimeUnixNano);
    }

    [Fact]
    public void AKillBetweenFillingTheJournalAndRemovingTheEarlierFile_KeepsItsEventsOnce()
    {
        var legacy = LegacyFile(false, (1, "a1"), (2, "a2"));
        File.WriteAllBytes(LegacyPath, legacy);
        var service = StartService(Nowhere);
        Written(service);
        // Leaves both files holding the same two events with the same ids, so a second plain
        // import would count 4 instead of 2.
        File.WriteAllBytes(LegacyPath, legacy); // as if the removal never happened

        var next = Restart(service, Nowhere);
        Assert.Equal(2, next.UnsentCount);
        Written(next);
        Assert.Equal(new[] { 1, 2 }, JournalLevels());
        Assert.False(File.Exists(LegacyPath));
    }

    /// <summary>
    /// The rows fail at different depths: some are not complete JSON at all, while the last two
    /// parse well but have the wrong shape, an object in place of the list and a number in place of
    /// the name.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedEarlierFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("""{"events":[{"eventName":"enterLevel","eventPa""") },
        { "high bytes", new byte[] { 0x7b, 0xff, 0xfe, 0x80, 0x00, 0xc3 } },
        { "not a list", Encoding.UTF8.GetBytes("""{"events":{"eventName":"x"}}""") },
        { "unnamed event", Encoding.UTF8.GetBytes("""{"events":[{"eventName":7}]}""") },
    };

    [Theory]
    [MemberData(nameof(DamagedEarlierFiles))]
    public void ADamagedEarlierFile_IsSetAsideAndLogged_AndNewEventsAreKept(string what, byte[] bytes)
    {
        // The text only names the case in the test results.
        _ = what;
        TestLog.Expect("The earlier unsent-events file is damaged");
        File.WriteAllBytes(LegacyPath, bytes);

        var service = StartService(Nowhere);
        Assert.Equal(0, service.UnsentCount);
        Assert.Single(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(LegacyPath + ".damaged"));

        // Setting the old file aside must not stop the service: a new event still reaches the
        // journal.
        service.RecordEvent(Numbered(1));
        Written(service);
        Assert.Equal(new[] { 1 }, JournalLevels());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnsentFileLargerThanTheKeptEventsCanTake_IsSetAsideUnread(bool legacy)
    {
        TestLog.Expect("is larger than the kept events can take");
        AnalyticsSettings.MaxUnsentEvents = 3;
        // Well-formed, and far more than three events can take.
        byte[] bytes = legacy
            ? LegacyFile(false, Enumerable.Range(1, 200).Select(i => (i, "id" + i)).ToArray())
            : Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(1, 200).Select(i => Line(i) + "\n")));
        string path = legacy ? LegacyPath : JournalPath;
        // Guards the test itself: if 200 events fitted under the limit for three, the asserts
        // below would no longer be about size.
        Assert.True(bytes.Length > AnalyticsSettings.MaxUnsentFileBytes(3));
        File.WriteAllBytes(path, bytes);

        var service = StartService(Nowhere);
        Assert.Equal(0, service.UnsentCount);
        Assert.Single(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("larger than", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged"));
    }

    /// <summary>
    /// The test chooses its set-up by looking for the word "file", which only the first text
    /// contains.
    /// </summary>
    public static TheoryData<string> UnwritableFolders => new() { "the data folder is a file", "the disk is full" };

    // Either would otherwise log on every event.
    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void AJournalThatCannotBeWritten_SaysSoOnce_KeepsTheEventsInMemory_AndCatchesUpWhenItCan(string what)
    {
        TestLog.Expect("The unsent events cannot be written to disk");
        // This path is the journal's parent folder. It is either a plain file, so that no folder
        // can be made there, or a real folder whose journal is a link to a device that refuses
        // writes.
        string blocker = Path.Combine(Folder, "events");
        string journal = Path.Combine(blocker, AnalyticsSettings.UnsentEventsFileName);
        if (what.Contains("file"))
            File.WriteAllText(blocker, "a file where the data folder should be");
        else
        {
            Directory.CreateDirectory(blocker);
            File.CreateSymbolicLink(journal, "/dev/full"); // every append fails as on a full disk
        }
        var service = new DesktopEventService(new ServiceLog(LogPath), journal, "user-1");
        service.Start(new EventServiceConfig(false, AnalyticsSettings.EventServiceDevKey, "", 0, Nowhere, "", true, "0.3.2"));
        for (int i = 1; i <= 20; i++)
        {
            service.RecordEvent(Numbered(i));
            // Waiting after each event makes each one its own write attempt, so the single error
            // asserted below cannot come from events being written together.
            Assert.True(service.WaitForWrites(TimeSpan.FromSeconds(5)));
            if (i == 10 && what.Contains("file")) File.Delete(blocker); // the folder can be made again
        }

        Assert.Equal(20, service.UnsentCount);
        Assert.Single(LogLines, l => l.Level == LogLevel.Error);
        Assert.Single(LogLines, l => l.Text.Contains("written to disk again", StringComparison.Ordinal));
        // Events that failed earlier must be written from memory along with the later ones. In the
        // full-disk case nothing here removes the link, so twenty readable lines mean that a
        // regular file has taken its place.
        Assert.Equal(20, File.ReadAllLines(journal).Length);
    }
}
