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
    /// Starts a streamed write of the file under the storage folder, atomic as <see cref="WriteFileAsync"/>;
    /// called off the frame loop. Null where the storage has none: the caller then hands it the whole file.
    /// Throws on a name that is not a plain file name or when the new file cannot be made.
    /// </summary>
    IStreamedWrite? BeginWrite(string fileName) => null;
}
