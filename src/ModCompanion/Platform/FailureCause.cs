namespace ModCompanion.Platform;

/// <summary>Why a file could not be written or read, as far as the user can act on it.</summary>
public enum FailureCause
{
    /// <summary>The disk (or the user's quota) is full.</summary>
    NoSpace,

    /// <summary>The app may not write there: permissions, a locked folder, a read-only disk.</summary>
    NoPermission,

    /// <summary>The file or its folder changed under the app: gone, moved, or a folder in its place.</summary>
    Changed,

    /// <summary>Anything else; its details go to the log.</summary>
    Other,
}
