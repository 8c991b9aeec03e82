/*
 * Checks when `TapticImpacter` turns a hit into a gamepad rumble. The constructor plugs a
 * recording `Pad` into the host's world, and the tests fire hits and read back what it was asked
 * to play. Time moves only when the host is stepped, so hits without a step between them fall at
 * the same moment.
 */
using Engine;

namespace Game.Tests.Frame;

public sealed class TapticTests : IDisposable
{
    private sealed class Pad : IHapticsDevice
    {
        public bool IsAvailable { get; set; } = true;
        public readonly List<(float Strength, float Seconds)> Rumbles = new();
        public void Rumble(float strength, float seconds) => Rumbles.Add((strength, seconds));
    }

    private readonly HeadlessHost _host = new();
    private readonly Pad _pad = new();

    public TapticTests() => _host.World.Haptics = _pad;

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Impact_RumblesTheGamepad_HarderForHeavierHits()
    {
        TapticImpacter.TapticHit(HapticStrength.Light);
        // The wait outlasts the minimum gap, without which the heavy hit would be swallowed.
        _host.StepSeconds(0.2f);
        TapticImpacter.TapticHit(HapticStrength.Heavy);
        Assert.Equal(2, _pad.Rumbles.Count);
        Assert.True(_pad.Rumbles[1].Strength > _pad.Rumbles[0].Strength);
        Assert.True(_pad.Rumbles[1].Seconds > _pad.Rumbles[0].Seconds);
    }

    /// <summary>
    /// Each row breaks just one condition, so either alone must be enough to stop the rumble.
    /// </summary>
    [Theory]
    [InlineData(false, true)]   // no gamepad
    [InlineData(true, false)]   // vibration switched off
    public void Impact_DoesNothing_WithoutAGamepadOrWithVibrationOff(bool gamepad, bool vibration)
    {
        _pad.IsAvailable = gamepad;
        Settings.IsVibroOn = vibration;
        Assert.False(TapticImpacter.canFireTaptic);
        TapticImpacter.TapticHit(HapticStrength.Medium);
        Assert.Empty(_pad.Rumbles);
    }

    [Fact]
    public void Impacts_TooCloseTogether_BecomeOne()
    {
        for (int i = 0; i < 5; i++) TapticImpacter.TapticHit(HapticStrength.Light);
        Assert.Single(_pad.Rumbles);
        // The extra 0.02 s carries the clock clearly past the gap, not just onto its edge.
        _host.StepSeconds(TapticImpacter.MinGapSeconds + 0.02f);
        TapticImpacter.TapticHit(HapticStrength.Light);
        Assert.Equal(2, _pad.Rumbles.Count);
    }
}
