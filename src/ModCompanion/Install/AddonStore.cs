using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The checks between storing an add-on and handing it over, done off the frame loop: the stored copy's
/// digest against the one made when the app was built, the package read as the game's import would, and the
/// game's packs searched for the same UUID and version.
/// </summary>
public static class AddonStore
{
    /// <summary>Checks the copy stored at path as it landed: read back for its digest, then for the package check.</summary>
    public static StoreResult Check(IFileSystem files, string path, string? digest, string? gameFolder) =>
        Check(files, gameFolder, digest, digest is null ? null : () => StoredFile.Sha256(files, path), () => files.OpenRead(path));

    /// <summary>
    /// Checks the bytes that a storage which lands them as written is writing, beside its write: their digest and
    /// the package check run at once on workers of their own, over the buffer itself (no copy of it is made).
    /// </summary>
    public static async Task<StoreResult> CheckBesideWrite(IFileSystem files, byte[] bytes, string? digest, string? gameFolder)
    {
        var hash = digest is null ? null : Task.Run(() => StoredFile.Sha256(bytes));
        var check = Task.Run(() => Check(files, gameFolder, digest, null, () => new MemoryStream(bytes, writable: false)));
        var result = await check.ConfigureAwait(false);
        // The digest is told before anything of the contents: a copy unlike the one built is made once more.
        if (hash is not null && !SameDigest(await hash.ConfigureAwait(false), digest!)) return new StoreResult(StoreOutcome.DigestMismatch);
        return result;
    }

    private static bool SameDigest(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static StoreResult Check(IFileSystem files, string? gameFolder, string? digest, Func<string>? sha256, Func<Stream> open)
    {
        PackageReport report;
        // The game's packs are read first: a dependency may name one of them.
        var installed = gameFolder is null ? new HashSet<PackId>() : InstalledPacks.Scan(files, gameFolder);
        try
        {
            if (sha256 is not null && !SameDigest(sha256(), digest!)) return new StoreResult(StoreOutcome.DigestMismatch);
            using var stored = open();
            report = PackageCheck.Check(stored, installed.Select(p => p.Uuid).ToHashSet());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new StoreResult(StoreOutcome.WriteFailed, Detail: ex.Message);
        }
        if (!report.IsSound) return new StoreResult(StoreOutcome.Damaged, report);

        if (gameFolder is not null)
        {
            var already = report.Packs.Where(p => installed.Contains(p.Id)).ToList();
            if (already.Count > 0) return new StoreResult(StoreOutcome.AlreadyInstalled, report, Installed: already);
        }
        return new StoreResult(StoreOutcome.Ready, report);
    }

    /// <summary>The digest shipped beside an asset: its first word, when it is 64 hex digits.</summary>
    public static string? ParseDigest(byte[]? text)
    {
        if (text is null) return null;
        var s = System.Text.Encoding.ASCII.GetString(text).Trim();
        var cut = s.IndexOfAny(new[] { ' ', '\t', '\n', '\r' });
        if (cut >= 0) s = s[..cut];
        return s.Length == 64 && s.All(Uri.IsHexDigit) ? s.ToLowerInvariant() : null;
    }
}
