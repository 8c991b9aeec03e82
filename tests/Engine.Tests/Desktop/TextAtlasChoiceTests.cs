using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class TextAtlasChoiceTests
{
    [Theory]
    [InlineData(3f, 0)]       // too small for an atlas of its own: the start-up one's mipmaps
    [InlineData(6f, 6)]
    [InlineData(15.4f, 15)]
    [InlineData(48f, 48)]
    [InlineData(49f, 48)]     // from here in steps of 4
    [InlineData(51f, 52)]
    [InlineData(96f, 96)]
    [InlineData(101f, 104)]   // then steps of 8
    [InlineData(400f, FontSet.MaxAtlasSize)]
    public void AtlasSizeFor_IsTheTextsOwnSize_InFewerStepsWhenLarge(float pixels, int size) =>
        Assert.Equal(size, FontSet.AtlasSizeFor(pixels));

    // Frames a size is drawn in: true once it deserves an atlas. A tweened popup passes a size once per
    // popup; a settled label draws its size every frame.
    [Theory]
    [InlineData(new long[] { 1, 2, 3, 4, 5 }, false)]
    [InlineData(new long[] { 1, 2, 3, 4, 5, 6 }, true)]
    [InlineData(new long[] { 1, 1, 1, 2, 2, 2, 3, 3, 3 }, false)]          // drawn often in few frames: counts the frames
    [InlineData(new long[] { 10, 40, 70, 100, 130, 160 }, true)]           // gaps of 30 still count
    [InlineData(new long[] { 10, 50, 90, 130, 170, 210, 250, 290 }, false)] // a popup every 40 frames never does
    [InlineData(new long[] { 1, 2, 3, 4, 5, 100, 101 }, false)]            // a long gap starts the count over
    public void Note_IsTrue_OnlyForSizesDrawnInEnoughFramesCloseTogether(long[] frames, bool built)
    {
        var demand = new AtlasDemand();
        bool last = false;
        foreach (long f in frames) last = demand.Note(30, f);
        Assert.Equal(built, last);
        Assert.False(demand.Note(31, frames[^1])); // other sizes keep their own count
    }
}
