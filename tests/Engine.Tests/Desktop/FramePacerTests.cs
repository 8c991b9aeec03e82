using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

/// <summary>The loop's own deadlines, for drawn and kept frames alike (period 10).</summary>
public class FramePacerTests
{
    [Theory]
    [InlineData(0, 1000, 1010, false)]     // the first frame: no deadline yet, none waited for
    [InlineData(1000, 995, 1010, true)]    // early: waits for its deadline, the next one follows it
    [InlineData(1000, 1004, 1010, false)]  // a little late: goes at once, the next deadline keeps the beat
    [InlineData(1000, 1025, 1035, false)]  // more than a frame late: the beat starts again from now
    public void NextDeadline_KeepsTheBeat_AndStartsAgainAfterAStall(long deadline, long now, long next, bool waits)
    {
        Assert.Equal(next, FramePacer.NextDeadline(deadline, now, 10, out bool wait));
        Assert.Equal(waits, wait);
    }
}
