namespace ModCompanion.Install;

/// <summary>Why a package would not import into the game, or is not safe to hand to it.</summary>
public enum PackageProblem
{
    None,
    NotAnArchive,
    NoPacks,
    UnreadableManifest,
    BadFormatVersion,
    MissingField,
    BadUuid,
    BadVersion,
    UnknownModuleType,
    UnresolvedDependency,
    DuplicateUuid,
    EntryLeavesFolder,
    EntryAbsoluteName,
    EntryControlCharacter,
    EntryNamedTwice,
    EntryDamaged,
    EntryUnsupported,
    EntriesOverlap,
    TooManyEntries,
    ManifestTooLarge,
    Unreadable,
}
