using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Xunit.Sdk;

/// <summary>
/// The test assemblies' log: every line is kept instead of printed, and a test fails when an error or
/// a caught exception was logged that it did not announce with <see cref="Expect"/>. Lines written
/// while a test class is built or disposed count for the test that runs next to them.
/// </summary>
public static class TestLog
{
    private static readonly object s_lock = new();
    private static readonly List<(LogLevel Level, string Text)> s_lines = new();
    private static readonly List<string> s_expected = new();

    [ModuleInitializer]
    internal static void Attach() => Log.AddSink(Write);

    /// <summary>
    /// Lets errors and exceptions whose text contains <paramref name="fragment"/> pass for the rest of
    /// the current test (including its class's constructor and Dispose).
    /// </summary>
    public static void Expect(string fragment)
    {
        lock (s_lock) s_expected.Add(fragment);
    }

    private static void Write(LogLevel level, string text)
    {
        lock (s_lock) s_lines.Add((level, text));
    }

    internal static void BeginTest()
    {
        // Release builds switch information lines off at start-up; tests read every line in both.
        Log.Enabled = true;
    }

    /// <summary>Forgets the test's lines and expectations; throws when one of its errors was not expected.</summary>
    internal static void EndTest(string test)
    {
        List<string> unexpected = new();
        lock (s_lock)
        {
            foreach (var (level, text) in s_lines)
                if (level >= LogLevel.Error && !IsExpected(text)) unexpected.Add($"[{level}] {text}");
            s_lines.Clear();
            s_expected.Clear();
        }
        if (unexpected.Count > 0)
            throw new XunitException($"{test} logged {unexpected.Count} error line(s) it did not expect:\n" + string.Join("\n", unexpected));
    }

    private static bool IsExpected(string text)
    {
        foreach (var f in s_expected)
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
        TestLog.EndTest($"{methodUnderTest.DeclaringType?.Name}.{methodUnderTest.Name}");
}
