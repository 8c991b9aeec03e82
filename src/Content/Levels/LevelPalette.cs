using Engine;

namespace Content.Levels;

/// <summary>A chunk's ground: floor, walls, pillars and crates.</summary>
public readonly record struct ChunkLook(string Name, Color Floor, Color Wall, Color Pillar, Color Crate);

/// <summary>
/// The levels' colour language: the hero blue-teal, foes red-orange, danger yellow-orange. The ground
/// keeps out of those hues (greens, greys, browns, slate), so nothing that moves is lost against it.
/// </summary>
public static class LevelPalette
{
    /// <summary>Each chunk of the map its own ground, in map order: the park, the harbour, the works.</summary>
    public static readonly ChunkLook[] Chunks =
    {
        new("Park", Color.FromHex("#5b6b4a"), Color.FromHex("#8a9099"), Color.FromHex("#767c86"), Color.FromHex("#8c6f4a")),
        new("Harbour", Color.FromHex("#6e6656"), Color.FromHex("#5f7685"), Color.FromHex("#4b5d69"), Color.FromHex("#4a3b2e")),
        new("Works", Color.FromHex("#4b4e55"), Color.FromHex("#7a6d62"), Color.FromHex("#62646b"), Color.FromHex("#6b7a4e")),
    };

    /// <summary>The ground of a chunk (0-based); past the last one the last repeats.</summary>
    public static ChunkLook ForChunk(int chunk) => Chunks[Math.Clamp(chunk, 0, Chunks.Length - 1)];

    public static readonly Color Floor = Chunks[0].Floor;
    public static readonly Color Wall = Chunks[0].Wall;
    public static readonly Color Door = Color.FromHex("#c9a227");
    public static readonly Color DoorFrame = Color.FromHex("#5d6470");
    public static readonly Color ExitGlow = Color.FromHex("#7fd6a0");
    public static readonly Color Foe = Color.FromHex("#e0603a");
    public static readonly Color FoeDark = Color.FromHex("#a8442a");
    public static readonly Color FoeHeavy = Color.FromHex("#b8322a");
    public static readonly Color Background = Color.FromHex("#1d2430");
    public static readonly Color Ink = Color.FromHex("#f2f4f8");
    public static readonly Color Panel = Color.FromHex("#2b3345");
    /// <summary>The bars at the top and bottom of a level that hold its interface.</summary>
    public static readonly Color Band = Color.FromHex("#141a26");
    public static readonly Color Accent = Color.FromHex("#3fa7d6");
    public static readonly Color Warm = Color.FromHex("#f29e4c");
    public static readonly Color Fade = Color.FromHex("#10141c");
}
