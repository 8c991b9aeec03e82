using System.Reflection;
using Engine;

namespace Content.Debug;

/// <summary>
/// Marks a static method <c>void Build(World world)</c> as a scene of the debug list, one engine
/// feature per scene. Debug builds list them; the player's menus never show them.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DebugSceneAttribute(string name, string shows) : Attribute
{
    public string Name { get; } = name;
    /// <summary>One line saying what the scene shows.</summary>
    public string Shows { get; } = shows;
}

public static class DebugScenes
{
    /// <summary>Every debug scene in this assembly, by name.</summary>
    public static IReadOnlyList<(string Name, string Shows, Action<World> Build)> All { get; } = Find();

    private static List<(string, string, Action<World>)> Find()
    {
        var list = new List<(string, string, Action<World>)>();
        foreach (var type in typeof(DebugScenes).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var attr = m.GetCustomAttribute<DebugSceneAttribute>();
                if (attr == null) continue;
                list.Add((attr.Name, attr.Shows, m.CreateDelegate<Action<World>>()));
            }
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    /// <summary>Registers every debug scene under "Debug/" + its name.</summary>
    public static void RegisterAll(World world)
    {
        foreach (var (name, _, build) in All) world.Scenes.Register("Debug/" + name, build);
    }
}
