using System.Buffers.Binary;
using Engine;

namespace Harrowen.Storing;

/// <summary>
/// Tells a save sealed under another installation's key from a new one. Its entries read as absent
/// like those of a new save, so without this the player's progress would seem to vanish without a word.
/// </summary>
public static class SealedSave
{
    /// <summary>The most entries named one by one; past it, one more line gives the count.</summary>
    public const int MostNamed = 10;

    /// <summary>
    /// Fewest sealed entries, none opening, that show a save from another installation. A real save
    /// holds many; one or two unopened names are as likely damaged names, and are reported one by one.
    /// </summary>
    public const int FewestForAnotherInstallation = 3;

    /// <summary>
    /// Logs an error when the store holds sealed entries and <paramref name="masterKey"/> opens none of
    /// their names (a sealed name is the Base64 of whole cipher blocks), and one per sealed entry whose
    /// name does not open when others do (an entry copied in from another installation's save). Changes
    /// nothing: the entries stay in the file, readable again once the marker that belongs to them is back.
    /// Answers how many sealed entries the key could not open.
    /// </summary>
    public static int ReportWhenSealedElsewhere(PrefsStore store, byte[] masterKey)
    {
        ArgumentNullException.ThrowIfNull(store);
        using var names = DeterministicEncryption.Create(masterKey);
        int sealedCount = 0;
        var unopened = new List<string>();
        Span<byte> cipher = stackalloc byte[256];
        Span<byte> plain = stackalloc byte[256];
        foreach (var name in store.StringKeys)
        {
            if (!Convert.TryFromBase64String(name, cipher, out int length) || length == 0 || length % 16 != 0) continue;
            sealedCount++;
            if (!(names.TryDecrypt(cipher[..length], plain, out int written) && written >= 4
                  && BinaryPrimitives.ReadInt32BigEndian(plain) is EncryptedPrefs.Int32TypeCode or EncryptedPrefs.StringTypeCode))
                unopened.Add(name);
        }
        if (unopened.Count == 0) return 0;
        if (unopened.Count == sealedCount && sealedCount >= FewestForAnotherInstallation)
        {
            Log.Error($"[SealedSave.ReportWhenSealedElsewhere] The save holds {sealedCount} sealed entries and this installation's key opens " +
                      "none of them: the save and the first-run marker beside it come from different installations. The entries read as " +
                      $"absent and stay in the file; put back the marker that was saved with this file to read them. Path: {store.FilePath}");
            return sealedCount;
        }
        // The stored name is all there is to go by: the plain name is sealed under the other installation's key.
        for (int i = 0; i < unopened.Count && i < MostNamed; i++)
            Log.Error("[SealedSave.ReportWhenSealedElsewhere] A sealed entry's name does not open with this installation's key: the entry " +
                      "was copied in from another installation's save, or its name is damaged. It reads as absent (the game uses its " +
                      $"default for whatever it held) and stays in the file. Path: {store.FilePath}, Name: {unopened[i]}");
        if (unopened.Count > MostNamed)
            Log.Error($"[SealedSave.ReportWhenSealedElsewhere] {unopened.Count - MostNamed} more sealed entries do not open with this " +
                      $"installation's key either. Path: {store.FilePath}");
        return unopened.Count;
    }
}
