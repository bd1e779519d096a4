using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// A zip read the way a careful unzip tests it, in memory that does not grow with the file: the central
/// directory is walked record by record (never held whole), and each entry's bytes are read through, inflated
/// where they are deflated, counted and checksummed against what its headers declare.
/// </summary>
internal sealed class PackageZip
{
    /// <summary>More entries than any pack has; the check keeps 16 bytes for each while it reads the directory.</summary>
    public const int MaxEntries = 2_000_000;

    private const uint CentralSignature = 0x02014b50;
    private const uint LocalSignature = 0x04034b50;
    private const uint EndSignature = 0x06054b50;
    private const uint End64Signature = 0x06064b50;
    private const uint End64LocatorSignature = 0x07064b50;

    private readonly PositionedReader directory;
    private readonly PositionedReader data;
    private readonly string where;
    private readonly byte[] scratch = new byte[ushort.MaxValue];
    private readonly byte[] name = new byte[ushort.MaxValue];
    private readonly Crc32 hash = new();
    private int nameLength;
    private readonly byte[] chunk = new byte[1 << 17];
    // Where the stream allows reads from several threads at once.
    private readonly IPositionedReads? positioned;

    private PackageZip(Stream stream, string where)
    {
        // Room for the largest directory record there can be: its fixed part and three fields of up to 64 KiB.
        directory = new PositionedReader(stream, 1 << 18);
        // Room for a local header with the longest name there can be.
        data = new PositionedReader(stream, 1 << 17);
        positioned = stream as IPositionedReads;
        this.where = where;
    }

    public int Count { get; private set; }

    /// <summary>The header name of the record read last, as the zip holds it.</summary>
    public ReadOnlySpan<byte> Name => name.AsSpan(0, nameLength);

    /// <summary>The Unicode name of the record read last, where Info-ZIP's field gives one; unzip writes that name instead.</summary>
    public string? UnicodeName { get; private set; }

    /// <summary>The name an unpacking tool would write for the record read last.</summary>
    public string EffectiveName => UnicodeName ?? Encoding.UTF8.GetString(Name);

    public long DirectoryStart { get; private set; }

    public long DirectoryEnd { get; private set; }

    /// <summary>The zip's end record and its directory's place; anything that does not add up is no readable archive.</summary>
    public static PackageZip Open(Stream stream, string where)
    {
        var zip = new PackageZip(stream, where);
        zip.ReadEnd();
        return zip;
    }

    private PackageRefused NotAnArchive() => new(PackageReport.Fail(PackageProblem.NotAnArchive, where));

    private void ReadEnd()
    {
        var length = directory.Length;
        if (length < 22) throw NotAnArchive();
        var tailLength = (int)Math.Min(length, 22 + ushort.MaxValue);
        var tail = new byte[tailLength];
        directory.Read(length - tailLength, tail);
        var at = -1;
        // The last end record whose comment reaches exactly to the end of the file.
        for (var i = tailLength - 22; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == EndSignature
                && i + 22 + BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(i + 20)) == tailLength)
            {
                at = i;
                break;
            }
        }
        if (at < 0) throw NotAnArchive();
        var end = tail.AsSpan(at);
        var endAt = length - tailLength + at;
        long disk = BinaryPrimitives.ReadUInt16LittleEndian(end[4..]);
        long directoryDisk = BinaryPrimitives.ReadUInt16LittleEndian(end[6..]);
        long onDisk = BinaryPrimitives.ReadUInt16LittleEndian(end[8..]);
        long count = BinaryPrimitives.ReadUInt16LittleEndian(end[10..]);
        long size = BinaryPrimitives.ReadUInt32LittleEndian(end[12..]);
        long offset = BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
        var directoryLimit = endAt;
        if (endAt >= 20 && ReadUInt32(endAt - 20) == End64LocatorSignature)
        {
            Span<byte> locator = stackalloc byte[20];
            directory.Read(endAt - 20, locator);
            var recordAt = BinaryPrimitives.ReadInt64LittleEndian(locator[8..]);
            Span<byte> record = stackalloc byte[56];
            if (recordAt < 0 || recordAt > endAt - 20 - 56) throw NotAnArchive();
            directory.Read(recordAt, record);
            if (BinaryPrimitives.ReadUInt32LittleEndian(record) != End64Signature) throw NotAnArchive();
            disk = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
            directoryDisk = BinaryPrimitives.ReadUInt32LittleEndian(record[20..]);
            onDisk = BinaryPrimitives.ReadInt64LittleEndian(record[24..]);
            count = BinaryPrimitives.ReadInt64LittleEndian(record[32..]);
            size = BinaryPrimitives.ReadInt64LittleEndian(record[40..]);
            offset = BinaryPrimitives.ReadInt64LittleEndian(record[48..]);
            directoryLimit = recordAt;
        }
        // One disk only: split archives are not packs.
        if (disk != 0 || directoryDisk != 0 || onDisk != count) throw NotAnArchive();
        if (count > MaxEntries) throw new PackageRefused(PackageReport.Fail(PackageProblem.TooManyEntries, where, MaxEntries.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)));
        if (offset < 0 || size < 0 || offset > directoryLimit - size || count * 46 > size) throw NotAnArchive();
        Count = (int)count;
        DirectoryStart = offset;
        DirectoryEnd = offset + size;
    }

    private uint ReadUInt32(long pos)
    {
        Span<byte> b = stackalloc byte[4];
        directory.Read(pos, b);
        return BinaryPrimitives.ReadUInt32LittleEndian(b);
    }

    /// <summary>The record at pos, which moves past it; with names false, its name is not read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ZipRecord Next(ref long pos, bool names)
    {
        if (pos > DirectoryEnd - 46) throw NotAnArchive();
        var h = directory.Peek(pos, 46);
        if (BinaryPrimitives.ReadUInt32LittleEndian(h) != CentralSignature) throw NotAnArchive();
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(h[8..]);
        var method = BinaryPrimitives.ReadUInt16LittleEndian(h[10..]);
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(h[16..]);
        long compressed = BinaryPrimitives.ReadUInt32LittleEndian(h[20..]);
        long size = BinaryPrimitives.ReadUInt32LittleEndian(h[24..]);
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(h[28..]);
        int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(h[30..]);
        int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(h[32..]);
        long local = BinaryPrimitives.ReadUInt32LittleEndian(h[42..]);
        var next = pos + 46 + nameLength + extraLength + commentLength;
        if (next > DirectoryEnd) throw NotAnArchive();

        UnicodeName = null;
        this.nameLength = 0;
        var needExtra = extraLength > 0 && (names || compressed == uint.MaxValue || size == uint.MaxValue || local == uint.MaxValue);
        var record = directory.Peek(pos, 46 + nameLength + (needExtra ? extraLength : 0));
        if (names)
        {
            record.Slice(46, nameLength).CopyTo(name);
            this.nameLength = nameLength;
        }
        if (needExtra)
        {
            var extra = record.Slice(46 + nameLength, extraLength);
            while (extra.Length >= 4)
            {
                var id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
                int length = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
                if (length > extra.Length - 4) throw NotAnArchive();
                var field = extra.Slice(4, length);
                if (id == 0x0001)
                {
                    // Zip64 sizes and offset, each present only where the record's own field is full.
                    if (size == uint.MaxValue) size = Take64(ref field);
                    if (compressed == uint.MaxValue) compressed = Take64(ref field);
                    if (local == uint.MaxValue) local = Take64(ref field);
                }
                else if (id == 0x7075 && names && length >= 5 && field[0] == 1
                    && BinaryPrimitives.ReadUInt32LittleEndian(field[1..]) == Crc32.HashToUInt32(Name))
                {
                    // Info-ZIP's Unicode name, which unzip writes instead of the header's name.
                    UnicodeName = Encoding.UTF8.GetString(field[5..]);
                }
                extra = extra[(4 + length)..];
            }
        }
        if (size < 0 || compressed < 0 || local < 0) throw NotAnArchive();
        pos = next;
        return new ZipRecord(nameLength, flags, method, crc, compressed, size, local);
    }

    private long Take64(ref ReadOnlySpan<byte> field)
    {
        if (field.Length < 8) throw NotAnArchive();
        var v = BinaryPrimitives.ReadInt64LittleEndian(field);
        field = field[8..];
        return v;
    }

    /// <summary>
    /// Reads the entry of the record read last through to the end, into sink when one is given, and refuses it
    /// unless the local header agrees with the directory and the bytes have the size and CRC both declare.
    /// Returns where its data starts. Never reads more than one chunk past the declared size, whatever the data
    /// would inflate to.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public long Verify(in ZipRecord r, Stream? sink)
    {
        if ((r.Flags & 1) != 0 || r.Method is not (0 or 8))
            throw new PackageRefused(PackageReport.Fail(PackageProblem.EntryUnsupported, where, Shown()));
        if (r.LocalOffset > DirectoryStart - 30 - r.NameLength) throw Damaged();
        var h = data.Peek(r.LocalOffset, 30 + r.NameLength);
        if (BinaryPrimitives.ReadUInt32LittleEndian(h) != LocalSignature) throw Damaged();
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(h[6..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(h[8..]) != r.Method) throw Damaged();
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(h[26..]);
        int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(h[28..]);
        // A tool that unpacks from the local headers must see the same name as one that reads the directory.
        if (nameLength != r.NameLength || !h.Slice(30, nameLength).SequenceEqual(Name)) throw Damaged();
        if ((flags & 8) == 0)
        {
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(h[14..]);
            long compressed = BinaryPrimitives.ReadUInt32LittleEndian(h[18..]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(h[22..]);
            if (crc != r.Crc || (compressed != uint.MaxValue && compressed != r.CompressedSize) || (size != uint.MaxValue && size != r.Size))
                throw Damaged();
        }
        var start = r.LocalOffset + 30 + nameLength + extraLength;
        if (start > DirectoryStart - r.CompressedSize) throw Damaged();

        long total = 0;
        if (r.Size == 0 && r.Crc == 0 && (r.Method == 0 ? r.CompressedSize == 0 : r.CompressedSize == 2 && IsEmptyDeflate(start)))
            return start; // an empty entry, as most empty ones are written: nothing to inflate or checksum
        hash.Reset();
        if (r.Method == 0 && sink is null && r.Size >= 4 * Crc32Pieces.Slice && positioned is not null)
        {
            // A large stored entry, checksummed a slice per core: the same CRC, a fraction of the wait.
            if (r.CompressedSize != r.Size) throw Damaged();
            uint crc;
            try
            {
                crc = Crc32Pieces.Of(positioned, start, r.Size);
            }
            catch (EndOfStreamException)
            {
                throw Damaged();
            }
            if (crc != r.Crc) throw Damaged();
            return start;
        }
        if (r.Method == 0)
        {
            if (r.CompressedSize != r.Size) throw Damaged();
            for (long at = 0; at < r.Size;)
            {
                var n = (int)Math.Min(chunk.Length, r.Size - at);
                data.Read(start + at, chunk.AsSpan(0, n));
                hash.Append(chunk.AsSpan(0, n));
                sink?.Write(chunk, 0, n);
                at += n;
            }
            total = r.Size;
        }
        else
        {
            try
            {
                using var inflate = new DeflateStream(new ZipWindow(data, start, r.CompressedSize), CompressionMode.Decompress);
                int n;
                while ((n = inflate.Read(chunk, 0, chunk.Length)) > 0)
                {
                    total += n;
                    if (total > r.Size) throw Damaged();
                    hash.Append(chunk.AsSpan(0, n));
                    sink?.Write(chunk, 0, n);
                }
            }
            catch (InvalidDataException)
            {
                throw Damaged();
            }
        }
        if (total != r.Size || hash.GetCurrentHashAsUInt32() != r.Crc) throw Damaged();
        return start;
    }

    private PackageRefused Damaged() => new(PackageReport.Fail(PackageProblem.EntryDamaged, where, Shown()));

    /// <summary>The record read last, named for a sentence by its way in.</summary>
    public string Shown() => PackageEntryNames.Shown(where + EffectiveName);

    // The empty deflate stream: one final fixed block with no symbols.
    private bool IsEmptyDeflate(long start) => data.Peek(start, 2) is [0x03, 0x00];

    /// <summary>A pack stored whole (not deflated) inside this zip, read in place.</summary>
    public Stream Window(long start, long length) => new ZipWindow(data, start, length);
}
