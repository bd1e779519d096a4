using System.Runtime.CompilerServices;
namespace ModCompanion.Install;

/// <summary>
/// Reads a seekable stream at given positions through one buffer of its own, so the small reads of zip headers
/// that follow one another cost no system call each, while large reads go straight to the caller's memory.
/// </summary>
internal sealed class PositionedReader(Stream stream, int bufferSize)
{
    private readonly byte[] buffer = new byte[bufferSize];
    private long start = -1;
    private int filled;

    public long Length { get; } = stream.Length;

    /// <summary>
    /// The length bytes at pos, in the buffer itself (no copy), valid until the next read; length is at most
    /// the buffer's size.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<byte> Peek(long pos, int length)
    {
        if (pos < 0 || pos > Length - length) throw new PackageRefused(PackageReport.Fail(PackageProblem.NotAnArchive));
        if (start < 0 || pos < start || pos + length > start + filled)
        {
            stream.Position = pos;
            var want = (int)Math.Min(buffer.Length, Length - pos);
            stream.ReadExactly(buffer, 0, want);
            start = pos;
            filled = want;
        }
        return buffer.AsSpan((int)(pos - start), length);
    }

    /// <summary>Exactly dst.Length bytes at pos; a zip that points past its own end is not a readable archive.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Read(long pos, Span<byte> dst)
    {
        if (pos < 0 || pos > Length - dst.Length) throw new PackageRefused(PackageReport.Fail(PackageProblem.NotAnArchive));
        while (dst.Length > 0)
        {
            if (start >= 0 && pos >= start && pos < start + filled)
            {
                var offset = (int)(pos - start);
                var n = Math.Min(filled - offset, dst.Length);
                buffer.AsSpan(offset, n).CopyTo(dst);
                dst = dst[n..];
                pos += n;
                continue;
            }
            stream.Position = pos;
            if (dst.Length >= buffer.Length)
            {
                stream.ReadExactly(dst);
                return;
            }
            var want = (int)Math.Min(buffer.Length, Length - pos);
            stream.ReadExactly(buffer, 0, want);
            start = pos;
            filled = want;
        }
    }
}
