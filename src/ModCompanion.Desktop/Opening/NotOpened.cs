namespace ModCompanion.Desktop.Opening;

/// <summary>What no program opened: each is told with its own way on.</summary>
public enum NotOpened
{
    /// <summary>A web link (the privacy page, the store page): the user can paste it into a browser.</summary>
    Link,

    /// <summary>A message to write (share by e-mail): the user can send the link in one themselves.</summary>
    Mail,

    /// <summary>A folder for the file manager: the user can go to its path themselves.</summary>
    Folder,

    /// <summary>A folder that is not there any more.</summary>
    FolderMissing,
}
