using System.Diagnostics.CodeAnalysis;

namespace Harrowen.Storing;

/// <summary>The small map the storage is built from; in every use the key is a text.</summary>
public interface IMap<K, V>
{
    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any earlier value.</summary>
    V this[K key] { set; }

    bool ContainsKey(K key);

    /// <summary>True and the value when present; false and the type's default when absent.</summary>
    bool TryGetValue(K key, [MaybeNullWhen(false)] out V value);

    /// <summary>Deletes the entry; the answer says whether the map did something.</summary>
    bool Remove(K key);
}
