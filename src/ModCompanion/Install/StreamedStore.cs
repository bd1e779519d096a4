using System.Collections.Concurrent;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// Stores a package through a streamed write, at a plain copy's pace: the source is read one piece of the
/// digest at a time into a few reused buffers, each piece written on and hashed on a worker of its own as it
/// passes; once the last piece is written, the package check reads the file as written beside its flush.
/// </summary>
internal static class StreamedStore
{
    // Buffers in flight at most: enough for the hashing workers to keep up with the reads, 8 MiB in all.
    private const int Buffers = 8;

    /// <summary>The stored path (null when nothing landed) and what the checks found.</summary>
    public static async Task<(string? Path, StoreResult Result)> Run(IStreamedWrite write, Stream source, IFileSystem files, Task<string?> digest, string? gameFolder)
    {
        var free = new ConcurrentBag<byte[]>();
        using var slots = new SemaphoreSlim(Buffers);
        var pieces = new List<Task<byte[]>>();
        Task<StoreResult>? check = null;
        try
        {
            while (true)
            {
                await slots.WaitAsync().ConfigureAwait(false);
                if (!free.TryTake(out var buffer)) buffer = GC.AllocateUninitializedArray<byte>(PieceDigest.PieceSize);
                int n;
                try
                {
                    n = Fill(source, buffer);
                }
                catch
                {
                    slots.Release();
                    throw;
                }
                // At the end on a piece's edge; an empty source is an empty file, no pieces.
                if (n == 0)
                {
                    free.Add(buffer);
                    slots.Release();
                    break;
                }
                var length = n;
                // The piece is hashed from the very buffer that is written, so the digest covers the bytes the file gets.
                pieces.Add(Task.Run(() =>
                {
                    try
                    {
                        return PieceDigest.OfPiece(buffer.AsSpan(0, length));
                    }
                    finally
                    {
                        free.Add(buffer);
                        slots.Release();
                    }
                }));
                write.Write(buffer.AsSpan(0, n));
                if (n < PieceDigest.PieceSize) break;
            }
            // What the package check reads is the file itself as written, through the write's own handle: the
            // same bytes the pieces' digests cover, so the file handed over is the file both checks passed.
            check = Task.Run(() => AddonStore.CheckPackage(files, gameFolder, write.OpenWritten));
            write.Flush();
        }
        finally
        {
            // Nothing is left reading the file when it is landed or removed.
            if (check is not null) await ((Task)check).ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
        }
        var path = write.Land();
        var hashes = await Task.WhenAll(pieces).ConfigureAwait(false);
        // The digest is told before anything of the contents: a copy unlike the one built is made once more.
        if (await digest.ConfigureAwait(false) is { } shipped && !AddonStore.SameDigest(PieceDigest.Root(hashes), shipped)) return (path, new StoreResult(StoreOutcome.DigestMismatch));
        return (path, await check.ConfigureAwait(false));
    }

    /// <summary>A whole piece from the source, or what is left of it at its end.</summary>
    private static int Fill(Stream source, byte[] buffer)
    {
        try
        {
            return source.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The packaged file, not the storage: said as such, so it is not taken for a full disk.
            throw new IOException($"reading the package failed: {ex.Message}", ex);
        }
    }
}
