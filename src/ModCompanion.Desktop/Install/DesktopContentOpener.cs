using System.ComponentModel;
using System.Diagnostics;
using ModCompanion.Desktop.Opening;
using ModCompanion.Engine.Logging;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Install;

/// <summary>
/// Hands files to the program the desktop opens their type with: on Linux the freedesktop default handler,
/// as xdg-open finds it; on Windows the shell's open; on macOS `open`. Programs are started with an argument
/// list, never through a shell, and a type that no program handles is reported, not taken for success.
/// </summary>
public sealed class DesktopContentOpener : IContentOpener
{
    // A handler that fails at once (a missing game, a broken script) usually does so within this time.
    private static readonly TimeSpan QuickFailure = TimeSpan.FromSeconds(1.5);

    // What the Windows shell answers when no program opens the type: ERROR_NO_ASSOCIATION on Windows,
    // SE_ERR_NOASSOC from older shells; Wine tries to run the file itself and answers ERROR_BAD_EXE_FORMAT.
    private const int NoAssociation = 1155, NoAssociationShell = 31, BadExeFormat = 193;

    private readonly Log log;
    private readonly Func<FreedesktopHandlers> handlers;
    private readonly Action<NotOpened, string>? notOpened;

    /// <param name="log">Where hand-offs and shown folders are written.</param>
    /// <param name="handlers">The freedesktop registry to look handlers up in; the environment's by default.</param>
    /// <param name="notOpened">Tells the user that a folder was not shown, with its path to copy instead.</param>
    public DesktopContentOpener(Log log, Func<FreedesktopHandlers>? handlers = null, Action<NotOpened, string>? notOpened = null)
    {
        this.log = log;
        this.notOpened = notOpened;
        // The environment is read at each hand-off, so an association made while the app runs counts.
        this.handlers = handlers ?? (() => new FreedesktopHandlers(XdgDirs.FromEnvironment()));
    }

    public Task<OpenResult> OpenContent(string filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
        {
            log.Error("File does not exist at path or permission denied: " + filePath);
            return Task.FromResult(new OpenResult(OpenOutcome.Missing));
        }
        return Task.Run(() => Open(Path.GetFullPath(filePath)));
    }

    /// <summary>
    /// Shows a folder in the file manager. A folder that is gone, or that no program showed, is also told in
    /// the window with its path (every Open folder and Show in folder comes here); a success is only what the
    /// program reported.
    /// </summary>
    public async Task<OpenResult> OpenFolder(string folderPath)
    {
        if (!Directory.Exists(folderPath))
        {
            notOpened?.Invoke(NotOpened.FolderMissing, folderPath);
            return new OpenResult(OpenOutcome.Missing, folderPath);
        }
        var full = Path.GetFullPath(folderPath);
        var result = await Task.Run(() => Open(full)).ConfigureAwait(false);
        if (result.IsOpened) log.Info($"folder shown: {full} ({result.Detail})");
        else notOpened?.Invoke(NotOpened.Folder, full);
        return result;
    }

    // Once a process: the runtime's first start of a program sets up its child handling and compiles its path,
    // some 10 ms that a hand-off would otherwise wait for.
    private static int startsReady;

    /// <summary>
    /// Looks the file's type up once, so the lookup's code is compiled, and readies the starting of programs by
    /// asking the runtime to start one that does not exist: it sets up everything but the fork and runs nothing.
    /// The hand-off still reads the environment anew.
    /// </summary>
    public Task Prepare(string fileName)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            try
            {
                var lookup = handlers();
                lookup.DefaultFor(lookup.MimeType(fileName));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Told, if it persists, by the hand-off itself.
            }
            // Through the hand-off's own start, which answers a missing program as a failure.
            if (Interlocked.Exchange(ref startsReady, 1) == 0)
                await Start(new ProcessStartInfo("/" + Guid.NewGuid().ToString("N")) { UseShellExecute = false }, "nothing").ConfigureAwait(false);
        });
    }

    private async Task<OpenResult> Open(string path)
    {
        if (OperatingSystem.IsWindows()) return ShellOpen(path);
        if (OperatingSystem.IsMacOS()) return await MacOpen(path).ConfigureAwait(false);
        return await FreedesktopOpen(path).ConfigureAwait(false);
    }

    private async Task<OpenResult> FreedesktopOpen(string path)
    {
        var lookup = handlers();
        var type = lookup.MimeType(path);
        var entry = lookup.DefaultFor(type);
        if (entry is null) return new OpenResult(OpenOutcome.NoHandler, $"no application is set to open {type}");
        var command = entry.CommandFor(path);
        if (command is null) return new OpenResult(OpenOutcome.Failed, $"{entry.Id} has an Exec line that cannot be read");
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (var argument in command.Skip(1)) start.ArgumentList.Add(argument);
        return await Start(start, $"{entry.Name} ({entry.Id}, for {type})").ConfigureAwait(false);
    }

    private static OpenResult ShellOpen(string path)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(path) { UseShellExecute = true, Verb = "open" });
            return new OpenResult(OpenOutcome.Opened, "the shell's open");
        }
        catch (Win32Exception ex)
        {
            return ShellAnswer(ex.NativeErrorCode, ex.Message, () => ShellHasProgramFor(Path.GetExtension(path)));
        }
    }

    /// <summary>
    /// The outcome of a failed shell open: no program for the type, or a failed hand-off. A bad executable
    /// counts as no program only where the type has none registered: with one, it is that program that failed.
    /// </summary>
    public static OpenResult ShellAnswer(int error, string message, Func<bool> typeHasProgram)
    {
        var none = error is NoAssociation or NoAssociationShell || (error == BadExeFormat && !typeHasProgram());
        return none
            ? new OpenResult(OpenOutcome.NoHandler, $"no program is registered to open this type (error {error})")
            : new OpenResult(OpenOutcome.Failed, $"the shell could not open it: {message} (error {error})");
    }

    /// <summary>Whether the Windows registry names a program that opens files of this extension.</summary>
    private static bool ShellHasProgramFor(string extension)
    {
        if (!OperatingSystem.IsWindows() || extension.Length == 0) return false;
        using var type = Microsoft.Win32.Registry.ClassesRoot.OpenSubKey(extension);
        if (type is null) return false;
        if (type.OpenSubKey(@"shell\open\command") is { } own)
        {
            own.Dispose();
            return true;
        }
        if (type.GetValue(null) is not string progId || progId.Length == 0) return false;
        using var command = Microsoft.Win32.Registry.ClassesRoot.OpenSubKey(progId + @"\shell\open\command");
        return command is not null;
    }

    private static async Task<OpenResult> MacOpen(string path)
    {
        var start = new ProcessStartInfo("open") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add(path);
        try
        {
            using var process = Process.Start(start)!;
            var error = await process.StandardError.ReadToEndAsync().ConfigureAwait(false);
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (process.ExitCode == 0) return new OpenResult(OpenOutcome.Opened, "open");
            // `open` says so in words when no application handles the type.
            return error.Contains("No application", StringComparison.OrdinalIgnoreCase)
                ? new OpenResult(OpenOutcome.NoHandler, error.Trim())
                : new OpenResult(OpenOutcome.Failed, error.Trim());
        }
        catch (Win32Exception ex)
        {
            return new OpenResult(OpenOutcome.Failed, ex.Message);
        }
    }

    private static async Task<OpenResult> Start(ProcessStartInfo start, string what)
    {
        try
        {
            using var process = Process.Start(start);
            if (process is null) return new OpenResult(OpenOutcome.Opened, what);
            using var quick = new CancellationTokenSource(QuickFailure);
            try
            {
                await process.WaitForExitAsync(quick.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return new OpenResult(OpenOutcome.Opened, what); // still running: the program has the file
            }
            return process.ExitCode == 0
                ? new OpenResult(OpenOutcome.Opened, what)
                : new OpenResult(OpenOutcome.Failed, $"{what} ended with status {process.ExitCode}");
        }
        catch (Win32Exception ex)
        {
            return new OpenResult(OpenOutcome.Failed, $"{what} could not be started: {ex.Message}");
        }
    }
}
