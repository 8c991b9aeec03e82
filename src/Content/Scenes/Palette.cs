/*
 * Keeps the title and the shared colours in one place, where the start-up and debug scenes read
 * them for backgrounds, shapes and text.
 */
using Engine;

namespace Content.Scenes;

/// <summary>The first colours of the game's look: friend cool, foe warm, danger bright.</summary>
internal static class Palette
{
    public const string Title = "Holdfire";

    public static readonly Engine.Color Night = Engine.Color.FromBytes(24, 28, 38);
    public static readonly Engine.Color Floor = Engine.Color.FromBytes(70, 78, 92);
    public static readonly Engine.Color Wall = Engine.Color.FromBytes(120, 128, 142);
    public static readonly Engine.Color Friend = Engine.Color.FromBytes(64, 160, 230);
    public static readonly Engine.Color Foe = Engine.Color.FromBytes(226, 96, 60);
    public static readonly Engine.Color Danger = Engine.Color.FromBytes(250, 204, 60);
    /// <summary>
    /// Channels are given as 0 to 1 here, not as bytes; alpha 0.35 lets most of what lies beneath
    /// show through.
    /// </summary>
    public static readonly Engine.Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Engine.Color TitleColor = Engine.Color.FromBytes(250, 236, 200);
}
