/*
 * Runs the arena's wave cycle in a headless rig and checks how many mobs a wave gets, when they
 * come in and what the HUD shows meanwhile. A rig begins in a countdown; at its end the pool is
 * drawn, the mobs spawn after pauses and the next countdown follows, until the phase's last wave
 * leads on to wave 1 of the next phase. The tests step the host frame by frame and read Waves, Hud
 * and the rig's spawn records. The last class covers an arena with no waves set up, and swaps the
 * static Log.Captured while it runs.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Arena;

public sealed class ArenaWaveTests
{
    /// <summary>
    /// The columns are the case name, the wave size, the kinds as (starting percent, percent added
    /// per wave), the growth per phase and the pools expected of four waves. Kinds are counted
    /// separately and added up, so 80 % and 60 % of 10 give 8 + 6 = 14. With a phase growth of 0.5
    /// the fourth wave's 5 becomes 7.5 and is expected as 7, so the fraction is dropped.
    /// </summary>
    public static TheoryData<string, int, (int, float)[], float, int[]> PoolCases => new()
    {
        // Three waves of 10 and one kind at 50 % plus 10 per wave, then the next phase starts over.
        { "growing chance", 10, new[] { (50, 10f) }, 0f, new[] { 5, 6, 7, 5 } },
        { "chances above 100", 10, new[] { (80, 0f), (60, 0f) }, 0f, new[] { 14, 14, 14, 14 } },
        // A kind that starts below 0 joins once its chance has grown; an empty wave ends at once.
        { "negative start", 10, new[] { (-10, 10f) }, 0f, new[] { 0, 0, 1, 0 } },
        { "phases grow", 10, new[] { (50, 10f) }, 0.5f, new[] { 5, 6, 7, 7 } },
    };

    [Theory]
    [MemberData(nameof(PoolCases))]
    public void Waves_DrawTheirPoolFromTheKindsChances_AndStartOverEachPhase(string name, int size, (int, float)[] kinds, float phaseGrowth, int[] expected)
    {
        using var rig = new ArenaRig(waves: 3, size, kinds, phaseGrowth: phaseGrowth);
        var seen = new List<(int, int, int)>();
        // The rig starts counting down at once; the first wave's pool is drawn at the end of that countdown.
        Assert.True(rig.Host.StepUntil(() => !rig.Waves.IsCountingDown, 200));
        seen.Add((rig.Waves.WaveNum, rig.Waves.PhaseNum, rig.Hud.mobsInCurrentWave));
        for (int i = 1; i < expected.Length; i++) seen.Add(rig.NextWave());

        // Three waves make a phase, so the fourth reading is already wave 1 of phase 2.
        Assert.Equal(new[] { (1, 1), (2, 1), (3, 1), (1, 2) }, seen.Select(s => (s.Item1, s.Item2)));
        Assert.True(expected.SequenceEqual(seen.Select(s => s.Item3)), $"{name}: pools {string.Join(", ", seen.Select(s => s.Item3))}");
        // The fourth pool has been drawn by now but none of its mobs has come in, so the first row
        // expects 5 + 6 + 7 = 18 spawns.
        Assert.Equal(expected.Take(3).Sum(), rig.SpawnedAt.Count);
    }

    [Fact]
    public void Spawns_ComeInWholeSecondPauses_OfTheDrawRoundedUp()
    {
        using var rig = new ArenaRig(waves: 1, mobsCount: 30, new[] { (100, 0f) }, minSpawn: 1.5f, maxSpawn: 2.5f);
        // Sixteen spawns give 15 pauses. At 3 s at most they take 45 s, inside the limit of 3600
        // frames or 60 s, and the pool of 30 mobs does not run out first.
        Assert.True(rig.Host.StepUntil(() => rig.SpawnedTimes.Count >= 16, 60 * 60));
        var pauses = new List<float>();
        for (int i = 1; i < rig.SpawnedTimes.Count; i++) pauses.Add(rig.SpawnedTimes[i] - rig.SpawnedTimes[i - 1]);
        // Whole seconds after the frame the last mob came in.
        foreach (var p in pauses)
        {
            float whole = MathF.Round(p - 1f / 60f);
            Assert.True(whole is 2f or 3f && MathF.Abs(p - 1f / 60f - whole) < 0.02f, $"a pause of {p} s");
        }
        // Draws up to 2 round up to 2 s and those above it to 3 s, so both lengths must turn up; a
        // constant pause would pass the loop above but fail here.
        Assert.Contains(pauses, p => p < 2.5f);
        Assert.Contains(pauses, p => p > 2.5f);
    }

    [Fact]
    public void Countdown_PopsEachNumberAndTheBannerOnce_AndHidesWhenTheWaveStarts()
    {
        // Wave 3 done, so the next is wave 4, with a 3 second countdown that shows.
        using var rig = new ArenaRig(waves: 5, mobsCount: 0, new[] { (100, 0f) }, newWaveStartTime: 3f, firstWave: 3, firstWaveInGame: false);
        var label = rig.Hud.prewaveLabel!;
        var tween = rig.Hud.prewaveTweener!;
        var shown = new List<string>();
        float lastFactor = 0f;
        rig.Host.Step();
        while (rig.Waves.IsCountingDown)
        {
            // The text is fresh when it differs from the last one recorded, so a number that stays
            // up for many frames is listed once.
            bool fresh = shown.Count == 0 || shown[^1] != label.Text;
            if (label.SceneObject.ActiveSelf && fresh)
            {
                shown.Add(label.Text);
                // Each new value replays the pop from its start...
                Assert.True(tween.TweenFactor < 0.1f, $"'{label.Text}' did not pop");
            }
            // ...and the same value never replays it.
            else Assert.True(tween.TweenFactor >= lastFactor, $"'{label.Text}' popped twice");
            // Kept from frame to frame because a replay shows only as a factor that falls; it may
            // rise or stay.
            lastFactor = tween.TweenFactor;
            rig.Host.Step();
            // Bounds the loop, so that a countdown that gets stuck fails the test instead of
            // hanging the run.
            Assert.True(rig.Host.World.Time.FrameCount < 400, "the countdown never ended");
        }
        // The banner is gathered in the same loop as the numbers, so it must appear while
        // IsCountingDown still holds.
        Assert.Equal(new[] { "3", "2", "1", "WAVE 4 STARTED!" }, shown);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(4, rig.Waves.WaveNum);
        Assert.Equal("Wave 4", rig.Hud.waveCountLabel!.Text);
    }

    [Fact]
    public void FirstWave_ShowsNoCountdown_ThenActivatesTheRunTimer()
    {
        using var rig = new ArenaRig(waves: 2, mobsCount: 10, new[] { (50, 0f) }, newWaveStartTime: 1f);
        // Half of the 1 s countdown at 60 frames a second, so the hidden label is checked while
        // the countdown is still running.
        rig.Host.Step(30);
        Assert.False(rig.Hud.prewaveLabel!.SceneObject.ActiveSelf);
        Assert.False(rig.Hud.needTickTimer);
        Assert.False(rig.Hud.timerLabel!.SceneObject.ActiveSelf);
        Assert.True(rig.Host.StepUntil(() => !rig.Waves.IsCountingDown, 120));
        // The HUD gets one more frame after the countdown ends before its timer is read.
        rig.Host.Step();
        Assert.True(rig.Hud.needTickTimer);
        Assert.True(rig.Hud.timerLabel.SceneObject.ActiveSelf);
        Assert.Equal("Phase 1", rig.Hud.phaseCountLabel!.Text);
    }
}

public sealed class ArenaWithoutWavesTests
{
    [Fact]
    public void Arena_WithoutWaves_SaysSoOnce_AndGoesOnCountingDown()
    {
        // Expected before the rig is built, because an unexpected error line fails the test and
        // the rig starts counting down at once.
        TestLog.Expect("has no settings for wave 1");
        using var rig = new ArenaRig(waves: 0, mobsCount: 10, new[] { (100, 0f) });
        var lines = new List<(LogLevel Level, string Text)>();
        Log.Captured = lines;
        try
        {
            rig.Host.Step(120);
            Assert.True(rig.Waves.WaveNum >= 1);
            Assert.Empty(rig.SpawnedAt);
            // Two seconds of frames must yield one error line in all, so the missing settings are
            // not reported again on later frames.
            Assert.Single(lines, l => l.Level >= LogLevel.Error);
        }
        finally { Log.Captured = null; }
    }
}
