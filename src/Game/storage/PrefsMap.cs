using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Harrowen.Storing;

/// <summary>Texts in the engine's preferences store; every change is on disk when the call returns.</summary>
public sealed class PrefsMap : IMap<string, string>
{
    public static PrefsMap Default { get; } = new();

    private PrefsMap() { }

    public string this[string key]
    {
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            Prefs.SetString(key, value);
        }
    }

    public bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Prefs.HasKey(key);
    }

    /// <summary>Only a text counts: a plain integer under the same name is not this map's value.</summary>
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Prefs.TryGetString(key, out value);
    }

    /// <summary>Always true: afterwards the name is gone, whether or not it was ever there.</summary>
    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Prefs.DeleteKey(key);
        return true;
    }

    public void Save() => Prefs.Save();

    /// <summary>Empties the whole preferences file, whoever wrote the entries.</summary>
    public void Clear() => Prefs.DeleteAll();
}
