using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class LetterboxTests
{
    public static TheoryData<int, int, int, int, int, int> Fits => new()
    {
        { 540, 960, 0, 0, 540, 960 },       // exact fit
        { 1080, 960, 270, 0, 540, 960 },    // wide window: bars left and right
        { 540, 1920, 0, 480, 540, 960 },    // tall window: bars above and below
        { 1080, 1920, 0, 0, 1080, 1920 },
        { 1920, 1080, 656, 0, 608, 1080 },  // full screen on a landscape monitor
        { 300, 960, 0, 213, 300, 533 },     // 533.3 rows: whole pixels, centred
        { 777, 1333, 13, 0, 750, 1333 },
        { 270, 480, 0, 0, 270, 480 },       // the smallest window
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Fit_PlacesTheFrameOnWholePixels_CentredWithBars(int w, int h, int x, int y, int width, int height)
    {
        var box = Letterbox.Fit(w, h, 540, 960);
        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));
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
    [InlineData(270f, 0f, 0f, 960f)]        // top left of the picture is the frame's top: Y up from the bottom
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

    // What the viewport draws a frame point at (the frame's corners on the viewport's corners, linear in
    // between) is where a click on it comes back from: the joystick, buttons and map drags at every size.
    [Theory]
    [MemberData(nameof(Fits))]
    public void ClickOnADrawnPoint_MapsBackToThatPoint_AtEveryWindowSize(int w, int h, int x, int y, int width, int height)
    {
        var box = Letterbox.Fit(w, h, 540, 960);
        Assert.Equal(new Vector2(x, y), box.FromTopLeft(Vector2.Zero));
        Assert.Equal(new Vector2(x + width, y + height), box.FromTopLeft(new Vector2(540, 960)));
        foreach (var p in new[] { new Vector2(10, 20), new Vector2(270, 480), new Vector2(539, 1), new Vector2(37.5f, 901.25f) })
        {
            var viewport = new Vector2(x + p.X / 540f * width, y + p.Y / 960f * height);
            var drawn = box.FromTopLeft(p);
            Assert.Equal(viewport.X, drawn.X, 3);
            Assert.Equal(viewport.Y, drawn.Y, 3);
            Assert.True(box.Contains(drawn));
            var touch = box.ToRenderPoint(drawn);
            Assert.Equal(p.X, touch.X, 3);
            Assert.Equal(960f - p.Y, touch.Y, 3);
            Assert.Equal(drawn, box.ToWindowPoint(touch));
        }
    }

    [Theory]
    [InlineData(1080, 1920, 10f, 20f, 100f, 50f, 20, 40, 200, 100)]   // twice the size, on whole pixels
    [InlineData(1080, 960, 0f, 0f, 540f, 960f, 270, 0, 540, 960)]     // the whole frame is the picture, not the bars
    [InlineData(1080, 960, -40f, 900f, 100f, 200f, 270, 900, 60, 60)] // cut to the picture at its edges
    [InlineData(1080, 960, 600f, 10f, 50f, 50f, 810, 10, 0, 50)]      // past the frame's right edge: nothing
    [InlineData(300, 960, 0f, 480f, 540f, 240f, 0, 480, 300, 133)]
    public void ToWindowPixels_CoversTheClip_AndNeverTheBars(int w, int h, float cx, float cy, float cw, float ch, int x, int y, int width, int height) =>
        Assert.Equal((x, y, width, height), Letterbox.Fit(w, h, 540, 960).ToWindowPixels(new Rect(cx, cy, cw, ch)));

    [Theory]
    [InlineData(540f, 100f, false)] // on the top bar of a tall window
    [InlineData(540f, 960f, true)]
    [InlineData(5f, 960f, true)]
    public void Contains_IsFalseOnTheBars(float wx, float wy, bool inside) =>
        Assert.Equal(inside, Letterbox.Fit(1080, 1920 + 400, 540, 960).Contains(new Vector2(wx, wy)));

    [Theory]
    [InlineData(1080, 1920, 96f, 48f)]  // a frame pixel covers two monitor pixels
    [InlineData(540, 960, 144f, 144f)]
    [InlineData(270, 480, 96f, 192f)]
    public void RenderDpi_CountsFramePixelsPerInch_ForTheWindowScale(int w, int h, float monitorDpi, float expected) =>
        Assert.Equal(expected, Letterbox.Fit(w, h, 540, 960).RenderDpi(monitorDpi), 3);
}
