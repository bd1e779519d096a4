using System.Buffers;
using System.IO.Hashing;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The CRC-32 of a long run of a file, its slices checksummed on several cores at once and joined as zlib's
/// crc32_combine joins them: the CRC of A then B is the CRC of A carried over B's length (a product in GF(2)
/// modulo the CRC's polynomial), with B's CRC added. The same value a single pass over the bytes gives.
/// </summary>
internal static class Crc32Pieces
{
    /// <summary>A file that knows the CRC-32 of some of its whole slices (slice k: the bytes from k * <see cref="Slice"/>).</summary>
    public interface IKnownSliceCrcs
    {
        uint? SliceCrc(long index);
    }

    // The digest's piece: the store knows the CRC of every piece it wrote.
    public const int Slice = PieceDigest.PieceSize;

    private const uint Polynomial = 0xEDB88320; // reflected, as zip's CRC-32

    // x^(2^k) modulo the polynomial, for k = 0..31.
    private static readonly uint[] PowersOfTwo = MakePowers();

    /// <summary>
    /// The CRC-32 of length bytes at start, read through reads; throws EndOfStreamException when the file ends
    /// before. The run is cut on the file's own slice edges: a slice whose CRC reads already knows (taken from
    /// the very bytes that were written there) is not read again.
    /// </summary>
    public static uint Of(IPositionedReads reads, long start, long length)
    {
        // The file's bytes themselves are what both sources of a slice's CRC are taken from.
        var known = reads as IKnownSliceCrcs;
        var runs = new List<(long At, int Length)>();
        for (var at = start; at < start + length;)
        {
            var edge = Math.Min((at / Slice + 1) * Slice, start + length);
            runs.Add((at, (int)(edge - at)));
            at = edge;
        }
        var crcs = new uint[runs.Count];
        try
        {
            Crcs(reads, known, runs, crcs);
        }
        catch (AggregateException failed) when (failed.InnerExceptions.Count > 0)
        {
            // The cause as the one-pass read would have thrown it (a file cut short, an I/O error), not its wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed.InnerExceptions[0]);
        }
        var all = 0u;
        for (var i = 0; i < runs.Count; i++) all = Combine(all, crcs[i], runs[i].Length);
        return all;
    }

    private static void Crcs(IPositionedReads reads, IKnownSliceCrcs? known, List<(long At, int Length)> runs, uint[] crcs) =>
        Parallel.For(0, runs.Count, i =>
        {
            var (at, n) = runs[i];
            if (n == Slice && known?.SliceCrc(at / Slice) is { } crc)
            {
                crcs[i] = crc;
                return;
            }
            // A run from inside a known slice to its edge (where an entry starts): the slice's CRC is the CRC of
            // the bytes before the run carried over the run, plus the run's own, so the run's is had from the
            // shorter head alone. Both are of the file's own bytes, as reading the run would be.
            var head = (int)(at % Slice);
            if (head > 0 && head < n && head + n == Slice && known?.SliceCrc(at / Slice) is { } whole)
            {
                crcs[i] = Combine(CrcAt(reads, at - head, head), whole, n);
                return;
            }
            crcs[i] = CrcAt(reads, at, n);
        });

    /// <summary>The CRC-32 of n bytes read at the position; throws EndOfStreamException when the file ends before.</summary>
    private static uint CrcAt(IPositionedReads reads, long at, int n)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(n);
        try
        {
            for (var got = 0; got < n;)
            {
                var r = reads.ReadAt(at + got, buffer.AsSpan(got, n - got));
                if (r == 0) throw new EndOfStreamException();
                got += r;
            }
            return Crc32.HashToUInt32(buffer.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The CRC-32 of A then B, from A's CRC, B's CRC and B's length.</summary>
    public static uint Combine(uint crcA, uint crcB, long lengthB) => Multiply(PowerOfX(lengthB, 3), crcA) ^ crcB;

    // a * b modulo the polynomial, bits reflected (x^0 is the top bit).
    private static uint Multiply(uint a, uint b)
    {
        var m = 1u << 31;
        var p = 0u;
        while (true)
        {
            if ((a & m) != 0)
            {
                p ^= b;
                if ((a & (m - 1)) == 0) break;
            }
            m >>= 1;
            b = (b & 1) != 0 ? (b >> 1) ^ Polynomial : b >> 1;
        }
        return p;
    }

    // x^(n * 2^k) modulo the polynomial: with k = 3, the shift of n bytes.
    private static uint PowerOfX(long n, int k)
    {
        var p = 1u << 31; // x^0
        while (n != 0)
        {
            if ((n & 1) != 0) p = Multiply(PowersOfTwo[k & 31], p);
            n >>= 1;
            k++;
        }
        return p;
    }

    private static uint[] MakePowers()
    {
        var table = new uint[32];
        var p = 1u << 30; // x^1
        table[0] = p;
        for (var k = 1; k < 32; k++) table[k] = p = Multiply(p, p);
        return table;
    }
}
