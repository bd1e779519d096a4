using System.Collections.Concurrent;

namespace ModCompanion.Engine.Core;

/// <summary>Work that other threads hand to the frame loop; it runs at the start of the next frame.</summary>
public sealed class FrameQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action work) => pending.Enqueue(work ?? throw new ArgumentNullException(nameof(work)));

    public int Count => pending.Count;

    /// <summary>Runs what was queued when the call began; work posted meanwhile waits for the next frame.</summary>
    internal void Drain(Logging.Log log)
    {
        var n = pending.Count;
        while (n-- > 0 && pending.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                log.Error($"posted work failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
