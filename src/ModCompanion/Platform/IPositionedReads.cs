namespace ModCompanion.Platform;

/// <summary>A stream whose reads at a given position may run on several threads at once (positioned reads of one file).</summary>
public interface IPositionedReads
{
    /// <summary>Up to buffer.Length bytes at position; 0 at the end.</summary>
    int ReadAt(long position, Span<byte> buffer);
}
