using System.Globalization;
using ModCompanion.Catalog;

namespace ModCompanion.Install;

/// <summary>
/// The install texts, from the string tables shipped with the app; {0} and {1} take a folder, a pack or a
/// reason.
/// </summary>
public static class InstallTexts
{
    public static string Get(DisplayLanguage language, InstallText text, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Raw(language, text), args);

    /// <summary>Why a package would not import, in one sentence.</summary>
    public static string Problem(DisplayLanguage language, PackageReport report) =>
        string.Format(CultureInfo.InvariantCulture, Raw(language, report.Problem), report.Where, report.Detail);

    public static IEnumerable<DisplayLanguage> Languages => Enum.GetValues<DisplayLanguage>();

    internal static string Raw(DisplayLanguage language, InstallText text) => ShippedTexts.For(language)[text switch
    {
        InstallText.Reading => "install.reading",
        InstallText.Checking => "install.checking",
        InstallText.HandingOver => "install.handing_over",
        InstallText.Handed => "install.handed",
        InstallText.HandedNoGame => "install.handed_no_game",
        InstallText.Imported => "install.imported",
        InstallText.NotConfirmed => "install.not_confirmed",
        InstallText.AssetMissing => "install.asset_missing",
        InstallText.WriteFailed => "install.write_failed",
        InstallText.DigestMismatch => "install.digest_mismatch",
        InstallText.Damaged => "install.damaged",
        InstallText.AlreadyInstalled => "install.already_installed",
        InstallText.NoHandler => "install.no_handler",
        InstallText.OpenFailed => "install.open_failed",
        InstallText.Missing => "install.missing",
        InstallText.OpenFolder => "install.open_folder",
        _ => throw new ArgumentOutOfRangeException(nameof(text), text, "no such install text"),
    }];

    internal static string Raw(DisplayLanguage language, PackageProblem problem) => ShippedTexts.For(language)[problem switch
    {
        PackageProblem.NotAnArchive => "install.problem.not_an_archive",
        PackageProblem.NoPacks => "install.problem.no_packs",
        PackageProblem.UnreadableManifest => "install.problem.unreadable_manifest",
        PackageProblem.BadFormatVersion => "install.problem.bad_format_version",
        PackageProblem.MissingField => "install.problem.missing_field",
        PackageProblem.BadUuid => "install.problem.bad_uuid",
        PackageProblem.BadVersion => "install.problem.bad_version",
        PackageProblem.UnknownModuleType => "install.problem.unknown_module_type",
        PackageProblem.UnresolvedDependency => "install.problem.unresolved_dependency",
        PackageProblem.DuplicateUuid => "install.problem.duplicate_uuid",
        PackageProblem.EntryLeavesFolder => "install.problem.entry_leaves_folder",
        PackageProblem.EntryAbsoluteName => "install.problem.entry_absolute_name",
        PackageProblem.EntryControlCharacter => "install.problem.entry_control_character",
        PackageProblem.EntryNamedTwice => "install.problem.entry_named_twice",
        PackageProblem.EntryDamaged => "install.problem.entry_damaged",
        PackageProblem.EntryUnsupported => "install.problem.entry_unsupported",
        PackageProblem.EntriesOverlap => "install.problem.entries_overlap",
        PackageProblem.TooManyEntries => "install.problem.too_many_entries",
        PackageProblem.ManifestTooLarge => "install.problem.manifest_too_large",
        PackageProblem.Unreadable => "install.problem.unreadable",
        _ => throw new ArgumentOutOfRangeException(nameof(problem), problem, "a sound package has no problem to tell"),
    }];
}
