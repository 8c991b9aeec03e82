/*
 * Checks the Utils helpers for angles, object names and random clips, then RandomSound, which
 * remembers its last index itself. GetRandomSound takes the last index by reference and writes the
 * new one back, so a caller must keep passing the same variable to avoid repeats. Rng.InitState
 * comes first where draws matter, which makes them the same on every run.
 */
using Engine;
using Pellix;

namespace Game.Tests.Frame;

public class UtilsTests
{
    /// <summary>
    /// Above 180 the helper subtracts 360 once, below -180 it adds 360 once, and both limits stay
    /// as they are. An input of 900 would come out as 540, still out of range.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]   // one subtraction only
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(45f, 45f)]
    public void NormilizeAngle_StepsOnceIntoRange(float input, float expected) =>
        Assert.Equal(expected, Utils.NormilizeAngle(input));

    [Theory]
    [InlineData("Zombie(Clone)(Clone)", "Zombie")]
    [InlineData("Zombie", "Zombie")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void NameNoClone_RemovesEveryCloneSuffix(string? input, string expected) =>
        Assert.Equal(expected, Utils.NameNoClone(input));

    /// <summary>
    /// The cast picks the SceneObject overload, which passes null through; the string overload
    /// turns null into "".
    /// </summary>
    [Fact]
    public void NameNoClone_OfNoObject_IsNone() => Assert.Null(Utils.NameNoClone((SceneObject?)null));

    [Fact]
    public void GetRandomSound_WithTwoClips_Alternates()
    {
        Rng.InitState(1);
        var clips = new[] { "a", "b" };
        // No clip has index -1, so the first draw is free to give either.
        int last = -1;
        var prev = Utils.GetRandomSound(clips, ref last);
        for (int i = 0; i < 20; i++)
        {
            var next = Utils.GetRandomSound(clips, ref last);
            Assert.NotEqual(prev, next);
            Assert.Equal(clips[last], next);
            prev = next;
        }
    }

    [Fact]
    public void GetRandomSound_WithThreeClipsAfterTheMiddle_NeverRepeatsAndSplitsEvenly()
    {
        Rng.InitState(7);
        var clips = new[] { 0, 1, 2 };
        var counts = new int[3];
        for (int i = 0; i < 4000; i++)
        {
            // Set again on every pass, because the call overwrites it. Each clip's value equals
            // its index, so the result can index counts directly.
            int last = 1;
            counts[Utils.GetRandomSound(clips, ref last)]++;
        }
        Assert.Equal(0, counts[1]);
        // 2000 are expected out of 4000. As counts[1] is 0, this range holds counts[2] to the same
        // limits.
        Assert.InRange(counts[0], 1800, 2200);
    }

    [Fact]
    public void GetRandomSound_WithOneClip_GivesItAndStoresZero()
    {
        var clips = new[] { "only" };
        // Already the index of the only clip: with nothing else to choose, a repeat is allowed.
        int last = 0;
        for (int i = 0; i < 5; i++) Assert.Equal("only", Utils.GetRandomSound(clips, ref last));
        Assert.Equal(0, last);
        Assert.Null(Utils.GetRandomSound(Array.Empty<string>(), ref last));
    }
}

public class RandomSoundTests
{
    [Fact]
    public void RandomSound_WithoutClips_GivesNoneAndPlaysNothing()
    {
        var sound = new RandomSound();
        Assert.Null(sound.Get());
        sound.Play(null);
        Assert.Equal(-1, sound.lastPlayerdClipIdx);
    }

    [Fact]
    public void RandomSound_WithFourClips_NeverRepeatsThePrevious()
    {
        Rng.InitState(3);
        var sound = new RandomSound { clips = Enumerable.Range(0, 4).Select(i => Sounds.Click()).ToArray() };
        int prev = -1;
        for (int i = 0; i < 200; i++)
        {
            sound.Get();
            // Compares indexes rather than clips, since all four clips come from the same
            // Sounds.Click call.
            Assert.NotEqual(prev, sound.lastPlayerdClipIdx);
            prev = sound.lastPlayerdClipIdx;
        }
    }
}
