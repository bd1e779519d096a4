namespace ModCompanion.Desktop.Platform;

/// <summary>
/// Whole-file writes that either land complete or leave the old file as it was. The bytes go to a temporary
/// file in the same folder (".name.id.part"), flushed to disk; that file is renamed to ".name.id.done", then
/// over the target. The rename replaces whatever stands at the target's name, a link included, so a write
/// never goes through a link planted there. With a <see cref="WriteJournal"/> the write is recorded while it
/// runs, and a run killed in between leaves a leftover that <see cref="WriteJournal.Recover"/> sorts out at
/// the next start.
/// </summary>
public static class AtomicFile
{
    internal const string Part = ".part", Done = ".done";

    // What one write call hands the kernel. A large file written in one call was seen to stall the writer for
    // a fifth of a second now and then (the kernel finds and dirties every page of it within that call);
    // written in pieces the size cp copies in, it never did.
    private const int Piece = 128 << 10;

    public static void Write(string path, ReadOnlySpan<byte> bytes, WriteJournal? journal = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var stem = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}");
        var part = stem + Part;
        var done = stem + Done;
        using var pending = journal?.TryBegin(stem);
        try
        {
            // A new name of our own (created, never opened through a link), flushed before it takes the target's place.
            using (var stream = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                for (var at = 0; at < bytes.Length; at += Piece)
                    stream.Write(bytes.Slice(at, Math.Min(Piece, bytes.Length - at)));
                stream.Flush(flushToDisk: true);
            }
            File.Move(part, done);
            File.Move(done, full, overwrite: true);
        }
        catch
        {
            TryDelete(part);
            TryDelete(done);
            throw;
        }
    }

    /// <summary>The file a temporary stem (".name.id" in its folder) was written for, or null when it is no stem of ours.</summary>
    internal static string? TargetOf(string stem)
    {
        var name = Path.GetFileName(stem);
        var dot = name.LastIndexOf('.');
        if (!name.StartsWith('.') || dot <= 1 || name.Length - dot - 1 != 32 || !name[(dot + 1)..].All(Uri.IsHexDigit)) return null;
        return Path.Combine(Path.GetDirectoryName(stem)!, name[1..dot]);
    }

    internal static bool TryDelete(string file)
    {
        try
        {
            if (!File.Exists(file) && !OwnFile.IsLink(file)) return false;
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
