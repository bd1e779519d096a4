using ModCompanion.Engine.Core;

namespace ModCompanion.Platform;

/// <summary>
/// One read of a packaged file in flight. The sequence that made it waits for <see cref="IsDone"/> and
/// disposes it on every way out, which cancels a read still running and lets go of the bytes.
/// </summary>
public sealed class AssetRequest : IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private readonly Task<byte[]> reading;
    private readonly Task<Stream>? opening;
    private bool disposed;

    public AssetRequest(string name, Func<CancellationToken, Task<byte[]>> read)
    {
        Name = name;
        reading = Start(read, cancel.Token);
    }

    private AssetRequest(string name, Func<CancellationToken, Task<Stream>> open)
    {
        Name = name;
        opening = Start(open, cancel.Token);
        reading = opening.ContinueWith(_ => Array.Empty<byte>(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// A request that opens the file to be read in pieces rather than reading it whole: it completes with
    /// <see cref="Stream"/>, which the request owns (disposing the request closes it, even one opened later).
    /// </summary>
    public static AssetRequest Opening(string name, Func<CancellationToken, Task<Stream>> open) => new(name, open);

    public string Name { get; }

    public bool IsDone => Completion.IsCompleted;

    /// <summary>Completes with the read, for code that wants to hear of it rather than ask.</summary>
    public Task Completion => (Task?)opening ?? reading;

    /// <summary>The file's bytes once the read succeeded; null while running, after a failure, once disposed, or for an opening request.</summary>
    public byte[]? Bytes => opening is null && !disposed && reading.IsCompletedSuccessfully ? CompletedTask.Result(reading) : null;

    /// <summary>The opened file, for an opening request that succeeded; null otherwise and once disposed.</summary>
    public Stream? Stream => opening is not null && !disposed && opening.IsCompletedSuccessfully ? CompletedTask.Result(opening) : null;

    /// <summary>Why the read failed, once it did; null otherwise.</summary>
    public string? Error => Completion.IsFaulted
        ? Completion.Exception!.InnerException?.Message ?? Completion.Exception.Message
        : Completion.IsCanceled ? $"the read of {Name} was cancelled" : null;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        cancel.Cancel();
        cancel.Dispose();
        opening?.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) CompletedTask.Result(t).Dispose();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static Task<T> Start<T>(Func<CancellationToken, Task<T>> read, CancellationToken token)
    {
        try
        {
            return read(token);
        }
        catch (Exception ex)
        {
            // A read that refuses at once still completes as a failed request, never as a throw to the caller.
            return Task.FromException<T>(ex);
        }
    }
}
