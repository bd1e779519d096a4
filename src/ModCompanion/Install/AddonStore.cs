using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The checks between storing an add-on and handing it over, done off the frame loop: the stored copy's
/// digest against the one made when the app was built, the package read as the game's import would, and the
/// game's packs searched for the same UUID and version.
/// </summary>
public static class AddonStore
{
    public static StoreResult Check(IFileSystem files, string path, string? digest, string? gameFolder)
    {
        PackageReport report;
        // The game's packs are read first: a dependency may name one of them.
        var installed = gameFolder is null ? new HashSet<PackId>() : InstalledPacks.Scan(files, gameFolder);
        try
        {
            if (digest is not null && !string.Equals(StoredFile.Sha256(files, path), digest, StringComparison.OrdinalIgnoreCase))
                return new StoreResult(StoreOutcome.DigestMismatch);
            using var stored = files.OpenRead(path);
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
