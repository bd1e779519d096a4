using System.Globalization;
using System.Text;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Desktop.Logging;

/// <summary>
/// Appends log lines, stamped with the wall-clock time, to a file in the app's data folder. The file is
/// capped: past the cap it becomes the one previous file kept (name.1) and a new one starts, so a log that
/// runs for months never fills the disk. A file that stops taking lines (a full disk) turns the sink off with
/// one line through <c>turnedOff</c>: the log never takes the app down.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultCap = 1024 * 1024;

    private readonly TimeProvider wallClock;
    private readonly long cap;
    private readonly Func<string, Stream> open;
    private readonly Action<string> turnedOff;
    private readonly object gate = new();
    private Stream? stream;
    private long length;

    private FileLogSink(string path, TimeProvider wallClock, long cap, Func<string, Stream> open, Action<string> turnedOff)
    {
        Path = path;
        this.wallClock = wallClock;
        this.cap = cap;
        this.open = open;
        this.turnedOff = turnedOff;
        var wasLink = OwnFile.ReplaceLink(path);
        stream = OpenFile();
        if (length >= cap) Roll();
        if (wasLink) Write(LogLevel.Info, $"{path} was a link; the log took its place with a file of its own and left what it pointed to alone");
    }

    public string Path { get; }

    /// <summary>False once the file stopped taking lines; the terminal still has them.</summary>
    public bool IsOn
    {
        get { lock (gate) return stream is not null; }
    }

    /// <summary>
    /// The sink, or null with the reason in one line when the file cannot be written (the app then logs to the
    /// terminal only). <paramref name="turnedOff"/> hears, once, when a sink that opened stops writing (standard
    /// error when not given); <paramref name="open"/> stands in for the disk in tests.
    /// </summary>
    public static FileLogSink? TryOpen(string path, TimeProvider wallClock, out string reason, long cap = DefaultCap,
        Action<string>? turnedOff = null, Func<string, Stream>? open = null)
    {
        try
        {
            reason = "";
            return new FileLogSink(path, wallClock, cap, open ?? OwnFile.OpenAppend, turnedOff ?? (line => Console.Error.WriteLine("error: " + line)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = Directory.Exists(path) ? $"{path} is a folder" : $"{path} cannot be written: {ex.Message}";
            return null;
        }
    }

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    /// <summary>
    /// Makes a line as <see cref="Write"/> does without writing it: the first line's stamp and encoding cost some
    /// milliseconds when first run, which a worker can pay before the window's thread logs.
    /// </summary>
    public static void WarmUp(TimeProvider wallClock) => _ = Line(wallClock, LogLevel.Info, "");

    private static byte[] Line(TimeProvider wallClock, LogLevel level, string message)
    {
        var stamp = wallClock.GetLocalNow().ToString(StampFormat, CultureInfo.InvariantCulture);
        return Encoding.UTF8.GetBytes($"{stamp} {(level == LogLevel.Error ? "error" : "info")}: {message}\n");
    }

    public void Write(LogLevel level, string message)
    {
        var bytes = Line(wallClock, level, message);
        string? why = null;
        lock (gate)
        {
            if (stream is null) return;
            try
            {
                // Unbuffered: a line is on the disk or the write fails here, never later in a flush or a dispose.
                stream.Write(bytes);
                length += bytes.Length;
                if (length >= cap) Roll();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Close();
                why = $"the log file is off, lines go to the terminal only: {Path} cannot be written: {ex.Message}";
                if (DiskFull.Is(ex))
                    why += $"; the disk is full, so nothing can be saved in {System.IO.Path.GetDirectoryName(Path)} until space is freed";
            }
        }
        // Told outside the lock: the listener may log, and this sink then takes the line as off.
        if (why is not null) turnedOff(why);
    }

    private void Roll()
    {
        Close();
        File.Move(Path, Path + ".1", overwrite: true);
        stream = OpenFile();
    }

    private Stream OpenFile()
    {
        var s = open(Path);
        length = s.Length;
        return s;
    }

    /// <summary>Closes the file, whatever state the disk left it in.</summary>
    private void Close()
    {
        var s = stream;
        stream = null;
        try
        {
            s?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered, so nothing is lost; the handle is released regardless.
        }
    }

    public void Dispose()
    {
        lock (gate) Close();
    }
}
