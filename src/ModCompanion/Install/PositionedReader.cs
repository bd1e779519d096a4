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

    /// <summary>Exactly dst.Length bytes at pos; a zip that points past its own end is not a readable archive.</summary>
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
