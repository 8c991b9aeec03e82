/*
 * Holds the random source to what replays need: a seed fixes the sequence, ranges keep their ends,
 * and child seeds depend only on the parent seed and a name. Most tests draw from a RandomSource
 * directly; the last goes through the static Rng, which draws from the current world's source.
 */
using Engine;

namespace Engine.Tests.Core;

public class RandomSourceTests
{
    [Fact]
    public void Draws_Repeat_ForOneSeed_AndDiffer_ForAnother()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        // ToArray draws the 64 values once. Left as a lazy query, it would draw again at each
        // enumeration and push a.Draws past 64.
        var fromA = Enumerable.Range(0, 64).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(fromA, Enumerable.Range(0, 64).Select(_ => b.NextUInt()));
        Assert.NotEqual(fromA, Enumerable.Range(0, 64).Select(_ => c.NextUInt()));
        Assert.Equal(64, a.Draws);
        Assert.Equal(a.StateHash(), b.StateHash());
    }

    [Fact]
    public void Sequence_IsFixed_SoRecordingsOfOneBuildReplayOnAnother()
    {
        // The generator is ours so these numbers never change with the runtime; a recorded run depends on them.
        // These were worked out by hand from the published xoshiro128** and SplitMix64 steps.
        var r = new RandomSource(1);
        Assert.Equal(new uint[] { 1695105466, 1423115009, 634581793 }, new[] { r.NextUInt(), r.NextUInt(), r.NextUInt() });
        // Both sources give the same first value, so the OR is that value: seed 0 must not open
        // with a zero.
        Assert.NotEqual(0u, new RandomSource(0).NextUInt() | new RandomSource(0).NextUInt());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    public void IntRange_CoversLowEnd_StopsShortOfHighEnd(int min, int max)
    {
        var r = new RandomSource(9);
        // 2,000 draws over at most ten values make a missed one next to impossible, and the fixed
        // seed gives the same result on each run. For (-5, 5) the set is -5 to 4.
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void EmptyIntRange_GivesTheLowEnd_AndFloatRange_StaysInsideBothEnds()
    {
        var r = new RandomSource(3);
        Assert.Equal(4, r.Range(4, 4));
        // A high end below the low end counts as empty too and gives the low end, not an
        // exception.
        Assert.Equal(4, r.Range(4, 2));
        for (int i = 0; i < 10_000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void Derive_GivesStableChildSeeds_ApartFromTheParentsDraws()
    {
        Assert.Equal(RandomSource.Derive(5, "ads"), RandomSource.Derive(5, "ads"));
        Assert.NotEqual(RandomSource.Derive(5, "ads"), RandomSource.Derive(6, "ads"));
        Assert.NotEqual(RandomSource.Derive(5, "ads"), RandomSource.Derive(5, "other"));
    }

    [Fact]
    public void Rng_DrawsFromTheCurrentWorld_SoTwoWorldsWithOneSeedDrawAlike()
    {
        var first = new World(seed: 77);
        var a = Enumerable.Range(0, 8).Select(_ => Rng.Range(0, 1000)).ToArray();
        // The first world goes before the second is made, so the static Rng can only draw from the
        // second.
        first.Dispose();
        var second = new World(seed: 77);
        var b = Enumerable.Range(0, 8).Select(_ => Rng.Range(0, 1000)).ToArray();
        // Each Range call costs one draw, so eight calls leave the count at 8.
        Assert.Equal(8, second.Random.Draws);
        second.Dispose();
        Assert.Equal(a, b);
    }
}
