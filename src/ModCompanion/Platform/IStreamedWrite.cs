namespace ModCompanion.Platform;

/// <summary>
/// One file written in pieces into a new file of the storage's own (created by it, never opened through a
/// link, shared with no one), which takes the target's place only when <see cref="Land"/> is called; disposed
/// before that, it is removed and the old file stays as it was. What <see cref="OpenWritten"/> reads is what
/// the file holds: exactly the bytes given to <see cref="Write"/>, in order.
/// </summary>
public interface IStreamedWrite : IDisposable
{
    /// <summary>Appends the bytes; the caller may reuse its buffer once this returns.</summary>
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>
    /// Once every byte is written: reads the file as written (positioned reads of the page cache), and may run
    /// on another thread beside <see cref="Flush"/>. Disposed before <see cref="Land"/>.
    /// </summary>
    Stream OpenWritten();

    /// <summary>Flushes the file to the disk.</summary>
    void Flush();

    /// <summary>Puts the flushed file in the target's place; returns its full path.</summary>
    string Land();
}
