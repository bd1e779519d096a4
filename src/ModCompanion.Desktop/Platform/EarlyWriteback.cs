using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ModCompanion.Desktop.Platform;

/// <summary>
/// Linux's sync_file_range, asked only to start writing a range of a file to its disk without waiting: a large
/// write then goes to the disk while the rest of it is still being written, and the flush at its end waits
/// for little more than the tail. A hint alone; the flush is what makes the file durable.
/// </summary>
internal static partial class EarlyWriteback
{
    private const uint StartWrite = 2; // SYNC_FILE_RANGE_WRITE

    private static bool missing = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static partial int SyncFileRange(nint fd, long offset, long length, uint flags);

    /// <summary>
    /// Starts the writeback of length bytes at offset; does nothing where the call is missing or refused, or once
    /// the file is closed (the handle is held through the call, so it never meets a file opened after).
    /// </summary>
    public static void Start(SafeFileHandle file, long offset, long length)
    {
        if (missing) return;
        var held = false;
        try
        {
            file.DangerousAddRef(ref held);
            SyncFileRange(file.DangerousGetHandle(), offset, length, StartWrite);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
        }
        catch (ObjectDisposedException)
        {
            // The write ended first (landed or let go): nothing is left to send ahead.
        }
        finally
        {
            if (held) file.DangerousRelease();
        }
    }
}
