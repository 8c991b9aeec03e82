/*
 * Tests the log guard by playing a whole test's life inside one test: lines are logged, then
 * EndTest is called by hand and either throws or passes. Each EndTest call closes one such round,
 * so a later round in the same method starts without the earlier lines and expectations.
 */
using Engine;
using Xunit.Sdk;

namespace Engine.Tests.Core;

/// <summary>The assembly's log guard: what makes a test fail, and what a test may announce.</summary>
public class TestLogTests
{
    private sealed class Thrower : Component, IUpdate
    {
        public void Update() => throw new InvalidOperationException("kaboom");
    }

    [Fact]
    public void ACaughtCallInException_FailsTheTest_UnlessItWasExpected()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Thrower");
        o.AddComponent<Thrower>();
        host.World.Spawn(o);
        host.Step();

        var failure = Assert.Throws<XunitException>(() => TestLog.EndTest("probe"));
        Assert.Contains("Update of Thrower", failure.Message);
        Assert.Contains("[Exception] System.InvalidOperationException: kaboom", failure.Message);

        TestLog.Expect("kaboom");
        // The component throws again in this frame, but the logged text now contains the announced
        // word, so EndTest passes.
        host.Step();
        TestLog.EndTest("probe");
    }

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Warning, false)]
    [InlineData(LogLevel.Error, true)]
    [InlineData(LogLevel.Exception, true)]
    public void ALine_FailsTheTest_FromErrorsUp(LogLevel level, bool fails)
    {
        Log.Write(level, "a line");
        if (fails) Assert.Throws<XunitException>(() => TestLog.EndTest("probe"));
        else TestLog.EndTest("probe");
    }

    [Fact]
    public void AnExpectation_LastsForOneTestOnly()
    {
        TestLog.Expect("announced");
        Log.Error("announced once");
        TestLog.EndTest("probe");

        // The EndTest above used up the expectation, so the same word now counts as a failure.
        Log.Error("announced again");
        Assert.Throws<XunitException>(() => TestLog.EndTest("probe"));
    }
}
