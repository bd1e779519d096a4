using ModCompanion.Platform;

namespace ModCompanion.Catalog;

/// <summary>
/// The sentences that tell why a file could not be written, from the shipped string tables: the cause a user
/// can act on and what to do; {0} is the folder's name (the screen offers Open folder beside it). Never an
/// exception's text: that goes to the log.
/// </summary>
public static class FailureTexts
{
    public static string For(DisplayLanguage language, FailedWrite what, FailureCause cause, string folder) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ShippedTexts.For(language)[Key(what, cause)], folder);

    private static string Key(FailedWrite what, FailureCause cause) => (what, cause) switch
    {
        (FailedWrite.Addon, FailureCause.NoSpace) => "failure.addon.no_space",
        (FailedWrite.Addon, FailureCause.NoPermission) => "failure.addon.no_permission",
        (FailedWrite.Addon, FailureCause.Changed) => "failure.addon.changed",
        (FailedWrite.Addon, _) => "failure.addon.other",
        (FailedWrite.SkinPack, FailureCause.NoSpace) => "failure.skinpack.no_space",
        (FailedWrite.SkinPack, FailureCause.NoPermission) => "failure.skinpack.no_permission",
        (FailedWrite.SkinPack, FailureCause.Changed) => "failure.skinpack.changed",
        (FailedWrite.SkinPack, _) => "failure.skinpack.other",
        (_, FailureCause.NoSpace) => "failure.picture.no_space",
        (_, FailureCause.NoPermission) => "failure.picture.no_permission",
        (_, FailureCause.Changed) => "failure.picture.changed",
        _ => "failure.picture.other",
    };

    // Longer names lose their middle: a word that long cannot wrap, and its ends are what people recognise.
    private const int NameChars = 32;

    /// <summary>A folder as the sentences name it: its own name only, the way a file manager shows it.</summary>
    public static string FolderName(string path)
    {
        var trimmed = path.TrimEnd('/', '\\');
        var name = Path.GetFileName(trimmed);
        if (string.IsNullOrEmpty(name)) name = trimmed;
        return name.Length <= NameChars ? name : name[..(NameChars / 2 - 1)] + "…" + name[^(NameChars / 2)..];
    }
}
