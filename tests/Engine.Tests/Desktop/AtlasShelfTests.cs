using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class AtlasShelfTests
{
    // Entries (key, frame last drawn), the frame asking, and which key the shelf gives up first (-1: none).
    // Sizes drawn in the last frame may still be in raylib's batch: they never go, however old the rest.
    [Theory]
    [InlineData(new[] { 20, 30 }, new long[] { 100, 50 }, 1000L, 30)]       // both stale: the least recently drawn first
    [InlineData(new[] { 20, 30 }, new long[] { 950, 920 }, 1000L, -1)]      // neither idle long enough
    [InlineData(new[] { 20 }, new long[] { 899 }, 1000L, 20)]               // idle for more than 100 frames
    [InlineData(new[] { 20 }, new long[] { 900 }, 1000L, -1)]               // idle for exactly 100: kept
    public void TryTakeStale_GivesUpTheLeastRecentlyDrawn_OnlyPastTheIdleFrames(int[] keys, long[] lastDrawn, long frame, int expected)
    {
        var shelf = new AtlasShelf<int>(idleFrames: 100);
        for (int i = 0; i < keys.Length; i++) shelf.Put(keys[i], 10, lastDrawn[i]);
        bool took = shelf.TryTakeStale(frame, out int key);
        Assert.Equal(expected >= 0, took);
        if (took) Assert.Equal(expected, key);
        Assert.Equal(keys.Length - (took ? 1 : 0), shelf.Count);
    }

    [Fact]
    public void TryTakeIdle_NeverGivesUpASizeDrawnInTheLastFrame_EvenAtZeroIdleFrames()
    {
        var shelf = new AtlasShelf<int>(idleFrames: 1800);
        shelf.Put(40, 100, frame: 5);
        shelf.Put(48, 100, frame: 5);
        shelf.Touch(40, 9);
        shelf.Touch(48, 10);
        Assert.False(shelf.TryTakeIdle(10, 0, out _));  // 40 was drawn in the frame before, 48 in this one
        Assert.True(shelf.TryTakeIdle(11, 0, out int k));
        Assert.Equal(40, k);
        Assert.False(shelf.TryTakeIdle(11, 0, out _));  // 48 was drawn in frame 10, the one before
    }

    [Fact]
    public void Bytes_FollowPutsResizesAndTakes_SoTheBudgetSeesWhatIsHeld()
    {
        var shelf = new AtlasShelf<int>(idleFrames: 10);
        shelf.Put(20, 1000, 0);
        shelf.Put(30, 500, 0);
        shelf.Put(20, 2000, 0); // made again: replaces, not adds
        shelf.Resize(30, 700);  // a rim made
        shelf.Resize(99, 5000); // not on the shelf: nothing
        Assert.Equal(2700, shelf.Bytes);
        Assert.True(shelf.TryTakeStale(100, out _));
        Assert.True(shelf.TryTakeStale(100, out _));
        Assert.Equal(0, shelf.Bytes);
        Assert.False(shelf.Remove(20));
    }
}
