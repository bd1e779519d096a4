using System.Collections.Concurrent;
using System.IO.Hashing;
using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// Stores a package through a streamed write, at a plain copy's pace: the source is read one piece of the
/// digest at a time into a few reused buffers, each piece written on and hashed on a worker of its own as it
/// passes; once the last piece is written, the package check reads the file as written beside its flush.
/// What each check covers: the digest, every byte handed to the write, hashed from the very buffer the write
/// took it from; the package check, the written file itself through the write's own handle, but for the CRCs
/// of whole pieces, taken from those same buffers. The write's file is a new one of the storage's own that
/// holds exactly the bytes handed to it, so both checks are of the bytes that land, and a damaged read is
/// caught by the digest. The result stands only once the file is flushed and in place and both have ended.
/// </summary>
internal static class StreamedStore
{
    /// <summary>Buffers in flight at most: enough for the hashing workers to keep up with the reads, 8 MiB in all.</summary>
    public const int Buffers = 8;

    /// <summary>The stored path (null when nothing landed) and what the checks found; kept lends its buffers, if any.</summary>
    public static async Task<(string? Path, StoreResult Result)> Run(IStreamedWrite write, Stream source, IFileSystem? files, Task<string?> digest, string? gameFolder,
        PieceBuffers? kept = null)
    {
        var free = new ConcurrentBag<byte[]>();
        kept?.Lend(free);
        var pieces = new List<Task<byte[]>>();
        try
        {
            return await Run(write, source, files, digest, gameFolder, free, pieces).ConfigureAwait(false);
        }
        finally
        {
            // Given back only once no piece can still be hashing from them.
            if (pieces.TrueForAll(p => p.IsCompleted)) kept?.GiveBack(free);
        }
    }

    private static async Task<(string? Path, StoreResult Result)> Run(IStreamedWrite write, Stream source, IFileSystem? files, Task<string?> digest, string? gameFolder,
        ConcurrentBag<byte[]> free, List<Task<byte[]>> pieces)
    {
        // The game's packs are read beside the copy: the check needs them only once the file is written.
        var game = gameFolder is null || files is null ? Task.FromResult<HashSet<PackId>?>(null) : Task.Run(() => (HashSet<PackId>?)InstalledPacks.Scan(files, gameFolder));
        using var slots = new SemaphoreSlim(Buffers);
        var crcs = new ConcurrentDictionary<long, uint>();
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
                var index = pieces.Count;
                // The piece is hashed from the very buffer that is written, so the digest covers the bytes the file
                // gets; so is its CRC, which the package check takes for that slice of the file instead of reading it.
                pieces.Add(Task.Run(() =>
                {
                    try
                    {
                        if (length == PieceDigest.PieceSize) crcs[index] = Crc32.HashToUInt32(buffer.AsSpan(0, length));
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
            var written = pieces.ToArray();
            // Begun once the last pieces are hashed, a moment after the last write: with every whole piece's CRC
            // known, it reads only the slices at the entries' ends instead of re-reading what is still hashing.
            check = Task.WhenAll(written.Append<Task>(game)).ContinueWith(_ => AddonStore.CheckPackage(CompletedTask.Result(game), () => new WithKnownCrcs(write.OpenWritten(), crcs, written)), TaskScheduler.Default);
            write.Flush();
        }
        catch
        {
            // On a failed read, write or flush, no hashing worker is left running to give its buffer back to a
            // semaphore that is gone.
            await Task.WhenAll(pieces).ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
            throw;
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

    /// <summary>
    /// The written file as the package check reads it, with the CRCs its pieces had as they were written: a slice
    /// whose piece is not hashed yet is read from the file instead.
    /// </summary>
    private sealed class WithKnownCrcs(Stream file, ConcurrentDictionary<long, uint> crcs, Task<byte[]>[] pieces) : Stream, IPositionedReads, Crc32Pieces.IKnownSliceCrcs
    {
        private readonly Lock one = new();

        public uint? SliceCrc(long index) =>
            index < pieces.Length && pieces[index].IsCompletedSuccessfully && crcs.TryGetValue(index, out var crc) ? crc : null;

        public int ReadAt(long position, Span<byte> buffer)
        {
            if (file is IPositionedReads positioned) return positioned.ReadAt(position, buffer);
            lock (one)
            {
                file.Position = position;
                return file.Read(buffer);
            }
        }

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => file.Length;
        public override long Position { get => file.Position; set => file.Position = value; }
        public override int Read(byte[] buffer, int offset, int count) => file.Read(buffer, offset, count);
        public override int Read(Span<byte> buffer) => file.Read(buffer);
        public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);
        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>A whole piece from the source, or what is left of it at its end.</summary>
    private static int Fill(Stream source, byte[] buffer)
    {
        try
        {
            return source.ReadAtLeast(buffer.AsSpan(0, PieceDigest.PieceSize), PieceDigest.PieceSize, throwOnEndOfStream: false);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The packaged file, not the storage: said as such, so it is not taken for a full disk.
            throw new PackageReadException($"reading the package failed: {ex.Message}", ex);
        }
    }
}
