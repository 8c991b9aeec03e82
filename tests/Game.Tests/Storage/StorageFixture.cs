using Engine;
using Harrowen.Storing;

namespace Game.Tests.Storage;

/// <summary>
/// A clean run of the storage: a fresh data folder holding the preferences store and the first-run
/// marker, a new world (so no shared encrypted preferences installed), and the log captured.
/// </summary>
public abstract class StorageFixture : IDisposable
{
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "holdfire-storage-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(LogLevel Level, string Text)> LogLines = new();

    /// <summary>The run: the world that holds the installed storage and the game's class-wide state.</summary>
    protected HeadlessHost Host;

    protected StorageFixture() : this(freshNumbering: false) { }

    /// <param name="freshNumbering">Number physics bodies and colliders from the start before the world is made,
    /// so a seeded run plays the same whatever ran earlier in the process (only for tests that run alone).</param>
    protected StorageFixture(bool freshNumbering)
    {
        Directory.CreateDirectory(Folder);
        AppPaths.Override(Folder);
        Engine.Prefs.Open(Folder);
        if (freshNumbering) RepeatableNumbering.Restart();
        Host = new HeadlessHost();
        Log.Captured = LogLines;
    }

    protected static Infrastructure.Storage.Storage Storage => Infrastructure.Storage.Storage.Shared;

    protected string PrefsFile => Path.Combine(Folder, PrefsStore.FileName);

    /// <summary>What a restart does: the store reopens from disk, a new world starts, and start-up installs the storage again.</summary>
    protected void Restart(byte[]? masterKey = null)
    {
        Engine.Prefs.Open(Folder);
        Host.Dispose();
        Host = new HeadlessHost();
        EncryptedPrefs.TrySetShared(masterKey ?? Infrastructure.Storage.StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());
    }

    /// <summary>Puts a save kept in Fixtures (its preferences file and first-run marker) into the data folder.</summary>
    protected void CopyFixture(string name)
    {
        var fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", name);
        foreach (var file in Directory.GetFiles(fixture)) File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>Every raw entry of the preferences store, read straight from the file.</summary>
    protected Dictionary<string, string> RawTexts()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        return doc.RootElement.GetProperty("strings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Captured = null;
        AppPaths.Override(null);
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
