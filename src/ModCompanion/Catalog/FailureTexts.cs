using ModCompanion.Engine.Core;
using ModCompanion.Engine.Texts;
using ModCompanion.Platform;

namespace ModCompanion.Catalog;

/// <summary>
/// The sentences that tell why a file could not be written, from the shipped string tables: the cause a user
/// can act on and what to do; {0} is the folder, shown short (the screen offers Open folder beside it). Never an
/// exception's text: that goes to the log.
/// </summary>
public static class FailureTexts
{
    public static string For(DisplayLanguage language, FailedWrite what, FailureCause cause, string folder) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Template(ShippedTexts.For(language), what, cause), folder);

    private static string Template(StringTable table, FailedWrite what, FailureCause cause) => (what, cause) switch
    {
        (FailedWrite.Addon, FailureCause.NoSpace) => table["failure.addon.no_space"],
        (FailedWrite.Addon, FailureCause.NoPermission) => table["failure.addon.no_permission"],
        (FailedWrite.Addon, FailureCause.Changed) => table["failure.addon.changed"],
        (FailedWrite.Addon, _) => table["failure.addon.other"],
        (FailedWrite.SkinPack, FailureCause.NoSpace) => table["failure.skinpack.no_space"],
        (FailedWrite.SkinPack, FailureCause.NoPermission) => table["failure.skinpack.no_permission"],
        (FailedWrite.SkinPack, FailureCause.Changed) => table["failure.skinpack.changed"],
        (FailedWrite.SkinPack, _) => table["failure.skinpack.other"],
        (_, FailureCause.NoSpace) => table["failure.picture.no_space"],
        (_, FailureCause.NoPermission) => table["failure.picture.no_permission"],
        (_, FailureCause.Changed) => table["failure.picture.changed"],
        _ => table["failure.picture.other"],
    };

    /// <summary>
    /// A folder as the sentences name it: its path, shown short from the user's home folder (~/…), so that it can
    /// be found again; the launch's device tells where home is.
    /// </summary>
    public static string FolderName(string path) =>
        ShownPath.Of(path, FrameLoop.Current?.Services.TryGet<IDevice>()?.HomeFolder);
}
