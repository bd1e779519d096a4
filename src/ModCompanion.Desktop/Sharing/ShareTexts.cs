using ModCompanion.Engine.Texts;

namespace ModCompanion.Desktop.Sharing;

/// <summary>The share chooser's words, its title "Share" among them, from the string table of the user's language.</summary>
public sealed record ShareTexts(string Title, string CopyLink, string Copied, string CopyFailed, string Email, string Scan, string Close, string QrCode)
{
    public static ShareTexts From(StringTable table) => new(table["share.title"], table["share.copy_link"], table["share.copied"],
        table["share.copy_failed"], table["share.email"], table["share.scan"], table["share.close"], table["share.qr_code"]);
}
