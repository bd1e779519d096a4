namespace ModCompanion.Platform;

/// <summary>Hands a local file, or a folder, to the program the system opens its type with.</summary>
public interface IContentOpener
{
    /// <summary>
    /// Opens the file at this absolute path with the program that handles its type. A path that is empty or
    /// names no visible file is logged at error level and reported as missing; nothing is started then.
    /// </summary>
    Task<OpenResult> OpenContent(string filePath);

    /// <summary>
    /// Readies, off the caller's thread, what a later <see cref="OpenContent"/> of a file of this name can have
    /// ready before the file exists; nothing is opened or started.
    /// </summary>
    Task Prepare(string fileName) => Task.CompletedTask;

    /// <summary>Shows a folder in the system's file manager.</summary>
    Task<OpenResult> OpenFolder(string folderPath);
}
