/*
 * Lets a save fail for real by filling a small mounted file system or remounting it read-only,
 * then compares memory, log and disk. The constructor mounts the disk and Dispose unmounts it;
 * xUnit builds a new instance for each case, so the faults do not meet. Log.Captured and AppPaths
 * are static state shared with other tests, which is why Dispose resets them.
 */
using System.Diagnostics;
using Engine;
using Game.Tests.Shell;
using Xunit.Abstractions;

namespace Game.Tests.Storage;

/// <summary>
/// The data folder on a real file system that fills up or turns read-only under the running game (a
/// tiny tmpfs, mounted for the test; it needs root, as CI has). Every failed write is logged, play goes
/// on with the value in memory, and the save on disk stays the last one that was written whole.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _mount = Path.Combine(Path.GetTempPath(), "holdfire-disk-" + Guid.NewGuid().ToString("N"));
    private readonly bool _mounted;
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public FullDiskTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_mount);
        // On other systems the check stops before a process is started. The 64 KB hold the fixture
        // and are quickly filled.
        _mounted = OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", _mount);
        Log.Captured = _log;
    }

    /// <summary>
    /// Gives false both for a non-zero exit code and for a program that cannot be started, so a
    /// missing mount command and a refused mount lead to the same skip. ArgumentList passes each
    /// argument whole, so paths need no quoting.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        Log.Captured = null;
        AppPaths.Override(null);
        // Unmounts before the folder is deleted. The -l option detaches the mount even while a
        // file on it is still open.
        if (_mounted) Run("umount", "-l", _mount);
        try { Directory.Delete(_mount, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> Faults => new() { "full", "read-only" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailingDisk_IsLogged_PlayGoesOn_AndTheLastWholeSaveStays(string fault)
    {
        if (!_mounted)
        {
            _output.WriteLine("skipped: no tmpfs could be mounted (the test needs root)");
            return;
        }
        TestLog.Expect("Saving the preferences failed");
        string folder = Path.Combine(_mount, "Holdfire");
        Directory.CreateDirectory(folder);
        var fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "SaveOf2026");
        foreach (var file in Directory.GetFiles(fixture)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        AppPaths.Override(folder);
        var host = HeadlessStart.Boot(folder, () => { });
        Assert.True(host.StepUntil(() => Loader.IsDone, 300));
        var items = ItemsManager.instance!;
        Assert.Equal(300, items.GetItemCount(ItemsManager.CoinsID));
        // Read before the fault is made, as the measure for the save after the failed write.
        byte[] saved = File.ReadAllBytes(Path.Combine(folder, PrefsStore.FileName));

        if (fault == "full")
        {
            // Fill every byte that is left.
            using var filler = new FileStream(Path.Combine(_mount, "filler"), FileMode.Create);
            var block = new byte[4096];
            // Flush hands each block to the file system, so the full disk raises its IOException
            // here, which is the only way out of the loop.
            try { while (true) { filler.Write(block); filler.Flush(); } }
            catch (IOException) { }
        }
        else Assert.True(Run("mount", "-o", "remount,ro", _mount));

        items.AddItem(ItemsManager.CreateItem(ItemsManager.CoinsID, ItemType.Currency, 25), save: true);
        host.Step(30);

        Assert.Equal(325, items.GetItemCount(ItemsManager.CoinsID));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains("Saving the preferences failed"));
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Exception);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(folder, PrefsStore.FileName)));
        host.Dispose();

        // The next start reads the last whole save.
        host = HeadlessStart.Boot(folder, () => { });
        // The disk is still full or read-only at this point, so this also shows that a start gets
        // by without writing. The 25 coins lived only in memory, hence 300 and not 325.
        Assert.True(host.StepUntil(() => Loader.IsDone, 300));
        Assert.Equal(300, ItemsManager.instance!.GetItemCount(ItemsManager.CoinsID));
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Exception);
        host.Dispose();
    }
}
