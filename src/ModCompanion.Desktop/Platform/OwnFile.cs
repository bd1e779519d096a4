namespace ModCompanion.Desktop.Platform;

/// <summary>
/// The app's own files, opened at their own name only. A link that someone planted where such a file belongs
/// is taken away, never followed, so the app writes nowhere but its own folder; the folders on the way may
/// still be links (a data folder or Pictures moved to another disk).
/// </summary>
public static class OwnFile
{
    /// <summary>Removes a link standing at the name (the link itself, not what it points to). True when there was one.</summary>
    public static bool ReplaceLink(string path)
    {
        if (!IsLink(path)) return false;
        File.Delete(path);
        return true;
    }

    public static bool IsLink(string path)
    {
        try
        {
            // FileInfo reads the name itself (lstat), not what a link at it points to.
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Opens the file for appending, unbuffered, after taking away a link at its name.</summary>
    public static FileStream OpenAppend(string path)
    {
        ReplaceLink(path);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        // A link planted between the check and the open: refuse it before a byte goes where it points.
        if (IsLink(path))
        {
            stream.Dispose();
            throw new IOException($"{path} is a link, and the app writes its files only at their own name");
        }
        return stream;
    }
}
