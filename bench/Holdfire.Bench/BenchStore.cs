using Engine;
using Harrowen.Storing;

namespace Holdfire.Bench;

/// <summary>A throwaway save for a benchmark: a temporary data folder and a world with the encrypted storage installed.</summary>
public sealed class BenchStore : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "holdfire-bench-" + Guid.NewGuid().ToString("N"));

    public BenchStore(byte[] masterKey)
    {
        Directory.CreateDirectory(Folder);
        AppPaths.Override(Folder);
        Prefs.Open(Folder);
        _masterKey = masterKey;
        NewRun();
    }

    private readonly byte[] _masterKey;

    /// <summary>The world the storage is installed in.</summary>
    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>A new world with the storage installed again, as an application start makes.</summary>
    public HeadlessHost NewRun()
    {
        Host?.Dispose();
        Host = new HeadlessHost();
        EncryptedPrefs.TrySetShared(_masterKey);
        return Host;
    }

    public void Dispose()
    {
        Host.Dispose();
        AppPaths.Override(null);
        Directory.Delete(Folder, recursive: true);
    }
}
