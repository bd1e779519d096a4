namespace ModCompanion.Desktop.Platform;

/// <summary>Tells a write that failed because the disk is full from other failures.</summary>
public static class DiskFull
{
    private const int NoSpace = 28, DiskFullWindows = 0x70, HandleDiskFullWindows = 0x27;

    public static bool Is(Exception ex) =>
        ex is IOException && (OperatingSystem.IsWindows()
            ? (ex.HResult & 0xFFFF) is DiskFullWindows or HandleDiskFullWindows
            : ex.HResult == NoSpace);
}
