using System.Buffers;
using System.Globalization;
using System.IO.Hashing;
using System.Runtime.CompilerServices;
using System.Text;

namespace ModCompanion.Install;

/// <summary>
/// What an entry's name would do when the package is unpacked: stay inside the pack's folder or leave it. The
/// game and the tools people unpack packs with treat '/' and '\' alike and, on common file systems, ignore case,
/// so names are compared in that form, their key.
/// </summary>
public static class PackageEntryNames
{
    private const int ShownLength = 72;

    /// <summary>Why the name is unsafe to unpack, or None.</summary>
    public static PackageProblem Check(string name)
    {
        var utf8 = Encoding.UTF8.GetBytes(name);
        return Read(utf8, new byte[utf8.Length], 0, out _);
    }

    /// <summary>
    /// Checks a name as the zip holds it (UTF-8 bytes) and digests its key in the same pass, since every entry's
    /// name goes through here: why it is unsafe to unpack, or None with the key's 64-bit digest (never 0). The
    /// key is written in work; an ASCII name (nearly every one) costs no allocation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PackageProblem Read(ReadOnlySpan<byte> name, Span<byte> work, long seed, out ulong digest)
    {
        // Most names are printable ASCII with single forward slashes and no part of dots: a few vector scans
        // tell so, and such a name's key is the name in capitals.
        if (name.Length > 1 && name.IndexOfAnyExcept(Plain) < 0 && name[0] != '/' && name[^1] != '/' && name[1] != ':'
            && name.IndexOf("//"u8) < 0 && name.IndexOf("/."u8) < 0 && name.IndexOf(".."u8) < 0 && name.IndexOf(". "u8) < 0 && !name.StartsWith("./"u8))
        {
            var key = work[..name.Length];
            Ascii.ToUpper(name, key, out _);
            digest = Math.Max(1, XxHash64.HashToUInt64(key, seed));
            return PackageProblem.None;
        }
        return ReadAny(name, work, seed, out digest);
    }

    // Printable ASCII but the backslash.
    private static readonly SearchValues<byte> Plain = SearchValues.Create([.. Enumerable.Range(0x20, 0x7F - 0x20).Where(b => b != '\\').Select(b => (byte)b)]);

    /// <summary>The same for any name, a byte at a time.</summary>
    private static PackageProblem ReadAny(ReadOnlySpan<byte> name, Span<byte> work, long seed, out ulong digest)
    {
        digest = 0;
        if (name.Length > 0 && name[0] is (byte)'/' or (byte)'\\') return PackageProblem.EntryAbsoluteName;
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter((char)name[0])) return PackageProblem.EntryAbsoluteName;
        var ascii = true;
        var n = 0;
        var part = 0;
        var dots = 0;
        var other = false;
        for (var i = 0; i <= name.Length; i++)
        {
            var b = i < name.Length ? name[i] : (byte)'/';
            if (b is (byte)'/' or (byte)'\\')
            {
                // Windows drops trailing dots and spaces from a path part, so "... " and ". ." act as "..".
                if (dots >= 2 && !other) return PackageProblem.EntryLeavesFolder;
                // Empty and "." parts land nowhere, and are left out of the key.
                var length = n - part;
                if (length == 0 || (length == 1 && work[part] == '.')) n = part;
                else if (i < name.Length) work[n++] = (byte)'/';
                part = n;
                dots = 0;
                other = false;
                continue;
            }
            // C0 controls and DEL, and the C1 controls, which UTF-8 writes as C2 80 to C2 9F.
            if (b < 0x20 || b == 0x7F || (b == 0xC2 && i + 1 < name.Length && name[i + 1] is >= 0x80 and <= 0x9F))
                return PackageProblem.EntryControlCharacter;
            if (b == '.') dots++;
            else if (b != ' ') other = true;
            ascii &= b < 0x80;
            work[n++] = b is >= (byte)'a' and <= (byte)'z' ? (byte)(b - 32) : b;
        }
        if (n > 0 && work[n - 1] == '/') n--;
        digest = ascii
            ? XxHash64.HashToUInt64(work[..n], seed)
            : XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(Key(Encoding.UTF8.GetString(name))), seed);
        digest = Math.Max(1, digest);
        return PackageProblem.None;
    }

    /// <summary>The name as it lands on a file system that ignores case and slash style: "a\B//c/" is "A/B/C".</summary>
    public static string Key(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var part in name.Split('/', '\\'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (sb.Length > 0) sb.Append('/');
            sb.Append(part.ToUpperInvariant());
        }
        return sb.ToString();
    }

    /// <summary>The name for a sentence: control characters written out, the middle cut when it is long.</summary>
    public static string Shown(string name)
    {
        var sb = new StringBuilder(Math.Min(name.Length, ShownLength + 8));
        foreach (var c in name)
        {
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format)
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        var s = sb.ToString();
        if (s.Length <= ShownLength) return s;
        var head = ShownLength / 2;
        var tail = ShownLength - head - 1;
        return string.Concat(s.AsSpan(0, head), "…", s.AsSpan(s.Length - tail));
    }
}
