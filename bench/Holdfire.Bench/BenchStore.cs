using Engine;
using Harrowen.Storing;

namespace Holdfire.Bench;

/// <summary>A throwaway save for a benchmark: a temporary data folder with the encrypted storage installed.</summary>
public sealed class BenchStore : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "holdfire-bench-" + Guid.NewGuid().ToString("N"));

    public BenchStore(byte[] masterKey)
    {
        Directory.CreateDirectory(Folder);
        AppPaths.Override(Folder);
        Prefs.Open(Folder);
        EncryptedPrefs.ResetShared();
        EncryptedPrefs.TrySetShared(masterKey);
    }

    public void Dispose()
    {
        EncryptedPrefs.ResetShared();
        AppPaths.Override(null);
        Directory.Delete(Folder, recursive: true);
    }
}
