namespace Engine;

/// <summary>A named factory of an unborn object tree; instantiating it names the copy "name(Clone)".</summary>
public sealed class Prefab(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a fresh unborn tree. Callers normally use <see cref="SceneObject.Instantiate(Prefab, Transform?)"/>.</summary>
    public SceneObject Build()
    {
        var obj = build();
        obj.Name = Name;
        return obj;
    }

    public override string ToString() => Name;
}

/// <summary>A text document shipped with the game (balance tables, catalogues, term tables).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}

/// <summary>Assets by path: prefabs, text documents and data objects that the content registers at start.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => _assets[path] = asset;

    public bool Exists(string path) => _assets.ContainsKey(path);

    public IEnumerable<string> Paths => _assets.Keys;

    /// <summary>The asset at <paramref name="path"/> as T; an unknown path or another type is logged and gives null.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_assets.TryGetValue(path, out var asset))
        {
            Log.Error($"Resource '{path}' is not registered. Register it in the content's resource list.");
            return null;
        }
        if (asset is T typed) return typed;
        Log.Error($"Resource '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }
}

/// <summary>Class-wide resource loading for the current world.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Require().Resources.Load<T>(path);
    public static Prefab? Load(string path) => Load<Prefab>(path);
}
