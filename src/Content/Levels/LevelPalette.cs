using Engine;

namespace Content.Levels;

/// <summary>The levels' colour language: the hero blue-teal, foes red-orange, danger yellow-orange, walls grey.</summary>
internal static class LevelPalette
{
    public static readonly Color Floor = Color.FromHex("#5b6b4a");
    public static readonly Color FloorEdge = Color.FromHex("#4a583c");
    public static readonly Color Wall = Color.FromHex("#8a9099");
    public static readonly Color WallTop = Color.FromHex("#a3a9b2");
    public static readonly Color Pillar = Color.FromHex("#767c86");
    public static readonly Color Door = Color.FromHex("#c9a227");
    public static readonly Color DoorFrame = Color.FromHex("#5d6470");
    public static readonly Color ExitGlow = Color.FromHex("#7fd6a0");
    public static readonly Color Foe = Color.FromHex("#e0603a");
    public static readonly Color FoeDark = Color.FromHex("#a8442a");
    public static readonly Color FoeHeavy = Color.FromHex("#b8322a");
    public static readonly Color Background = Color.FromHex("#1d2430");
    public static readonly Color Ink = Color.FromHex("#f2f4f8");
    public static readonly Color Panel = Color.FromHex("#2b3345");
    public static readonly Color Accent = Color.FromHex("#3fa7d6");
    public static readonly Color Warm = Color.FromHex("#f29e4c");
    public static readonly Color Fade = Color.FromHex("#10141c");
}
