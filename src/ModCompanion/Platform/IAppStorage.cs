namespace ModCompanion.Platform;

/// <summary>The app's own storage folder.</summary>
public interface IAppStorage
{
    string Folder { get; }

    /// <summary>
    /// Writes the whole file under the storage folder, replacing an earlier one, atomically: the old file
    /// stays as it was when the write fails. Completes with the file's full path; faults on a name that is
    /// not a plain file name or on a failed write.
    /// </summary>
    Task<string> WriteFileAsync(string fileName, byte[] bytes);

    /// <summary>
    /// True when a completed write leaves exactly the given bytes at the path: a new file of the storage's own,
    /// written from the buffer, flushed and renamed into place. The bytes can then be checked in memory beside
    /// the write; where the stored copy may differ from them, it is read back and checked as it landed.
    /// </summary>
    bool LandsAsWritten => false;
}
