using System.IO.Compression;
using System.Text;

namespace ModCompanion.Install;

/// <summary>
/// Runs the install's checks once over a tiny add-on made in memory, on a worker a while after start-up. The
/// package check's loops are compiled when they first run (they ask for full optimisation, which precompiled
/// code does not carry) and the first digest loads the system's crypto library: some 40 ms that the first
/// install in a session would otherwise spend before its hand-off.
/// </summary>
public static class InstallWarmUp
{
    public static Task After(TimeSpan delay) => Task.Run(async () =>
    {
        await Task.Delay(delay).ConfigureAwait(false);
        Run();
    });

    public static void Run()
    {
        var addon = Tiny();
        PackageCheck.Check(new MemoryStream(addon, writable: false));
        PieceDigest.Of(addon);
        // The CRC of a large stored entry, a slice per core: the first call sets up the parallel loop.
        var two = new byte[2 * Crc32Pieces.Slice];
        Crc32Pieces.Of(new Bytes(two), 0, two.Length);
        // The install's own road, into memory: its tasks' code is compiled on first use, some 10 ms of an install.
        _ = Delivery.Rehearse(new InMemoryStorage(), addon);
    }

    private sealed class InMemoryStorage : Platform.IAppStorage
    {
        public string Folder => "";

        public Task<string> WriteFileAsync(string fileName, byte[] bytes) => Task.FromResult("");

        public Platform.IStreamedWrite BeginWrite(string fileName) => new InMemory();
    }

    private sealed class InMemory : Platform.IStreamedWrite
    {
        private readonly MemoryStream bytes = new();

        public void Write(ReadOnlySpan<byte> piece)
        {
            lock (bytes) bytes.Write(piece);
        }

        public Stream OpenWritten()
        {
            lock (bytes) return new MemoryStream(bytes.ToArray(), writable: false);
        }

        public void Flush() { }

        public string Land() => "";

        public void Dispose() { }
    }

    private sealed class Bytes(byte[] bytes) : Platform.IPositionedReads
    {
        public int ReadAt(long position, Span<byte> buffer)
        {
            var n = (int)Math.Clamp(bytes.Length - position, 0, buffer.Length);
            bytes.AsSpan((int)position, n).CopyTo(buffer);
            return n;
        }
    }

    /// <summary>A behaviour pack with a deflated manifest and a stored file, and a resource pack stored inside as a .mcpack.</summary>
    public static byte[] Tiny()
    {
        static byte[] Zip(params (string Name, string Text, CompressionLevel Level)[] entries)
        {
            var bytes = new MemoryStream();
            using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
                foreach (var (name, text, level) in entries)
                {
                    using var s = zip.CreateEntry(name, level).Open();
                    s.Write(Encoding.UTF8.GetBytes(text));
                }
            return bytes.ToArray();
        }
        static string Manifest(string type) =>
            "{\"format_version\": 2, \"header\": {\"name\": \"warm\", \"uuid\": \"" + Guid.NewGuid() + "\", \"version\": [1, 0, 0]}, "
            + "\"modules\": [{\"type\": \"" + type + "\", \"uuid\": \"" + Guid.NewGuid() + "\", \"version\": [1, 0, 0]}]}";
        var inner = Zip(("manifest.json", Manifest("resources"), CompressionLevel.Optimal));
        var outer = new MemoryStream();
        using (var zip = new ZipArchive(outer, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, byte[] bytes, CompressionLevel level)
            {
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(bytes);
            }
            Add("BP/manifest.json", Encoding.UTF8.GetBytes(Manifest("data")), CompressionLevel.Optimal);
            Add("BP/texts/en_US.lang", Encoding.UTF8.GetBytes("pack.name=warm"), CompressionLevel.NoCompression);
            Add("rp.mcpack", inner, CompressionLevel.NoCompression);
        }
        return outer.ToArray();
    }
}
