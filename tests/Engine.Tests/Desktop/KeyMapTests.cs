/*
 * Checks KeyMap in both directions: each engine key leads to a Raylib key of its own and back
 * again, and keys the engine lacks give null.
 */
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Tests.Desktop;

public class KeyMapTests
{
    [Fact]
    public void KeyMap_GivesEveryEngineKeyItsOwnRaylibKey_BothWays()
    {
        var seen = new HashSet<KeyboardKey>();
        // None and Count are bounds, not keys. A key added between them is covered without a
        // change here.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var raylib = KeyMap.ToRaylib(k);
            Assert.NotEqual(KeyboardKey.Null, raylib);
            Assert.True(seen.Add(raylib), $"{k} shares {raylib} with another key");
            Assert.Equal(k, KeyMap.FromRaylib(raylib));
        }
    }

    /// <summary>
    /// A range mapped by offset can be shifted and still pass the round trip above; fixed pairs at
    /// its ends catch that.
    /// </summary>
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.W, KeyboardKey.W)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    public void KeyMap_MatchesTheLabelledKey_AtTheEndsOfEachRange(Key key, KeyboardKey expected) =>
        Assert.Equal(expected, KeyMap.ToRaylib(key));

    [Fact]
    public void KeyMap_HasNoEngineKey_ForKeysTheGameDoesNotRead()
    {
        Assert.Null(KeyMap.FromRaylib(KeyboardKey.Null));
        Assert.Null(KeyMap.FromRaylib(KeyboardKey.PrintScreen));
    }
}
