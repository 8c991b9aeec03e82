/*
 * Draws weapon pictures at run time instead of loading image files. Register stores one painter
 * per weapon id as a resource; when a painter is called it builds a Frame from the target
 * rectangle and lays its parts out in the frame's 10 × 6 units, so one set of numbers fits any
 * size. Parts are painted in call order, later ones over earlier ones, which makes the order of
 * the calls part of each picture. Each colour is multiplied by the caller's tint.
 */
using System.Numerics;
using Content.Names;
using Engine;

namespace Content.Menu;

/// <summary>
/// The armory's weapon pictures, drawn from rectangles and circles: a side view of each gun, muzzle to
/// the right. Registered as the icon resources the items load ("Items/Icons/Weapon/&lt;id&gt;").
/// </summary>
public static class WeaponIcons
{
    private static readonly Color Steel = Color.FromHex("#8d98a7");
    private static readonly Color Dark = Color.FromHex("#3c4350");
    private static readonly Color Wood = Color.FromHex("#9a6436");
    private static readonly Color Gold = Color.FromHex("#e8b93a");
    private static readonly Color Olive = Color.FromHex("#66703f");

    public static void Register(World world)
    {
        // The path has to match the one the items ask for, so a new weapon needs an entry in All
        // under its exact id.
        foreach (var (id, painter) in All) world.Resources.Register("Items/Icons/Weapon/" + id, painter);
    }

    public static readonly (string Id, UIIconPainter Painter)[] All =
    {
        (WeaponNames.Pistol, Pistol),
        (WeaponNames.Shotgun, Shotgun),
        (WeaponNames.AssaultRifle, AssaultRifle),
        (WeaponNames.MarksmanRifle, MarksmanRifle),
        (WeaponNames.GrenadeLauncher, GrenadeLauncher),
        (WeaponNames.DoubleBarrel, DoubleBarrel),
        (WeaponNames.Minigun, Minigun),
        (WeaponNames.GoldenRevolver, GoldenRevolver),
    };

    // Parts are placed in a 10 × 6 box fitted to the rectangle, x to the right and y down.
    private readonly struct Frame(Rect r)
    {
        /// <summary>
        /// The smaller ratio wins, so the picture keeps its proportions. A 200 × 90 rectangle gives
        /// min(20, 15) = 15 per unit: a 150 × 90 picture with 25 free on either side.
        /// </summary>
        private readonly float _u = MathF.Min(r.Width / 10f, r.Height / 6f);
        /// <summary>
        /// This is the top left corner of the centred box. The unit is computed again because a
        /// field initializer cannot read another instance field.
        /// </summary>
        private readonly Vector2 _o = r.Center - new Vector2(5f, 3f) * MathF.Min(r.Width / 10f, r.Height / 6f);

        /// <summary>
        /// Takes a part's top left corner and size in units; P converts a single point, used for
        /// circle centres, and U scales their radii.
        /// </summary>
        public Rect At(float x, float y, float w, float h) => new(_o.X + x * _u, _o.Y + y * _u, w * _u, h * _u);
        public Vector2 P(float x, float y) => _o + new Vector2(x, y) * _u;
        public float U => _u;
    }

    private static void Part(IGraphics g, in Frame f, float x, float y, float w, float h, Color c, Color tint, float round = 0.2f) =>
        g.DrawRect(f.At(x, y, w, h), c * tint, round);

    private static void Pistol(IGraphics g, Rect r, Color tint)
    {
        var f = new Frame(r);
        Part(g, f, 2.5f, 1.8f, 5f, 1.2f, Steel, tint);
        // The grip starts at 2.9 while the slide ends at 3.0; the small overlap avoids a seam
        // between them.
        Part(g, f, 2.8f, 2.9f, 1.3f, 2.4f, Dark, tint, 0.3f);
        Part(g, f, 4.2f, 3f, 0.9f, 0.9f, Dark, tint, 0.5f);
    }

    private static void GoldenRevolver(IGraphics g, Rect r, Color tint)
    {
        var f = new Frame(r);
        Part(g, f, 3.8f, 2f, 4.2f, 0.8f, Gold, tint);
        g.DrawCircle(f.P(3.9f, 2.6f), f.U * 0.9f, Gold * tint);
        // The dark hub shares the cylinder's centre and must follow it, or the larger gold circle
        // would cover it.
        g.DrawCircle(f.P(3.9f, 2.6f), f.U * 0.35f, Dark * tint);
        Part(g, f, 2.2f, 2.9f, 1.3f, 2.4f, Wood, tint, 0.4f);
    }

    private static void Shotgun(IGraphics g, Rect r, Color tint)
    {
        var f = new Frame(r);
        Part(g, f, 3.5f, 2f, 6f, 0.7f, Steel, tint);
        Part(g, f, 4.2f, 2.8f, 2.2f, 0.7f, Wood, tint);
        Part(g, f, 2.2f, 2f, 1.6f, 1.4f, Dark, tint);
        // The stock reaches 2.5 and the receiver begins at 2.2, so they overlap by 0.3 with the
        // wood on top.
        Part(g, f, 0.3f, 2.2f, 2.2f, 1.3f, Wood, tint, 0.3f);
    }

    private static void DoubleBarrel(IGraphics g, Rect r, Color tint)
    {
        var f = new Frame(r);
        Part(g, f, 3.5f, 1.8f, 6f, 0.55f, Steel, tint);
        // The upper barrel ends at 2.35 and this one starts at 2.45; the gap of 0.1 is what makes
        // them read as two.
        Part(g, f, 3.5f, 2.45f, 6f, 0.55f, Steel, tint);
        Part(g, f, 2.2f, 1.9f, 1.6f, 1.4f, Dark, tint);
        Part(g, f, 0.3f, 2.2f, 2.2f, 1.5f, Wood, tint, 0.3f);
    }

    private static void AssaultRifle(IGraphics g, Rect r, Color tint)
    {
        var f = new Frame(r);
        Part(g, f, 2f, 1.9f, 5.5f, 1.1f, Dark, tint);
        // Starts 0.1 inside the body, which ends at 7.5, so barrel and body stay joined at any
        // scale.
        Part(g, f, 7.4f, 2.2f, 2.2f, 0.45f, Steel, tint);
        Part(g, f, 4.3f, 3f, 0.9f, 2.2f, Dark, tint, 0.3f);
        Part(g, f, 3f, 3f, 0.8f, 1.4f, Dark, tint);
        Part(g, f, 0.3f, 2f, 1.9f, 1.2f, Dark, tint, 0.3f);
        Part(g, f, 3.5f, 1.3f, 2.2f, 0.5f, Steel, tint);
    }

    private static void MarksmanRifle(IGraphics g, Rect r, Color tint)
    {
        var f = new Frame(r);
        Part(g, f, 2f, 2.2f, 7.8f, 0.7f, Olive, tint);
        // The scope ends at 1.9 and the barrel starts at 2.2, leaving a visible gap between them.
        Part(g, f, 3.4f, 1.1f, 3f, 0.8f, Dark, tint, 0.5f);
        Part(g, f, 0.2f, 2.2f, 2f, 1.4f, Olive, tint, 0.3f);
        Part(g, f, 3f, 2.9f, 0.8f, 1.4f, Dark, tint);
    }

    private static void GrenadeLauncher(IGraphics g, Rect r, Color tint)
    {
        var f = new Frame(r);
        Part(g, f, 4.5f, 1.6f, 4.8f, 1.8f, Olive, tint, 0.4f);
        // The muzzle circle spans 1.8 to 3.2 on a tube spanning 1.6 to 3.4, so an olive rim of 0.2
        // remains above and below. Its right edge, 9.9, is still inside the box.
        g.DrawCircle(f.P(9.2f, 2.5f), f.U * 0.7f, Dark * tint);
        Part(g, f, 2.5f, 2f, 2.2f, 1.2f, Dark, tint);
        Part(g, f, 3f, 3.2f, 0.9f, 1.8f, Dark, tint, 0.3f);
        Part(g, f, 0.6f, 2.1f, 2f, 1.1f, Olive, tint, 0.3f);
    }

    private static void Minigun(IGraphics g, Rect r, Color tint)
    {
        var f = new Frame(r);
        // The barrels start at 1.6, 2.2 and 2.8 and are 0.42 high, which leaves gaps of 0.18.
        for (int i = 0; i < 3; i++) Part(g, f, 4.5f, 1.6f + i * 0.6f, 5.2f, 0.42f, Steel, tint);
        Part(g, f, 1.5f, 1.3f, 3.2f, 2.4f, Dark, tint, 0.3f);
        Part(g, f, 2.4f, 3.7f, 1.2f, 1.6f, Dark, tint, 0.3f);
        // The collar comes last because it has to cross all three barrels, from 1.5 to 3.7, and
        // cover where they meet the housing.
        Part(g, f, 4.5f, 1.5f, 0.5f, 2.2f, Dark, tint);
    }
}
