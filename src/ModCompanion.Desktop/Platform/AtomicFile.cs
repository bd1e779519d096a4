using ModCompanion.Platform;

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

    // How much is written before it is sent on to the disk ahead of the flush.
    private const int Writeback = 4 << 20;

    public static void Write(string path, ReadOnlySpan<byte> bytes, WriteJournal? journal = null)
    {
        using var write = Begin(path, journal);
        write.Write(bytes);
        write.Flush();
        write.Land();
    }

    /// <summary>Starts a write in pieces: nothing takes the target's place before <see cref="Writer.Land"/>.</summary>
    public static Writer Begin(string path, WriteJournal? journal = null) => new(path, journal);

    /// <summary>
    /// One write under way: its temporary file is a new name of our own (created, never opened through a link,
    /// shared with no one), read back only through its own handle, flushed before it takes the target's place.
    /// </summary>
    public sealed class Writer : IStreamedWrite
    {
        private readonly string full, part, done;
        private readonly IDisposable? pending;
        private FileStream? stream;
        private Microsoft.Win32.SafeHandles.SafeFileHandle? handle;
        private long written, sent;
        private bool landed;

        internal Writer(string path, WriteJournal? journal)
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            var stem = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}");
            part = stem + Part;
            done = stem + Done;
            pending = journal?.TryBegin(stem);
            try
            {
                // Unbuffered: each piece goes straight to the kernel, and reads of the handle meet what it holds.
                stream = new FileStream(part, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch
            {
                pending?.Dispose();
                throw;
            }
        }

        public void Write(ReadOnlySpan<byte> bytes)
        {
            var to = Open();
            for (var at = 0; at < bytes.Length; at += Piece)
            {
                to.Write(bytes.Slice(at, Math.Min(Piece, bytes.Length - at)));
                written += Math.Min(Piece, bytes.Length - at);
                // What is written so far starts on its way to the disk, so the flush at the end has little left to wait for.
                if (written - sent >= Writeback)
                {
                    // On a worker, so that the writer goes on meanwhile: the call may take its time to queue the range.
                    var (file, from, length) = (handle ??= to.SafeFileHandle, sent, written - sent);
                    ThreadPool.UnsafeQueueUserWorkItem(_ => EarlyWriteback.Start(file, from, length), null);
                    sent = written;
                }
            }
        }

        public Stream OpenWritten() => new HandleReader(Open().SafeFileHandle);

        public void Flush() => Open().Flush(flushToDisk: true);

        public string Land()
        {
            Open().Dispose();
            stream = null;
            File.Move(part, done);
            File.Move(done, full, overwrite: true);
            landed = true;
            pending?.Dispose();
            return full;
        }

        public void Dispose()
        {
            stream?.Dispose();
            stream = null;
            if (!landed)
            {
                TryDelete(part);
                TryDelete(done);
            }
            pending?.Dispose();
        }

        private FileStream Open() => stream ?? throw new ObjectDisposedException(nameof(Writer));
    }

    /// <summary>Positioned reads of a handle someone else owns (and closes), at a position of the reader's own.</summary>
    private sealed class HandleReader(Microsoft.Win32.SafeHandles.SafeFileHandle handle) : Stream, IPositionedReads
    {
        public int ReadAt(long position, Span<byte> buffer) =>
            position >= length ? 0 : RandomAccess.Read(handle, buffer[..(int)Math.Min(buffer.Length, length - position)], position);

        private readonly long length = RandomAccess.GetLength(handle);

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get; set; }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var n = RandomAccess.Read(handle, buffer[..(int)Math.Min(buffer.Length, Math.Max(0, length - Position))], Position);
            Position += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            _ => length + offset,
        };

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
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
