using System.Runtime.InteropServices;

namespace ModCompanion.Desktop.Hosting;

/// <summary>The C library's heap: memory that native libraries freed, handed back to the system.</summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameter: blocks of at least this many bytes get mappings of their own.
    private const int MmapThreshold = -3;

    /// <summary>The size from which a block is mapped on its own: a label's or picture's bitmap, a texture's pixels.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>Returns free heap pages to the system (glibc); does nothing where the call is missing.</summary>
    public static void Trim()
    {
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, for one): nothing to hand back this way.
        }
    }

    /// <summary>
    /// Keeps large blocks in mappings of their own, given back to the system when freed. By default glibc raises
    /// that size to the largest block freed so far, so after a resize the bitmaps of the next sizes land in the
    /// heaps of the worker threads that made them, and what they leave there is not handed back at rest (some
    /// 12 MiB after a few resizes). A fresh mapping costs the page faults of its first fill, only where a bitmap
    /// is made: a steady frame makes none.
    /// </summary>
    public static void MapLargeBlocks()
    {
        try
        {
            MallOpt(MmapThreshold, LargeBlockBytes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator has its own rules.
        }
    }
}
