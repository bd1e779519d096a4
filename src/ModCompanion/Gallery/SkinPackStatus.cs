using System.Globalization;
using ModCompanion.Catalog;

namespace ModCompanion.Gallery;

/// <summary>The skin pack's progress texts, from the string tables shipped with the app; {0} takes a folder or a reason.</summary>
public static class SkinPackStatus
{
    public static string Get(DisplayLanguage language, SkinPackStep step, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, ShippedTexts.For(language)[step switch
        {
            SkinPackStep.Preparing => "skinpack.preparing",
            SkinPackStep.NotRead => "skinpack.not_read",
            SkinPackStep.NotStored => "skinpack.not_stored",
            SkinPackStep.Damaged => "skinpack.damaged",
            SkinPackStep.AlreadyInstalled => "skinpack.already_installed",
            SkinPackStep.HandingOver => "skinpack.handing_over",
            SkinPackStep.Handed => "skinpack.handed",
            SkinPackStep.HandedNoGame => "skinpack.handed_no_game",
            SkinPackStep.Imported => "skinpack.imported",
            SkinPackStep.NotConfirmed => "skinpack.not_confirmed",
            SkinPackStep.NoHandler => "skinpack.no_handler",
            SkinPackStep.OpenFailed => "skinpack.open_failed",
            _ => throw new ArgumentOutOfRangeException(nameof(step), step, "no such step"),
        }], args);
}
