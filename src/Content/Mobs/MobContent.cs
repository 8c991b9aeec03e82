using Engine;

namespace Content.Mobs;

/// <summary>Registers every mob template as the resource "Mobs/" + its name.</summary>
public static class MobContent
{
    public const string ResourceFolder = "Mobs/";

    private static readonly Dictionary<string, Prefab> s_prefabs = MakePrefabs();

    private static Dictionary<string, Prefab> MakePrefabs()
    {
        var map = new Dictionary<string, Prefab>();
        foreach (var (name, build) in MobTemplates.All) map[name] = new Prefab(name, build);
        foreach (var (name, build) in BossTemplates.All) map[name] = new Prefab(name, build);
        return map;
    }

    /// <summary>The names of every template, in the order they are authored.</summary>
    public static IEnumerable<string> Names
    {
        get { foreach (var (name, _) in MobTemplates.All) yield return name; }
    }

    public static void Register(World world)
    {
        foreach (var (name, prefab) in s_prefabs) world.Resources.Register(ResourceFolder + name, prefab);
    }

    /// <summary>The template of a mob name, or none for a name that is not a mob.</summary>
    public static Prefab? Template(string name) => s_prefabs.GetValueOrDefault(name);
}
