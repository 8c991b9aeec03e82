using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Harrowen.Storing;

/// <summary>
/// Answers for a map that was never set up (storage used before start-up installed the real one):
/// every call logs a warning with the key, keeps nothing and answers absent.
/// </summary>
public sealed class SentinelMap<T> : IMap<string, T>
{
    public T this[string key]
    {
        set => Log.Warning("[IMap.set_Item] The map is not initialized. Key: " + key);
    }

    public bool ContainsKey(string key)
    {
        Log.Warning("[IMap.ContainsKey] The map is not initialized. Key: " + key);
        return false;
    }

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out T value)
    {
        Log.Warning("[IMap.TryGetValue] The map is not initialized. Key: " + key);
        value = default;
        return false;
    }

    public bool Remove(string key)
    {
        Log.Warning("[IMap.Remove] The map is not initialized. Key: " + key);
        return false;
    }
}
