/*
 * Checks the values AnimationCurve.Evaluate gives between, on and outside its keys, for the
 * ready-made curves and for hand-built ones.
 */
using Engine;

namespace Engine.Tests.Tweens;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.9f, 0.36f)]
    [InlineData(2f, 0f)]
    public void Arc_TracesAParabola_AndHoldsItsEnds(float t, float expected)
    {
        // The expected values follow 4t(1 - t): 0.25 gives 0.75 and 0.9 gives 0.36. Times before 0
        // or after 1 hold the end value, 0.
        Assert.Equal(expected, AnimationCurve.Arc().Evaluate(t), 4);
    }

    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]
    public void Linear_IsStraight_OnASegmentLongerThanOne(float t, float expected)
    {
        // Tangents are per unit of time; a segment of length 2 must scale them or the line bends.
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 2f, 20f).Evaluate(t), 4);
    }

    [Fact]
    public void Evaluate_UsesKeysInTimeOrder_WhateverOrderTheyWereAdded()
    {
        var curve = new AnimationCurve();
        curve.AddKey(new Keyframe(2f, 4f, 2f, 2f));
        curve.AddKey(new Keyframe(0f, 0f, 2f, 2f));
        curve.AddKey(new Keyframe(1f, 99f));
        curve.AddKey(new Keyframe(1f, 2f, 2f, 2f)); // replaces the key at 1

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(0.5f), 4);
        Assert.Equal(3f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void Evaluate_HoldsTheLeftValue_AcrossAnInfiniteTangent()
    {
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // Compared without a tolerance: the curve must stay at exactly 1 until the next key's time
        // and then jump to 5.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Evaluate_GivesZero_ForACurveWithoutKeys()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }
}
