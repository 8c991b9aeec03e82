using Engine;

namespace Content.Levels;

/// <summary>
/// The colour-blind look: what moves and the ring in colours that stay apart for red-, green- and
/// blue-blind eyes by brightness as well as hue (the hero light, the mobs dark, the hero's shots the
/// brightest, the mobs' shots in between), over grounds darkened so that each of them keeps a contrast
/// of at least 3:1 to every one of those colours. Shapes keep them apart too: the hero stands in its
/// ring, its shots are long streaks and the mobs' are diamonds. Used from the next level built after
/// the setting is switched on.
/// </summary>
public static class SightPalette
{
    public static readonly Color Hero = Color.FromHex("#8ad4ff");
    public static readonly Color HeroShot = Color.FromHex("#fff27a");
    public static readonly Color Mob = Color.FromHex("#e0642a");
    public static readonly Color MobShot = Color.FromHex("#d46fe0");
    public static readonly Color Ring = Color.FromHex("#ffffff");

    /// <summary>Every colour of the look by name, for checks and the debug views.</summary>
    public static readonly (string Name, Color Colour)[] Roles =
    {
        ("hero", Hero), ("hero's shot", HeroShot), ("mob", Mob), ("mob's shot", MobShot), ("arena ring", Ring),
    };

    /// <summary>Each chunk's floor, darkened, in the order of <see cref="LevelPalette.Chunks"/>.</summary>
    public static readonly Color[] Grounds =
    {
        Color.FromHex("#232a1c"), Color.FromHex("#2a2620"), Color.FromHex("#1e1f23"),
    };

    public static bool On => Settings.ColourBlindMode;

    /// <summary>The floor a level is built on: the chunk's own, or its dark one in the colour-blind look.</summary>
    public static Color Floor(ChunkLook look)
    {
        if (!On) return look.Floor;
        int i = Array.FindIndex(LevelPalette.Chunks, c => c.Name == look.Name);
        return Grounds[Math.Max(0, i)];
    }

    /// <summary>The colour to use: <paramref name="normal"/>, or the look's <paramref name="sighted"/> when it is on.</summary>
    public static Color Pick(Color normal, Color sighted) => On ? sighted : normal;

    /// <summary>In the colour-blind look, every part under <paramref name="model"/> takes <paramref name="colour"/>; eyes keep theirs.</summary>
    public static void Recolour(SceneObject model, Color colour)
    {
        if (!On) return;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Material == null || r.SceneObject.Name.StartsWith("Eye", StringComparison.Ordinal)) continue;
            r.Material = r.Material.Copy();
            r.Material.Color = colour.WithAlpha(r.Material.Color.A);
        }
    }
}
