using System.Security.Cryptography;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>The digest of a stored add-on: of the file as it landed on disk, or of the bytes a write lands as they are.</summary>
public static class StoredFile
{
    /// <summary>The file's SHA-256 as lower-case hex, read in pieces so a large add-on costs no extra memory.</summary>
    public static string Sha256(IFileSystem files, string path)
    {
        using var s = files.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(s));
    }

    /// <summary>The SHA-256 of bytes in memory, as lower-case hex.</summary>
    public static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
