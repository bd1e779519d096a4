using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using ModCompanion.Build;
using ModCompanion.Install;
using ModCompanion.Platform;

namespace ModCompanion.Tests;

public sealed class PieceDigestTests
{
    private const int Piece = PieceDigest.PieceSize;

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    // The build writes the digest file, the install computes the digest from the bytes as they pass: lengths
    // around a piece's edges must give both the same, read whole or as a stream.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Piece - 1)]
    [InlineData(Piece)]
    [InlineData(Piece + 1)]
    [InlineData(3 * Piece + 17)]
    public void The_build_and_the_install_make_the_same_digest_at_every_length(int length)
    {
        var bytes = Noise(length);
        var path = Path.Combine(Path.GetTempPath(), $"digest-{Guid.NewGuid():N}.mcaddon");
        try
        {
            File.WriteAllBytes(path, bytes);
            var shipped = File.ReadAllBytes(ReproducibleZip.WriteDigest(path));
            var digest = PieceDigest.Of(bytes);
            Assert.Equal(digest, PieceDigest.Parse(shipped));
            Assert.Equal(digest, PieceDigest.Of(new MemoryStream(bytes)));
            Assert.Equal(PieceDigest.Line(digest, Path.GetFileName(path)), Encoding.ASCII.GetString(shipped));
        }
        finally
        {
            File.Delete(path);
            File.Delete(path + ".sha256");
        }
    }

    // One changed byte in the first piece, on either side of an edge or in the last; a byte gone or one more.
    [Fact]
    public void Any_changed_missing_or_extra_byte_changes_the_digest()
    {
        var bytes = Noise(2 * Piece + 5);
        var digest = PieceDigest.Of(bytes);
        foreach (var at in new[] { 0, Piece - 1, Piece, 2 * Piece + 4 })
        {
            var changed = bytes.ToArray();
            changed[at] ^= 1;
            Assert.NotEqual(digest, PieceDigest.Of(changed));
        }
        Assert.NotEqual(digest, PieceDigest.Of(bytes[..^1]));
        Assert.NotEqual(digest, PieceDigest.Of([.. bytes, 0]));
        // Cut on an edge, the pieces that are left are all whole and their own: the list still differs.
        Assert.NotEqual(digest, PieceDigest.Of(bytes[..(2 * Piece)]));
    }

    [Theory]
    [InlineData("sha256-pieces:1048576:ABCDEF0123456789abcdef0123456789abcdef0123456789abcdef0123456789  a.mcaddon\n", "abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789")]
    [InlineData("abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789  a.mcaddon\n", null)] // a plain SHA-256 of the file
    [InlineData("sha256-pieces:4194304:abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789  a.mcaddon\n", null)] // other pieces
    [InlineData("sha256-pieces:1048576:abcdef  a.mcaddon\n", null)]
    [InlineData("", null)]
    public void Only_a_digest_of_this_form_and_piece_size_is_read(string text, string? digest) =>
        Assert.Equal(digest, PieceDigest.Parse(Encoding.ASCII.GetBytes(text)));

    /// <summary>Bytes in memory that say they allow positioned reads from several threads, as the written file does.</summary>
    private sealed class Positioned : MemoryStream, IPositionedReads
    {
        private readonly byte[] bytes;

        public Positioned(byte[] bytes) : base(bytes, writable: false) => this.bytes = bytes;

        public int ReadAt(long position, Span<byte> buffer)
        {
            if (position >= bytes.Length) return 0;
            var n = (int)Math.Min(buffer.Length, bytes.Length - position);
            bytes.AsSpan((int)position, n).CopyTo(buffer);
            return n;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Crc32Pieces.Slice - 1)]
    [InlineData(Crc32Pieces.Slice)]
    [InlineData(4 * Crc32Pieces.Slice + 3)]
    public void The_crc_taken_a_slice_per_core_is_the_crc_of_one_pass(int length)
    {
        var bytes = Noise(length + 10);
        Assert.Equal(Crc32.HashToUInt32(bytes.AsSpan(7, length)), Crc32Pieces.Of(new Positioned(bytes), 7, length));
    }

    private sealed class KnownCrcs(byte[] bytes, byte[] written) : IPositionedReads, Crc32Pieces.IKnownSliceCrcs
    {
        private readonly Positioned file = new(bytes);

        public int ReadAt(long position, Span<byte> buffer) => file.ReadAt(position, buffer);

        // As the store knows them: of the bytes it wrote, whole slices only.
        public uint? SliceCrc(long index) => (index + 1) * Crc32Pieces.Slice <= written.Length
            ? Crc32.HashToUInt32(written.AsSpan((int)(index * Crc32Pieces.Slice), Crc32Pieces.Slice))
            : null;
    }

    // The known CRCs of whole slices stand in for reading them, and a run that starts inside a known slice (an entry
    // after its header) is had from the slice's head: either way the CRC of one pass over the file. Known CRCs of
    // other bytes than the file's give another CRC, never the file's, so a check refuses rather than passes.
    [Theory]
    [InlineData(7, new[] { 3, 100, 2 * Crc32Pieces.Slice + 1 })]
    [InlineData(Crc32Pieces.Slice / 2 - 1, new[] { 0, Crc32Pieces.Slice / 2, Crc32Pieces.Slice - 1 })]
    [InlineData(Crc32Pieces.Slice / 2, new[] { 2 * Crc32Pieces.Slice + 1 })]
    [InlineData(Crc32Pieces.Slice - 3, new[] { 2 * Crc32Pieces.Slice + 1 })]
    [InlineData(Crc32Pieces.Slice, new[] { Crc32Pieces.Slice, 4 * Crc32Pieces.Slice - 1 })]
    public void Known_slice_crcs_give_the_crc_of_one_pass_from_any_start(int start, int[] stale)
    {
        var bytes = Noise(5 * Crc32Pieces.Slice + 11);
        var length = bytes.Length - start - 5;
        var one = Crc32.HashToUInt32(bytes.AsSpan(start, length));
        Assert.Equal(one, Crc32Pieces.Of(new KnownCrcs(bytes, bytes), start, length));
        foreach (var at in stale)
        {
            var other = bytes.ToArray();
            other[at] ^= 0x01;
            Assert.NotEqual(one, Crc32Pieces.Of(new KnownCrcs(bytes, other), start, length));
        }
    }

    // A stored entry large enough to be checked a slice per core: whole, it passes; one byte changed on a slice's
    // edge, or the zip cut inside it, and it is refused as damaged.
    [Fact]
    public void A_large_stored_entry_checked_a_slice_per_core_passes_whole_and_is_refused_damaged()
    {
        var texture = Noise(5 * Crc32Pieces.Slice + 9);
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in new[] { ("BP/manifest.json", Packages.BpManifest()), ("RP/manifest.json", Packages.RpManifest()) })
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
            using var t = zip.CreateEntry("RP/textures/atlas.bin", CompressionLevel.NoCompression).Open();
            t.Write(texture);
        }
        var addon = memory.ToArray();
        Assert.True(PackageCheck.Check(new Positioned(addon)).IsSound);

        var at = addon.AsSpan().IndexOf(texture.AsSpan(0, 64)) + 2 * Crc32Pieces.Slice;
        var damaged = addon.ToArray();
        damaged[at] ^= 0x40;
        var report = PackageCheck.Check(new Positioned(damaged));
        Assert.Equal(PackageProblem.EntryDamaged, report.Problem);
        Assert.Contains("atlas.bin", report.Where + report.Detail);
    }
}
