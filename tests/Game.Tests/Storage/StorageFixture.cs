using Engine;
using Harrowen.Storing;

namespace Game.Tests.Storage;

/// <summary>
/// A clean run of the storage: a fresh data folder holding the preferences store and the first-run
/// marker, no shared encrypted preferences installed, and the log captured.
/// </summary>
public abstract class StorageFixture : IDisposable
{
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "holdfire-storage-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(LogLevel Level, string Text)> LogLines = new();

    // Start-up switches the log off in release builds; every test starts and ends with it on.
    private readonly bool _logWasEnabled = Log.Enabled;

    protected StorageFixture()
    {
        Log.Enabled = true;
        Directory.CreateDirectory(Folder);
        AppPaths.Override(Folder);
        Engine.Prefs.Open(Folder);
        EncryptedPrefs.ResetShared();
        Log.Captured = LogLines;
    }

    protected static Infrastructure.Storage.Storage Storage => Infrastructure.Storage.Storage.Shared;

    protected string PrefsFile => Path.Combine(Folder, PrefsStore.FileName);

    /// <summary>What a restart does: the store reopens from disk and start-up installs the storage again.</summary>
    protected void Restart(byte[]? masterKey = null)
    {
        Engine.Prefs.Open(Folder);
        EncryptedPrefs.ResetShared();
        EncryptedPrefs.TrySetShared(masterKey ?? Infrastructure.Storage.StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());
    }

    /// <summary>Every raw entry of the preferences store, read straight from the file.</summary>
    protected Dictionary<string, string> RawTexts()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        return doc.RootElement.GetProperty("strings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    public void Dispose()
    {
        EncryptedPrefs.ResetShared();
        Log.Captured = null;
        Log.Enabled = _logWasEnabled;
        AppPaths.Override(null);
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
