namespace ModCompanion.Desktop.Install;

/// <summary>
/// Calls back once, on a worker, when any of the folders comes to exist. Each is watched through the nearest
/// of its parents that exists, for folders made there, and the watch moves down as the folders between are
/// made; a folder made whole at once (with its parents) is found by the look that each notice brings. Only
/// where none of a folder's parents exists (a drive not there) does a slow timer look instead.
/// </summary>
public sealed class FolderMadeWatch : IDisposable
{
    private static readonly TimeSpan NoParentLook = TimeSpan.FromSeconds(5);

    private readonly string[] folders;
    private readonly Action made;
    private readonly object gate = new();
    // By parent; null where the parent could not be watched (the timer looks there instead).
    private readonly Dictionary<string, FileSystemWatcher?> watchers = new(StringComparer.Ordinal);
    private Timer? timer;
    private bool done;

    public FolderMadeWatch(IEnumerable<string> folders, Action made)
    {
        this.folders = folders.Select(Path.GetFullPath).Distinct(StringComparer.Ordinal).ToArray();
        this.made = made;
        Look();
    }

    /// <summary>The parents watched now (for tests).</summary>
    public IReadOnlyCollection<string> Watched
    {
        get { lock (gate) return watchers.Where(static w => w.Value is not null).Select(static w => w.Key).ToArray(); }
    }

    private void Look()
    {
        var found = false;
        lock (gate)
        {
            if (done) return;
            // Armed, then looked at again: a folder made while its watch was being set up is seen by the next pass.
            for (var pass = 0; ; pass++)
            {
                var parents = new HashSet<string>(StringComparer.Ordinal);
                var unwatchable = false;
                foreach (var f in folders)
                {
                    if (Directory.Exists(f))
                    {
                        done = found = true;
                        Stop();
                        break;
                    }
                    if (NearestParent(f) is { } p) parents.Add(p);
                    else unwatchable = true;
                }
                if (done) break;
                var same = parents.SetEquals(watchers.Keys);
                if (same && pass > 0) break;
                foreach (var gone in watchers.Keys.Where(k => !parents.Contains(k)).ToList())
                {
                    watchers[gone]?.Dispose();
                    watchers.Remove(gone);
                }
                foreach (var p in parents)
                    if (!watchers.ContainsKey(p)) watchers[p] = Arm(p);
                unwatchable |= watchers.ContainsValue(null);
                if (unwatchable) timer ??= new Timer(_ => Look(), null, NoParentLook, NoParentLook);
                else
                {
                    timer?.Dispose();
                    timer = null;
                }
            }
        }
        if (found) Found();
    }

    private int told;

    private void Found()
    {
        if (Interlocked.Exchange(ref told, 1) == 0) made();
    }

    private FileSystemWatcher? Arm(string parent)
    {
        try
        {
            var w = new FileSystemWatcher(parent) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.DirectoryName };
            w.Created += (_, _) => Look();
            w.Renamed += (_, _) => Look();
            // Missed notices, or the parent itself gone: look again rather than trust what was seen.
            w.Error += (_, _) => Look();
            w.EnableRaisingEvents = true;
            return w;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Gone since it was seen, or not ours to watch: the timer looks instead.
            return null;
        }
    }

    private static string? NearestParent(string folder)
    {
        for (var p = Path.GetDirectoryName(folder); p is not null; p = Path.GetDirectoryName(p))
            if (Directory.Exists(p)) return p;
        return null;
    }

    private void Stop()
    {
        foreach (var w in watchers.Values) w?.Dispose();
        watchers.Clear();
        timer?.Dispose();
        timer = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            done = true;
            Interlocked.Exchange(ref told, 1);
            Stop();
        }
    }
}
