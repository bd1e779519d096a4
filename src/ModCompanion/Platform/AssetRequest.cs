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
    private bool disposed;

    public AssetRequest(string name, Func<CancellationToken, Task<byte[]>> read)
    {
        Name = name;
        reading = Start(read, cancel.Token);
    }

    public string Name { get; }

    public bool IsDone => reading.IsCompleted;

    /// <summary>Completes with the read, for code that wants to hear of it rather than ask.</summary>
    public Task Completion => reading;

    /// <summary>The file's bytes once the read succeeded; null while running, after a failure or once disposed.</summary>
    public byte[]? Bytes => !disposed && reading.IsCompletedSuccessfully ? CompletedTask.Result(reading) : null;

    /// <summary>Why the read failed, once it did; null otherwise.</summary>
    public string? Error => reading.IsFaulted
        ? reading.Exception!.InnerException?.Message ?? reading.Exception.Message
        : reading.IsCanceled ? $"the read of {Name} was cancelled" : null;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        cancel.Cancel();
        cancel.Dispose();
    }

    private static Task<byte[]> Start(Func<CancellationToken, Task<byte[]>> read, CancellationToken token)
    {
        try
        {
            return read(token);
        }
        catch (Exception ex)
        {
            // A read that refuses at once still completes as a failed request, never as a throw to the caller.
            return Task.FromException<byte[]>(ex);
        }
    }
}
