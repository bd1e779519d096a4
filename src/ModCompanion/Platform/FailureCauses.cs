namespace ModCompanion.Platform;

/// <summary>Sorts the exceptions of file work into the causes a user can act on; the exception itself goes to the log.</summary>
public static class FailureCauses
{
    // errno values on Linux and macOS, which .NET gives as the HResult of an IOException there.
    private const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20, EISDIR = 21, ENOSPC = 28, EROFS = 30, EDQUOT_LINUX = 122, EDQUOT_MAC = 69;

    // Win32 errors, as .NET gives them in the HResult's low word on Windows.
    private const int AccessDenied = 5, WriteProtect = 19, HandleDiskFull = 39, DiskFull = 112;

    public static FailureCause Of(Exception? ex)
    {
        switch (ex)
        {
            case null:
                return FailureCause.Other;
            case AggregateException { InnerException: { } inner }:
                return Of(inner);
            case UnauthorizedAccessException:
                return FailureCause.NoPermission;
            case FileNotFoundException or DirectoryNotFoundException:
                return FailureCause.Changed;
            case IOException io:
                var code = OperatingSystem.IsWindows() ? io.HResult & 0xFFFF : io.HResult;
                if (OperatingSystem.IsWindows())
                    return code switch
                    {
                        DiskFull or HandleDiskFull => FailureCause.NoSpace,
                        AccessDenied or WriteProtect => FailureCause.NoPermission,
                        2 or 3 or 267 => FailureCause.Changed, // file or path not found, a folder where a file was
                        _ => FailureCause.Other,
                    };
                return code switch
                {
                    ENOSPC or EDQUOT_LINUX or EDQUOT_MAC => FailureCause.NoSpace,
                    EPERM or EACCES or EROFS => FailureCause.NoPermission,
                    ENOENT or ENOTDIR or EISDIR => FailureCause.Changed,
                    _ => FailureCause.Other,
                };
            default:
                return FailureCause.Other;
        }
    }
}
