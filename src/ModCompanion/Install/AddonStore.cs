using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The checks between storing an add-on and handing it over, done off the frame loop: the stored copy's
/// digest (<see cref="PieceDigest"/>) against the one made when the app was built, the package read as the game's import would, and the
/// game's packs searched for the same UUID and version.
/// </summary>
public static class AddonStore
{
    /// <summary>Checks the copy stored at path as it landed: read back for its digest, then for the package check.</summary>
    public static StoreResult Check(IFileSystem files, string path, string? digest, string? gameFolder)
    {
        if (digest is not null)
        {
            try
            {
                using var stored = files.OpenRead(path);
                if (!SameDigest(PieceDigest.Of(stored), digest)) return new StoreResult(StoreOutcome.DigestMismatch);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return new StoreResult(StoreOutcome.WriteFailed, Detail: ex.Message);
            }
        }
        return CheckPackage(files, gameFolder, () => files.OpenRead(path));
    }

    internal static bool SameDigest(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>The package check of what open reads, and the game's packs searched for its packs.</summary>
    internal static StoreResult CheckPackage(IFileSystem files, string? gameFolder, Func<Stream> open) =>
        // The game's packs are read first: a dependency may name one of them.
        CheckPackage(gameFolder is null ? null : InstalledPacks.Scan(files, gameFolder), open);

    /// <summary>The package check of what open reads, against the game's packs as read (null: no game folder).</summary>
    internal static StoreResult CheckPackage(HashSet<PackId>? game, Func<Stream> open)
    {
        PackageReport report;
        var installed = game ?? [];
        try
        {
            using var stored = open();
            report = PackageCheck.Check(stored, installed.Select(p => p.Uuid).ToHashSet());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new StoreResult(StoreOutcome.WriteFailed, Detail: ex.Message);
        }
        if (!report.IsSound) return new StoreResult(StoreOutcome.Damaged, report);

        if (game is not null)
        {
            var already = report.Packs.Where(p => installed.Contains(p.Id)).ToList();
            if (already.Count > 0) return new StoreResult(StoreOutcome.AlreadyInstalled, report, Installed: already);
        }
        return new StoreResult(StoreOutcome.Ready, report);
    }

    /// <summary>The digest shipped beside an asset (see <see cref="PieceDigest"/>); null when there is none this app reads.</summary>
    public static string? ParseDigest(byte[]? text) => PieceDigest.Parse(text);
}
