using System.Security.Cryptography;

namespace ModCompanion.Install;

/// <summary>
/// The digest shipped beside an add-on, made at build time: the file is cut into pieces of
/// <see cref="PieceSize"/> bytes (the last one may be shorter; an empty file has none), each piece gets its
/// SHA-256, and the digest is the SHA-256 of those piece digests one after another. Two files with the same
/// digest would need a SHA-256 collision, either of two piece lists or of two pieces at the same place, so it
/// tells a changed byte as surely as one SHA-256 of the whole file; but its pieces can be hashed on several
/// cores at once, beside the copy, rather than one core after it.
/// </summary>
public static class PieceDigest
{
    public const int PieceSize = 1 << 20;

    /// <summary>The first word of the digest file: its form and piece size, then the digest.</summary>
    public const string Tag = "sha256-pieces:1048576:";

    /// <summary>One piece's SHA-256.</summary>
    public static byte[] OfPiece(ReadOnlySpan<byte> piece) => SHA256.HashData(piece);

    /// <summary>The digest, as lower-case hex, of the pieces' digests in the file's order.</summary>
    public static string Root(IReadOnlyList<byte[]> pieces)
    {
        var all = new byte[pieces.Count * SHA256.HashSizeInBytes];
        for (var i = 0; i < pieces.Count; i++) pieces[i].CopyTo(all, i * SHA256.HashSizeInBytes);
        return Convert.ToHexStringLower(SHA256.HashData(all));
    }

    /// <summary>The digest of bytes in memory, their pieces hashed on several cores.</summary>
    public static string Of(byte[] bytes)
    {
        var pieces = new byte[(bytes.Length + PieceSize - 1) / PieceSize][];
        Parallel.For(0, pieces.Length, i => pieces[i] = OfPiece(bytes.AsSpan(i * PieceSize, Math.Min(PieceSize, bytes.Length - i * PieceSize))));
        return Root(pieces);
    }

    /// <summary>The digest of a stream read to its end, one piece at a time (no more memory than a piece).</summary>
    public static string Of(Stream stream)
    {
        var buffer = new byte[PieceSize];
        var pieces = new List<byte[]>();
        int n;
        while ((n = stream.ReadAtLeast(buffer, PieceSize, throwOnEndOfStream: false)) > 0)
        {
            pieces.Add(OfPiece(buffer.AsSpan(0, n)));
            if (n < PieceSize) break;
        }
        return Root(pieces);
    }

    /// <summary>The digest file's line for a file of that name.</summary>
    public static string Line(string digest, string fileName) => $"{Tag}{digest}  {fileName}\n";

    /// <summary>
    /// The digest in a digest file's first word; null for any other form (a plain SHA-256 of the whole file
    /// among them, which this digest is not comparable with).
    /// </summary>
    public static string? Parse(byte[]? text)
    {
        if (text is null) return null;
        var s = System.Text.Encoding.ASCII.GetString(text).Trim();
        var cut = s.IndexOfAny(new[] { ' ', '\t', '\n', '\r' });
        if (cut >= 0) s = s[..cut];
        if (!s.StartsWith(Tag, StringComparison.Ordinal)) return null;
        s = s[Tag.Length..];
        return s.Length == 64 && s.All(Uri.IsHexDigit) ? s.ToLowerInvariant() : null;
    }
}
