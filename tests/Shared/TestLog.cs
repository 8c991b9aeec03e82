using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Xunit.Sdk;

/// <summary>
/// The test assemblies' log: every line is kept instead of printed, and a test fails when an error or
/// a caught exception was logged that it did not announce with <see cref="Expect"/>. Tests run side by
/// side, so lines are kept per test: a test's flow of control (its class's constructor, the test,
/// and the threads and tasks they start) writes into the test's own record. Errors logged where no
/// test is running, or while a finished test's class is disposed, fail the next test to end, named as such.
/// </summary>
public static class TestLog
{
    private sealed class Record
    {
        public readonly List<(LogLevel Level, string Text)> Lines = new();
        public readonly List<string> Expected = new();
        // Expectations of a test that has ended, still honoured for lines its Dispose writes.
        public readonly List<string> Ended = new();
        public bool Finished;
    }

    private static readonly object s_lock = new();
    private static readonly AsyncLocal<Record?> s_record = new();
    // Lines written outside any test, and records of finished tests that still took lines.
    private static readonly Record s_stray = new();
    private static readonly List<Record> s_finished = new();

    [ModuleInitializer]
    internal static void Attach() => Log.AddSink(Write);

    private static Record Current => s_record.Value ??= new Record();

    /// <summary>
    /// Lets errors and exceptions whose text contains <paramref name="fragment"/> pass for the rest of
    /// the current test (including its class's constructor and Dispose).
    /// </summary>
    public static void Expect(string fragment)
    {
        var record = Current;
        lock (s_lock) record.Expected.Add(fragment);
    }

    private static void Write(LogLevel level, string text)
    {
        var record = s_record.Value ?? s_stray;
        lock (s_lock) record.Lines.Add((level, text));
    }

    internal static void BeginTest()
    {
        // Release builds switch information lines off at start-up; tests read every line in both.
        Log.Enabled = true;
        _ = Current;
    }

    /// <summary>Forgets the test's lines and expectations; throws when one of its errors was not expected.</summary>
    internal static void EndTest(string test) => EndTest(test, final: false);

    /// <param name="final">Set by the hook after the test: later lines of this flow come from its class's Dispose.</param>
    internal static void EndTest(string test, bool final)
    {
        var record = Current;
        List<string> unexpected = new();
        lock (s_lock)
        {
            Collect(record, record.Expected, "", unexpected);
            record.Ended.AddRange(record.Expected);
            record.Expected.Clear();
            Collect(s_stray, s_stray.Expected, "(logged outside any test) ", unexpected);
            foreach (var done in s_finished)
                if (done != record) Collect(done, done.Ended, "(logged while an earlier test was disposed) ", unexpected);
            if (final && !record.Finished)
            {
                record.Finished = true;
                s_finished.Add(record);
                // A class is disposed right after its test; older records will take no more lines.
                if (s_finished.Count > 64) s_finished.RemoveAt(0);
            }
        }
        if (unexpected.Count > 0)
            throw new XunitException($"{test} logged {unexpected.Count} error line(s) it did not expect:\n" + string.Join("\n", unexpected));
    }

    private static void Collect(Record record, List<string> expected, string note, List<string> unexpected)
    {
        foreach (var (level, text) in record.Lines)
            if (level >= LogLevel.Error && !IsExpected(expected, text)) unexpected.Add($"{note}[{level}] {text}");
        record.Lines.Clear();
    }

    private static bool IsExpected(List<string> expected, string text)
    {
        foreach (var f in expected)
            if (text.Contains(f, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>Put on a test assembly: runs <see cref="TestLog"/> around every test.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class CheckLogAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => TestLog.BeginTest();

    public override void After(MethodInfo methodUnderTest) =>
        TestLog.EndTest($"{methodUnderTest.DeclaringType?.Name}.{methodUnderTest.Name}", final: true);
}
