using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]      // exact fit
    [InlineData(1080, 960, 1f, 270f, 0f)]   // wide window: bars left and right
    [InlineData(540, 1920, 1f, 0f, 480f)]   // tall window: bars above and below
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(720, 1280, 1.3333334f, 0f, 0f)]
    [InlineData(300, 960, 0.5555556f, 0f, 213.33333f)]
    public void Fit_ScalesWholeAndCentres_ForWindowSizes(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h, 540, 960);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.Offset.X, 3);
        Assert.Equal(oy, box.Offset.Y, 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    public void Fit_KeepsAUsableScale_WhenTheWindowIsMinimised(int w, int h)
    {
        var box = Letterbox.Fit(w, h, 540, 960);
        Assert.Equal(1f, box.Scale);
        Assert.Equal(new Vector2(270, 480), box.ToRenderPoint(new Vector2(270, 480)));
    }

    [Theory]
    // Pillarboxed 1080 x 960 window: picture spans x 270..810.
    [InlineData(270f, 0f, 0f, 960f)]        // top left of the picture is the render's top: Y up from the bottom
    [InlineData(810f, 960f, 540f, 0f)]      // bottom right
    [InlineData(540f, 480f, 270f, 480f)]    // centre
    [InlineData(300f, 900f, 30f, 60f)]
    [InlineData(100f, 480f, 0f, 480f)]      // on the left bar: clamped to the edge
    [InlineData(1000f, -50f, 540f, 960f)]   // beyond the right bar and above the window
    public void ToRenderPoint_MapsThroughTheLetterbox_WithOriginBottomLeft(float wx, float wy, float rx, float ry)
    {
        var box = Letterbox.Fit(1080, 960, 540, 960);
        var p = box.ToRenderPoint(new Vector2(wx, wy));
        Assert.Equal(rx, p.X, 3);
        Assert.Equal(ry, p.Y, 3);
    }

    [Fact]
    public void ToWindowPoint_UndoesToRenderPoint_InsideThePicture()
    {
        var box = Letterbox.Fit(777, 1333, 540, 960);
        foreach (var p in new[] { new Vector2(10, 20), new Vector2(270, 480), new Vector2(539, 1) })
        {
            var window = box.ToWindowPoint(p);
            Assert.True(box.Contains(window));
            var back = box.ToRenderPoint(window);
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
    }

    [Theory]
    [InlineData(540f, 100f, false)] // on the top bar of a tall window
    [InlineData(540f, 960f, true)]
    [InlineData(5f, 960f, true)]
    public void Contains_IsFalseOnTheBars(float wx, float wy, bool inside) =>
        Assert.Equal(inside, Letterbox.Fit(1080, 1920 + 400, 540, 960).Contains(new Vector2(wx, wy)));

    [Theory]
    [InlineData(1080, 1920, 96f, 48f)]  // a render pixel covers two monitor pixels
    [InlineData(540, 960, 144f, 144f)]
    [InlineData(270, 480, 96f, 192f)]
    public void RenderDpi_CountsRenderPixelsPerInch_ForTheWindowScale(int w, int h, float monitorDpi, float expected) =>
        Assert.Equal(expected, Letterbox.Fit(w, h, 540, 960).RenderDpi(monitorDpi), 3);
}
