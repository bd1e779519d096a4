using ModCompanion.Platform;

namespace ModCompanion.Desktop.Platform;

/// <summary>The app's storage folder: the per-user data folder, written atomically off the frame loop.</summary>
public sealed class DesktopStorage : IAppStorage
{
    private readonly WriteJournal? journal;

    public DesktopStorage(string folder, WriteJournal? journal = null)
    {
        Folder = folder;
        this.journal = journal;
    }

    public string Folder { get; }

    // The write's file is one this process created (never opened through a link, shared with no one), read
    // back through its own handle: what it reads is what was written.
    public IStreamedWrite BeginWrite(string fileName) =>
        AtomicFile.Begin(PlainFileName.Under(Folder, fileName) ?? throw new ArgumentException($"'{fileName}' is not a plain file name"), journal);

    public Task<string> WriteFileAsync(string fileName, byte[] bytes)
    {
        var path = PlainFileName.Under(Folder, fileName);
        if (path is null) return Task.FromException<string>(new ArgumentException($"'{fileName}' is not a plain file name"));
        return Task.Run(() =>
        {
            AtomicFile.Write(path, bytes, journal);
            return path;
        });
    }
}
