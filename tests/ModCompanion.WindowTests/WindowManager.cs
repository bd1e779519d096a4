using System.Diagnostics;

namespace ModCompanion.WindowTests;

/// <summary>
/// A window manager of a test's own (openbox): maximise and fullscreen are its to grant. Stopped when disposed.
/// Tests that start one run in the "window" collection, one at a time, so no other window sees it.
/// </summary>
public sealed class WindowManager : IDisposable
{
    private readonly Process process;

    private WindowManager(Process process) => this.process = process;

    public static WindowManager Start()
    {
        var process = Process.Start(new ProcessStartInfo("openbox") { RedirectStandardError = true, RedirectStandardOutput = true })!;
        Thread.Sleep(500);
        return new WindowManager(process);
    }

    /// <summary>The window's _NET_WM_STATE as the window manager keeps it.</summary>
    public static string States(string window) => AppProcess.Run("xprop", "-id", window, "_NET_WM_STATE");

    public void Dispose()
    {
        process.Kill();
        process.WaitForExit();
        process.Dispose();
    }
}
