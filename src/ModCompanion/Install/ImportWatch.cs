using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// Waits for the game to import packs: on each change under its data folder it looks for manifests that carry
/// all the given UUIDs and versions, and calls back once, on any thread, when they are all there. Change
/// notification drives it; while the folder is quiet nothing runs.
/// </summary>
public sealed class ImportWatch : IDisposable
{
    // A folder made by the game may fill before its own changes are watched: look once more a little later.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);

    private readonly IFileSystem files;
    private readonly string folder;
    private readonly HashSet<PackId> wanted;
    private readonly Action found;
    private readonly object gate = new();
    private readonly Timer again;
    private IDisposable? watch;
    private bool scanning, dirty, done;

    private ImportWatch(IFileSystem files, string folder, IEnumerable<PackId> packs, Action found)
    {
        this.files = files;
        this.folder = folder;
        this.found = found;
        wanted = packs.ToHashSet();
        again = new Timer(_ => Changed(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>
    /// Starts watching; with <paramref name="lookNow"/>, also looks at once (off the caller's thread), for a folder
    /// that may already hold the packs: one the game made, and may have filled, before the watch began.
    /// </summary>
    public static ImportWatch Start(IFileSystem files, IGameFolder game, string folder, IEnumerable<PackId> packs, Action found, bool lookNow = false)
    {
        var w = new ImportWatch(files, folder, packs, found);
        w.watch = game.Watch(folder, w.OnChange);
        if (lookNow) ThreadPool.QueueUserWorkItem(static w => w.OnChange(), w, preferLocal: false);
        return w;
    }

    private void OnChange()
    {
        lock (gate)
            if (!done) again.Change(Settle, Timeout.InfiniteTimeSpan);
        Changed();
    }

    private void Changed()
    {
        lock (gate)
        {
            if (done) return;
            if (scanning)
            {
                dirty = true;
                return;
            }
            scanning = true;
        }
        while (true)
        {
            var all = InstalledPacks.Scan(files, folder).IsSupersetOf(wanted);
            lock (gate)
            {
                if (all && !done)
                {
                    done = true;
                    scanning = false;
                    break;
                }
                if (!dirty || done)
                {
                    scanning = false;
                    return;
                }
                dirty = false;
            }
        }
        found();
    }

    public void Dispose()
    {
        lock (gate) done = true;
        watch?.Dispose();
        again.Dispose();
    }
}
