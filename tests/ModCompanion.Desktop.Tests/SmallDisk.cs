using System.Diagnostics;

namespace ModCompanion.Desktop.Tests;

/// <summary>
/// A real file system of a few pages (a tmpfs), mounted where the tests run as root; null elsewhere, and the
/// test then injects the same fault through a stream of its own, or is skipped. It can be filled up, made
/// read-only, or have a folder locked.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly List<string> locked = new();

    private SmallDisk(string root) => Root = root;

    public string Root { get; }

    public static SmallDisk? TryMount(int kilobytes = 64)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        var root = Directory.CreateTempSubdirectory("mc-disk").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", root) == 0) return new SmallDisk(root);
        Directory.Delete(root);
        return null;
    }

    /// <summary>
    /// Fills what space is left with one file, then the last page of each file named (a file open for
    /// appending has room left in its last page), so the next write that needs room fails. Returns the
    /// filler's path: deleting it frees the space.
    /// </summary>
    public string Fill(params string[] topUp)
    {
        var filler = Path.Combine(Root, "filler");
        foreach (var file in topUp.Prepend(filler))
        {
            using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0);
            foreach (var size in new[] { 4096, 1 })
            {
                var block = new byte[size];
                Array.Fill(block, (byte)'\n');
                try
                {
                    while (true) stream.Write(block);
                }
                catch (IOException)
                {
                }
            }
        }
        return filler;
    }

    /// <summary>A folder whose entries cannot be made, renamed or removed, even by root; its files stay writable.</summary>
    public bool Lock(string folder)
    {
        if (Run("chattr", "+i", folder) != 0) return false;
        locked.Add(folder);
        return true;
    }

    /// <summary>Makes the whole file system read-only, or writable again.</summary>
    public bool ReadOnly(bool on) => Run("mount", "-o", on ? "remount,ro" : "remount,rw", Root) == 0;

    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1; // no such program here
        }
    }

    public void Dispose()
    {
        foreach (var folder in locked) Run("chattr", "-i", folder);
        Run("umount", "-l", Root);
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
