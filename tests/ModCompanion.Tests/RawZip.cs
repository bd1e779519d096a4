using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace ModCompanion.Tests;

/// <summary>
/// Zips written field by field, so a test can make each lie a hostile file tells: names a zip library would
/// not write, sizes and CRCs that differ from the bytes, local headers that differ from the directory, and
/// entries that share their bytes.
/// </summary>
public sealed class RawZip
{
    public sealed class Entry
    {
        public required byte[] Name { get; init; }
        public required byte[] Data { get; init; }
        public bool Deflate { get; set; } = true;
        public ushort Flags { get; set; }
        public ushort? Method { get; set; }
        /// <summary>Declared in both headers in place of the real one.</summary>
        public uint? Crc { get; set; }
        public uint? LocalCrc { get; set; }
        public long? Size { get; set; }
        public long? CompressedSize { get; set; }
        public byte[]? LocalName { get; set; }
        public byte[] Extra { get; set; } = [];
        /// <summary>Points the directory at another entry's local header and bytes instead of its own.</summary>
        public int? SameBytesAs { get; set; }
        /// <summary>Writes these bytes as the entry's data in place of its (compressed) data.</summary>
        public byte[]? RawData { get; set; }
    }

    public List<Entry> Entries { get; } = new();

    /// <summary>Writes the directory in the reverse order of the entries' places, as some tools do.</summary>
    public bool ReverseDirectory { get; set; }

    public RawZip Add(string name, string text, Action<Entry>? lie = null) => Add(name, Encoding.UTF8.GetBytes(text), lie);

    public RawZip Add(string name, byte[] data, Action<Entry>? lie = null)
    {
        var e = new Entry { Name = Encoding.UTF8.GetBytes(name), Data = data, Flags = 0x800 };
        lie?.Invoke(e);
        Entries.Add(e);
        return this;
    }

    /// <summary>Info-ZIP's Unicode name field, which unzip prefers to the header's name.</summary>
    public static byte[] UnicodeName(byte[] headerName, string name)
    {
        var utf8 = Encoding.UTF8.GetBytes(name);
        var field = new byte[4 + 5 + utf8.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(field, 0x7075);
        BinaryPrimitives.WriteUInt16LittleEndian(field.AsSpan(2), (ushort)(5 + utf8.Length));
        field[4] = 1;
        BinaryPrimitives.WriteUInt32LittleEndian(field.AsSpan(5), Crc32.HashToUInt32(headerName));
        utf8.CopyTo(field, 9);
        return field;
    }

    public byte[] ToArray()
    {
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        var offsets = new long[Entries.Count];
        var packed = new byte[Entries.Count][];
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            packed[i] = e.RawData ?? (e.Deflate ? Deflate(e.Data) : e.Data);
            if (e.SameBytesAs is { } other)
            {
                offsets[i] = offsets[other];
                continue;
            }
            offsets[i] = file.Position;
            var name = e.LocalName ?? e.Name;
            w.Write(0x04034b50u);
            w.Write((ushort)20);
            w.Write(e.Flags);
            w.Write(Method(e));
            w.Write(0u); // time and date
            w.Write(e.LocalCrc ?? Crc(e));
            w.Write((uint)(e.CompressedSize ?? packed[i].Length));
            w.Write((uint)(e.Size ?? e.Data.Length));
            w.Write((ushort)name.Length);
            w.Write((ushort)0);
            w.Write(name);
            w.Write(packed[i]);
        }
        var directory = file.Position;
        foreach (var i in ReverseDirectory ? Enumerable.Range(0, Entries.Count).Reverse() : Enumerable.Range(0, Entries.Count))
        {
            var e = Entries[i];
            w.Write(0x02014b50u);
            w.Write((ushort)20);
            w.Write((ushort)20);
            w.Write(e.Flags);
            w.Write(Method(e));
            w.Write(0u);
            w.Write(Crc(e));
            w.Write((uint)(e.CompressedSize ?? packed[i].Length));
            w.Write((uint)(e.Size ?? e.Data.Length));
            w.Write((ushort)e.Name.Length);
            w.Write((ushort)e.Extra.Length);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write(0u);
            w.Write((uint)offsets[i]);
            w.Write(e.Name);
            w.Write(e.Extra);
        }
        var size = file.Position - directory;
        w.Write(0x06054b50u);
        w.Write((ushort)0);
        w.Write((ushort)0);
        w.Write((ushort)Entries.Count);
        w.Write((ushort)Entries.Count);
        w.Write((uint)size);
        w.Write((uint)directory);
        w.Write((ushort)0);
        w.Flush();
        return file.ToArray();
    }

    private static ushort Method(Entry e) => e.Method ?? (ushort)(e.Deflate ? 8 : 0);

    private static uint Crc(Entry e) => e.Crc ?? Crc32.HashToUInt32(e.Data);

    private static byte[] Deflate(byte[] data)
    {
        using var m = new MemoryStream();
        using (var d = new DeflateStream(m, CompressionLevel.Optimal, leaveOpen: true)) d.Write(data);
        return m.ToArray();
    }
}
