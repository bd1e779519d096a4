using System.Runtime.InteropServices;

namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// The Windows program is windowed, so it gets no console of its own. Started from a terminal, it writes to
/// that terminal what the options print (help, the version, errors in the command line) by attaching to the
/// parent's console; once the window runs it lets go of it, so closing the terminal does not end the app and
/// the log goes on in its file. Output already sent to a pipe or a file is left as it is.
/// </summary>
public static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;
    private static bool attached;

    /// <summary>First thing in Main, before anything writes to the console.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (HasHandle(StdOutput) && HasHandle(StdError)) return; // redirected: the output already has a place
        attached = AttachConsole(AttachParentProcess);
        // The shell's prompt came back when a windowed program started: begin on a line of our own.
        if (attached) Console.Out.WriteLine();
    }

    /// <summary>Once the window runs: the terminal is released and the lines meant for it are dropped.</summary>
    public static void Release()
    {
        if (!attached) return;
        Console.Out.Flush();
        Console.Error.Flush();
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        FreeConsole();
        attached = false;
    }

    private static bool HasHandle(int which)
    {
        var handle = GetStdHandle(which);
        return handle != 0 && handle != -1;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool FreeConsole();

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
