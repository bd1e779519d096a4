using System.Reflection.PortableExecutable;
using System.Text;

namespace ModCompanion.PackagingTests;

/// <summary>What Explorer reads off a Windows executable: its subsystem, its version resource and its manifest.</summary>
public sealed class PeResources
{
    private const int VersionType = 16, ManifestType = 24;

    private PeResources(Subsystem subsystem, IReadOnlyDictionary<string, string> version, string manifest) =>
        (Subsystem, Version, Manifest) = (subsystem, version, manifest);

    public Subsystem Subsystem { get; }

    /// <summary>The string table of the version resource: CompanyName, ProductName, FileVersion and the rest.</summary>
    public IReadOnlyDictionary<string, string> Version { get; }

    public string Manifest { get; }

    public static PeResources Read(string file)
    {
        using var reader = new PEReader(File.OpenRead(file));
        var headers = reader.PEHeaders;
        var directory = headers.PEHeader!.ResourceTableDirectory;
        if (!headers.TryGetDirectoryOffset(directory, out var offset)) throw new InvalidDataException($"{file} has no resources");
        var bytes = new byte[directory.Size];
        using (var stream = File.OpenRead(file))
        {
            stream.Position = offset;
            stream.ReadExactly(bytes);
        }
        var rva = directory.RelativeVirtualAddress;
        byte[] First(int type)
        {
            // type -> name -> language -> data entry (its data's RVA, its size)
            var entry = FirstEntry(bytes, FindId(bytes, 0, type));
            entry = FirstEntry(bytes, entry);
            var dataRva = BitConverter.ToInt32(bytes, entry);
            var size = BitConverter.ToInt32(bytes, entry + 4);
            return bytes[(dataRva - rva)..(dataRva - rva + size)];
        }
        return new PeResources(headers.PEHeader.Subsystem, VersionStrings(First(VersionType)), Encoding.UTF8.GetString(First(ManifestType)).TrimStart('\uFEFF'));
    }

    /// <summary>The directory (or data entry) that the entry of this id in the directory at <paramref name="at"/> points to.</summary>
    private static int FindId(byte[] b, int at, int id)
    {
        var named = BitConverter.ToUInt16(b, at + 12);
        var ids = BitConverter.ToUInt16(b, at + 14);
        for (var i = named; i < named + ids; i++)
        {
            var e = at + 16 + i * 8;
            if (BitConverter.ToInt32(b, e) == id) return BitConverter.ToInt32(b, e + 4) & 0x7FFFFFFF;
        }
        throw new InvalidDataException($"no resource of type {id}");
    }

    private static int FirstEntry(byte[] b, int at) => BitConverter.ToInt32(b, at + 16 + 4) & 0x7FFFFFFF;

    /// <summary>The keys and values of every string table in a VS_VERSIONINFO block.</summary>
    private static Dictionary<string, string> VersionStrings(byte[] b)
    {
        var found = new Dictionary<string, string>();
        void Block(int at, int depth)
        {
            int length = BitConverter.ToUInt16(b, at), valueLength = BitConverter.ToUInt16(b, at + 2), type = BitConverter.ToUInt16(b, at + 4);
            var keyEnd = at + 6;
            while (BitConverter.ToUInt16(b, keyEnd) != 0) keyEnd += 2;
            var key = Encoding.Unicode.GetString(b, at + 6, keyEnd - at - 6);
            var value = Align(keyEnd + 2);
            // A string's value is counted in characters; the fixed info and other binary values in bytes.
            var valueBytes = type == 1 ? valueLength * 2 : valueLength;
            if (depth == 3) found[key] = Encoding.Unicode.GetString(b, value, valueBytes).TrimEnd('\0');
            for (var child = Align(value + valueBytes); child < at + length; child = Align(child + BitConverter.ToUInt16(b, child)))
                Block(child, depth + 1);
        }
        Block(0, 0); // VS_VERSIONINFO > StringFileInfo > a table per language > strings
        return found;
    }

    private static int Align(int at) => (at + 3) & ~3;
}
