using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace ModCompanion.Install;

/// <summary>
/// What an entry's name would do when the package is unpacked: stay inside the pack's folder or leave it. The
/// game and the tools people unpack packs with treat '/' and '\' alike and, on common file systems, ignore case,
/// so names are compared in that form.
/// </summary>
public static class PackageEntryNames
{
    private const int ShownLength = 72;

    /// <summary>Why the name is unsafe to unpack, or None.</summary>
    public static PackageProblem Check(string name)
    {
        foreach (var c in name)
            if (char.IsControl(c)) return PackageProblem.EntryControlCharacter;
        if (name.Length > 0 && name[0] is '/' or '\\') return PackageProblem.EntryAbsoluteName;
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])) return PackageProblem.EntryAbsoluteName;
        foreach (var part in name.Split('/', '\\'))
            if (IsParent(part)) return PackageProblem.EntryLeavesFolder;
        return PackageProblem.None;
    }

    // Windows drops trailing dots and spaces from a path part, so "... " and ". ." act as "..".
    private static bool IsParent(string part)
    {
        var dots = 0;
        foreach (var c in part)
        {
            if (c == '.') dots++;
            else if (c != ' ') return false;
        }
        return dots >= 2;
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

    /// <summary>A 64-bit digest of the key: the check keeps these, not the names, so its memory stays small.</summary>
    public static ulong KeyHash(string name) => XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(Key(name)));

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
