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

    /// <summary>Says the storage lands bytes as written, as the desktop's does: the delivery then checks them in memory.</summary>
    public bool LandsAsWritten { get; set; }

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
