using System.Text;

namespace ModCompanion.Desktop.Platform;

/// <summary>
/// The writes this app has under way, one small entry each in a folder of the data folder: the entry names the
/// write's temporary files and is held open, locked, for as long as the write runs. A start-up recovery acts
/// only on entries no running launch holds, so it finishes or removes only the leftovers of this app's own
/// writes that a kill cut short, never a file that merely looks like one (a shared Pictures folder holds
/// other programs' files too) and never a write that another launch still has open.
/// </summary>
public sealed class WriteJournal
{
    private const string Ending = ".pending";
    private const int MaxEntryBytes = 8 * 1024;

    public WriteJournal(string folder) => Folder = folder;

    /// <summary>The journal of the app's writes, kept in its data folder.</summary>
    public static WriteJournal In(string dataFolder) => new(Path.Combine(dataFolder, "pending-writes"));

    public string Folder { get; }

    /// <summary>Records a write whose temporary files start with <paramref name="stem"/>; disposing the result ends the record.</summary>
    public IDisposable Begin(string stem)
    {
        Directory.CreateDirectory(Folder);
        var entry = Path.Combine(Folder, Guid.NewGuid().ToString("N") + Ending);
        // Held with no sharing (a lock other launches see) and gone when closed, whichever way the write ends.
        var held = new FileStream(entry, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        try
        {
            // The line ends in a newline only once whole: a kill before that leaves an entry that names nothing.
            held.Write(Encoding.UTF8.GetBytes(stem + "\n"));
            held.Flush();
            return held;
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary>
    /// <see cref="Begin"/>, or null when the journal cannot be written (its disk is full or read-only): the write
    /// still lands whole or not at all, only a kill during it would leave a leftover no start removes. A full
    /// data folder then does not stop pictures from being saved on another disk.
    /// </summary>
    public IDisposable? TryBegin(string stem)
    {
        try
        {
            return Begin(stem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Finishes or removes what this app's killed writes left: a whole temporary file (".done") is renamed over
    /// its target, one that may be cut short (".part") goes. Returns one line per file it acted on.
    /// </summary>
    public IReadOnlyList<string> Recover()
    {
        var said = new List<string>();
        IEnumerable<string> entries;
        try
        {
            entries = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + Ending) : Array.Empty<string>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return said;
        }
        foreach (var entry in entries)
        {
            FileStream held;
            try
            {
                held = new FileStream(entry, FileMode.Open, FileAccess.Read, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue; // a running launch holds it: that write is its own to finish
            }
            using (held)
            {
                if (Stem(held) is { } stem) Finish(stem, said);
            }
        }
        return said;
    }

    private static string? Stem(FileStream entry)
    {
        if (entry.Length > MaxEntryBytes) return null;
        var buffer = new byte[entry.Length];
        entry.ReadExactly(buffer);
        var text = Encoding.UTF8.GetString(buffer);
        return text.EndsWith('\n') ? text[..^1] : null;
    }

    private static void Finish(string stem, List<string> said)
    {
        if (AtomicFile.TargetOf(stem) is not { } target) return;
        var part = stem + AtomicFile.Part;
        var done = stem + AtomicFile.Done;
        if (AtomicFile.TryDelete(part)) said.Add($"removed {part}, left by a write that did not finish");
        if (!File.Exists(done)) return;
        try
        {
            File.Move(done, target, overwrite: true);
            said.Add($"finished the write of {target}, cut short before its last step");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            said.Add($"could not finish the write of {target}: {ex.Message}");
        }
    }
}
