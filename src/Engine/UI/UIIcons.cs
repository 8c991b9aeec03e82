using System.Numerics;

namespace Engine;

/// <summary>
/// Icons drawn from primitives for <see cref="UITexture.Icon"/>: no image files ship with the game. Each
/// keeps to its rectangle's shorter side, centred, and multiplies its colours by the tint.
/// </summary>
public static class UIIcons
{
    private static readonly Color Gold = Color.FromHex("#f4c430");
    private static readonly Color GoldDark = Color.FromHex("#b8860b");
    private static readonly Color HeartRed = Color.FromHex("#e0454f");
    private static readonly Color Steel = Color.FromHex("#9aa5b1");
    private static readonly Color SteelDark = Color.FromHex("#5b6670");

    private static (Vector2 C, float R) Fit(Rect r) => (r.Center, MathF.Min(r.Width, r.Height) / 2f);

    public static void Coin(IGraphics g, Rect r, Color tint)
    {
        var (c, rad) = Fit(r);
        g.DrawCircle(c, rad, GoldDark * tint);
        g.DrawCircle(c, rad * 0.82f, Gold * tint);
        g.DrawRing(c, rad * 0.5f, rad * 0.62f, 0f, 360f, GoldDark * tint);
    }

    public static void Heart(IGraphics g, Rect r, Color tint)
    {
        var (c, rad) = Fit(r);
        var col = HeartRed * tint;
        float lobe = rad * 0.52f;
        g.DrawCircle(c + new Vector2(-lobe * 0.9f, -rad * 0.25f), lobe, col);
        g.DrawCircle(c + new Vector2(lobe * 0.9f, -rad * 0.25f), lobe, col);
        g.DrawTriangle(c + new Vector2(-rad * 0.95f, -rad * 0.05f), c + new Vector2(0, rad * 0.9f), c + new Vector2(rad * 0.95f, -rad * 0.05f), col);
    }

    public static void Star(IGraphics g, Rect r, Color tint)
    {
        var (c, rad) = Fit(r);
        var col = Gold * tint;
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            float len = i % 2 == 0 ? rad : rad * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * len;
        }
        // Fan from the centre; winding kept clockwise on screen for backends that cull.
        for (int i = 0; i < 10; i++) g.DrawTriangle(c, pts[(i + 1) % 10], pts[i], col);
    }

    public static void Lock(IGraphics g, Rect r, Color tint)
    {
        var (c, rad) = Fit(r);
        g.DrawRing(c + new Vector2(0, -rad * 0.15f), rad * 0.38f, rad * 0.55f, 180f, 360f, SteelDark * tint);
        g.DrawRect(new Rect(c.X - rad * 0.7f, c.Y - rad * 0.15f, rad * 1.4f, rad * 1.05f), Steel * tint, 0.25f);
        g.DrawCircle(c + new Vector2(0, rad * 0.3f), rad * 0.14f, SteelDark * tint);
    }

    /// <summary>The icons by name, for content that names them in data ("coin", "heart", "star", "lock").</summary>
    public static UIIconPainter? ByName(string name) => name switch
    {
        "coin" => Coin,
        "heart" => Heart,
        "star" => Star,
        "lock" => Lock,
        _ => null,
    };
}
