using System.Diagnostics.CodeAnalysis;

namespace Harrowen.Storing;

/// <summary>The small map the storage is built from; in every use the key is a text.</summary>
public interface IMap<K, V>
{
    /// <summary>Writes <paramref name="value"/> for <paramref name="key"/>; a value already there is overwritten.</summary>
    V this[K key] { set; }

    bool ContainsKey(K key);

    /// <summary>Finds the value for <paramref name="key"/>; with none, answers false and leaves <paramref name="value"/> at its default.</summary>
    bool TryGetValue(K key, [MaybeNullWhen(false)] out V value);

    /// <summary>Deletes the entry; the answer says whether the map did something.</summary>
    bool Remove(K key);
}
