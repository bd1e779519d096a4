using System.Collections.Concurrent;
using ModCompanion.Engine.Core;

namespace ModCompanion.Install;

/// <summary>
/// The buffers a launch's stores read their pieces into, made and touched at rest while a page that installs is
/// open: a store would otherwise fault in its 8 MiB while it reads, and the other screens need not hold them.
/// </summary>
internal sealed class PieceBuffers
{
    private readonly ConcurrentBag<byte[]> kept = [];
    private readonly Lock making = new();
    private int wanted;

    /// <summary>The launch's buffers, made on first asking.</summary>
    public static PieceBuffers Of(Services services)
    {
        if (services.TryGet<PieceBuffers>() is { } buffers) return buffers;
        buffers = new PieceBuffers();
        services.Add(buffers);
        return buffers;
    }

    /// <summary>
    /// A page that installs has opened: the buffers are made and each of their pages touched on a worker, off the
    /// store's path (Install is pressed no sooner than a moment after the page shows).
    /// </summary>
    public Task Want()
    {
        Interlocked.Increment(ref wanted);
        return Task.Run(() =>
        {
            lock (making)
            {
                while (Volatile.Read(ref wanted) > 0 && kept.Count < StreamedStore.Buffers)
                {
                    var buffer = GC.AllocateUninitializedArray<byte>(PieceDigest.PieceSize);
                    for (var at = 0; at < buffer.Length; at += 4096) buffer[at] = 0;
                    kept.Add(buffer);
                }
            }
        });
    }

    /// <summary>A page that installs has closed: once none is open, the buffers are let go.</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref wanted) > 0) return;
        lock (making) kept.Clear();
    }

    /// <summary>Moves the kept buffers into a store's own.</summary>
    public void Lend(ConcurrentBag<byte[]> into)
    {
        while (into.Count < StreamedStore.Buffers && kept.TryTake(out var buffer)) into.Add(buffer);
    }

    /// <summary>Keeps a store's buffers for the next one, while a page that installs is open.</summary>
    public void GiveBack(ConcurrentBag<byte[]> from)
    {
        if (Volatile.Read(ref wanted) <= 0) return;
        while (kept.Count < StreamedStore.Buffers && from.TryTake(out var buffer)) kept.Add(buffer);
    }
}
