using ModCompanion.Platform;

namespace ModCompanion.Tests.Scripted;

/// <summary>The storage folder and the game's folder on the real disk under a temporary folder, with write faults the test switches on.</summary>
public sealed class ScriptedFiles : IAppStorage, IFileSystem, IDisposable
{
    public ScriptedFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), $"mc-files-{Guid.NewGuid():N}");
        Folder = Path.Combine(Root, "data");
        GameFolder = Path.Combine(Root, "com.mojang");
        Directory.CreateDirectory(Folder);
    }

    public string Root { get; }

    public string Folder { get; }

    public string GameFolder { get; }

    /// <summary>Writes fail with this error (a full disk) while set; the store's promise is that the old file stays.</summary>
    public string? FailWrites { get; set; }

    /// <summary>The failed writes' error number, as .NET gives it on Linux: ENOSPC (28) by default, a full disk.</summary>
    public int FailWritesErrno { get; set; } = 28;

    /// <summary>How many of the next writes land with one byte changed.</summary>
    public int CorruptWrites { get; set; }

    public int Writes { get; private set; }

    /// <summary>Streams writes in pieces as the desktop's store does: the delivery then hashes them as they pass.</summary>
    public bool Streams { get; set; }

    public IStreamedWrite? BeginWrite(string fileName)
    {
        if (!Streams) return null;
        Writes++;
        if (FailWrites is { } error) throw new IOException(error, FailWritesErrno);
        return new StreamedWrite(Path.Combine(Root, $"{fileName}.{Guid.NewGuid():N}.part"), Path.Combine(Folder, fileName));
    }

    public Task<string> WriteFileAsync(string fileName, byte[] bytes)
    {
        Writes++;
        if (FailWrites is { } error) return Task.FromException<string>(new IOException(error, FailWritesErrno));
        var copy = bytes.ToArray();
        if (CorruptWrites > 0)
        {
            CorruptWrites--;
            copy[copy.Length / 2] ^= 0x5A;
        }
        var path = Path.Combine(Folder, fileName);
        // Whole files renamed into place, as the desktop's store writes them, so installs at once never meet half a file.
        return Task.Run(() =>
        {
            var temp = Path.Combine(Root, $"{fileName}.{Guid.NewGuid():N}.part");
            File.WriteAllBytes(temp, copy);
            File.Move(temp, path, overwrite: true);
            return path;
        });
    }

    /// <summary>A new file of its own, read back through its own handle, renamed into place.</summary>
    private sealed class StreamedWrite(string temp, string path) : IStreamedWrite
    {
        private readonly FileStream stream = new(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        private bool landed;

        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        public Stream OpenWritten()
        {
            var copy = new MemoryStream();
            var buffer = new byte[64 << 10];
            int n;
            for (long at = 0; (n = RandomAccess.Read(stream.SafeFileHandle, buffer, at)) > 0; at += n) copy.Write(buffer, 0, n);
            copy.Position = 0;
            return copy;
        }

        public void Flush() => stream.Flush(flushToDisk: true);

        public string Land()
        {
            stream.Dispose();
            File.Move(temp, path, overwrite: true);
            landed = true;
            return path;
        }

        public void Dispose()
        {
            stream.Dispose();
            if (!landed) File.Delete(temp);
        }
    }

    public bool Exists(string path) => File.Exists(path);

    public Stream OpenRead(string path) => File.OpenRead(path);

    public bool FolderExists(string path) => Directory.Exists(path);

    public IReadOnlyList<string> Folders(string path) => Directory.Exists(path) ? Directory.GetDirectories(path) : Array.Empty<string>();

    /// <summary>The files in the storage folder.</summary>
    public string[] Stored() => Directory.GetFiles(Folder).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
