using System.Diagnostics;
using System.IO.Pipes;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace ModCompanion.Desktop.Platform;

/// <summary>
/// One app per data folder (so per user): the first launch holds a lock file in the data folder for as long
/// as it runs and listens on a local channel (a Unix domain socket in the data folder; a named pipe on
/// Windows) open to the same user only. A later launch finds the lock held, hands its options over the
/// channel and exits; the first brings its window to the front. A lock left by a launch that crashed is
/// released with its process, so the next launch simply takes it.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    private const string LockName = "instance.lock";
    private const int MaxLockNames = 8;
    private const int MaxRequestBytes = 64 * 1024;
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(2);

    private readonly FileStream held;
    private readonly string channel;
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private readonly List<string[]> early = new();
    private Action<string[]>? requested;

    private SingleInstance(FileStream held, string channel)
    {
        this.held = held;
        this.channel = channel;
    }

    /// <summary>What a launch found: it is the first (and holds the lock), another runs, or no lock can be kept here.</summary>
    public enum Outcome { First, AnotherRuns, NoLock }

    /// <summary>Takes the data folder's lock and starts listening; null with <paramref name="outcome"/> saying why not.</summary>
    public static SingleInstance? TryFirst(string dataFolder, out Outcome outcome, out string why)
    {
        // A link planted at the lock's name is left alone, not removed: launches starting together would race
        // to remove it and each hold a lock of its own. They all agree instead on the first name that is no link.
        var path = Enumerable.Range(0, MaxLockNames).Select(n => Path.Combine(dataFolder, n == 0 ? LockName : $"instance.{n}.lock"))
            .FirstOrDefault(p => !OwnFile.IsLink(p));
        if (path is null)
        {
            (outcome, why) = (Outcome.NoLock, $"every name the lock may take ({LockName} and the next) is a link");
            return null;
        }
        FileStream held;
        try
        {
            // No sharing: the lock others see (a whole-file lock on Unix, a share mode on Windows), gone with the process.
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (UnauthorizedAccessException ex)
        {
            (outcome, why) = (Outcome.NoLock, ex.Message);
            return null;
        }
        catch (IOException ex) when (File.Exists(path) && !DiskFull.Is(ex))
        {
            (outcome, why) = (Outcome.AnotherRuns, ex.Message);
            return null;
        }
        catch (IOException ex)
        {
            (outcome, why) = (Outcome.NoLock, ex.Message);
            return null;
        }
        var instance = new SingleInstance(held, ChannelOf(dataFolder));
        try
        {
            instance.Listen();
        }
        catch (Exception ex) when (ex is IOException or SocketException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            // The lock still keeps a second launch out; it only cannot ask for this window.
            (outcome, why) = (Outcome.First, $"later launches cannot reach this one: {ex.Message}");
            return instance;
        }
        (outcome, why) = (Outcome.First, "");
        return instance;
    }

    /// <summary>
    /// Hears each later launch's options, on a worker thread. Requests that came before it was set are
    /// handed to it at once.
    /// </summary>
    public void OnRequest(Action<string[]> handler)
    {
        List<string[]> missed;
        lock (gate)
        {
            requested = handler;
            missed = new List<string[]>(early);
            early.Clear();
        }
        foreach (var args in missed) handler(args);
    }

    /// <summary>
    /// Asks the launch that holds the data folder to come to the front, handing it these options; true once it
    /// answered. Tries for <paramref name="timeout"/>, as the first may still be starting to listen.
    /// </summary>
    public static bool HandOver(string dataFolder, IReadOnlyList<string> args, TimeSpan timeout)
    {
        var channel = ChannelOf(dataFolder);
        var since = Stopwatch.StartNew();
        var request = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(args) + "\n");
        while (true)
        {
            try
            {
                using var pipe = new NamedPipeClientStream(".", channel, PipeDirection.InOut, PipeOptions.CurrentUserOnly);
                pipe.Connect(500);
                pipe.Write(request);
                pipe.Flush();
                var reply = new byte[16];
                var n = pipe.Read(reply);
                return Encoding.UTF8.GetString(reply, 0, n).StartsWith("raised", StringComparison.Ordinal);
            }
            catch (Exception ex) when (ex is IOException or TimeoutException or UnauthorizedAccessException)
            {
                if (since.Elapsed >= timeout) return false;
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>The channel's name: a socket file in the data folder where its path is short enough, else a name made from the folder.</summary>
    private static string ChannelOf(string dataFolder)
    {
        var full = Path.GetFullPath(dataFolder);
        // A Unix socket's path holds at most 104 to 108 bytes, by system.
        var socket = Path.Combine(full, "instance.sock");
        if (!OperatingSystem.IsWindows() && Encoding.UTF8.GetByteCount(socket) < 100) return socket;
        var id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(OperatingSystem.IsWindows() ? full.ToUpperInvariant() : full)))[..24];
        return $"ModCompanion-{Environment.UserName}-{id}";
    }

    private void Listen()
    {
        // The lock is ours, so whatever stands at the socket's name is a crashed launch's or planted: it goes.
        if (Path.IsPathRooted(channel) && (File.Exists(channel) || OwnFile.IsLink(channel))) File.Delete(channel);
        var first = NewServer();
        _ = Task.Run(() => Serve(first));
    }

    private NamedPipeServerStream NewServer() =>
        new(channel, PipeDirection.InOut, NamedPipeServerStream.MaxAllowedServerInstances, PipeTransmissionMode.Byte,
            PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);

    private async Task Serve(NamedPipeServerStream server)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await server.WaitForConnectionAsync(stop.Token);
                // The next one listens before this one is answered, so the channel never closes in between.
                var next = NewServer();
                await Answer(server);
                await server.DisposeAsync();
                server = next;
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (Exception ex) when (ex is IOException or SocketException or JsonException or ObjectDisposedException)
            {
                // A caller that went away or sent nonsense: listen again.
                await server.DisposeAsync();
                if (stop.IsCancellationRequested) break;
                try
                {
                    server = NewServer();
                }
                catch (Exception again) when (again is IOException or SocketException or UnauthorizedAccessException)
                {
                    return; // the lock still keeps later launches out; they report that this one does not answer
                }
            }
        }
        await server.DisposeAsync();
    }

    private async Task Answer(NamedPipeServerStream pipe)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeout.CancelAfter(ReadTimeout);
        var buffer = new byte[MaxRequestBytes];
        var length = 0;
        while (length < buffer.Length && Array.IndexOf(buffer, (byte)'\n', 0, length) < 0)
        {
            var n = await pipe.ReadAsync(buffer.AsMemory(length), timeout.Token);
            if (n == 0) break;
            length += n;
        }
        var end = Array.IndexOf(buffer, (byte)'\n', 0, length);
        if (end < 0) return;
        var args = JsonSerializer.Deserialize<string[]>(buffer.AsSpan(0, end)) ?? Array.Empty<string>();
        Action<string[]>? handler;
        lock (gate)
        {
            handler = requested;
            if (handler is null) early.Add(args);
        }
        handler?.Invoke(args);
        await pipe.WriteAsync("raised\n"u8.ToArray(), timeout.Token);
        await pipe.FlushAsync(timeout.Token);
    }

    public void Dispose()
    {
        // The listener ends on its own once cancelled; the process is closing, nothing waits for it.
        stop.Cancel();
        if (Path.IsPathRooted(channel))
            try
            {
                File.Delete(channel);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        held.Dispose();
    }
}
