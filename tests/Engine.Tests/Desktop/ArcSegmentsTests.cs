using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class ArcSegmentsTests
{
    // The fewest chords within half a pixel of the arc: one fewer would miss it by more.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.8f)]
    [InlineData(6f)]
    [InlineData(24f)]
    [InlineData(400f)]
    public void ArcSegments_AreTheFewestWithinHalfAPixel(float radius)
    {
        const float Quarter = MathF.PI / 2f;
        static float Miss(float r, int n) => r * (1f - MathF.Cos(Quarter / n / 2f));
        int n = RaylibGraphics.ArcSegments(radius, Quarter);
        Assert.True(Miss(radius, n) <= 0.5f + 1e-4f, $"{n} chords miss a {radius} px corner by {Miss(radius, n)}");
        if (n > 1) Assert.True(Miss(radius, n - 1) > 0.5f, $"{n - 1} chords would do for a {radius} px corner");
    }
}
