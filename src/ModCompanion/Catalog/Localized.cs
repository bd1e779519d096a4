using ModCompanion.Engine.Core;
using ModCompanion.Engine.Texts;
using ModCompanion.Platform;

namespace ModCompanion.Catalog;

/// <summary>
/// The add-on names and descriptions, which the build's string tables hold (the English table has the
/// catalog's English ones), looked up by add-on.
/// </summary>
public static class Localized
{
    public static string Name(int mod, StringTable table) => table[mod switch
    {
        1 => "addon1.name",
        2 => "addon2.name",
        _ => throw new ArgumentOutOfRangeException(nameof(mod), "the catalog names mods 1 and 2"),
    }];

    public static string Description(int mod, StringTable table) => table[mod switch
    {
        1 => "addon1.description",
        2 => "addon2.description",
        _ => throw new ArgumentOutOfRangeException(nameof(mod), "the catalog describes mods 1 and 2"),
    }];

    /// <summary>The string table of the language the language rule picks now; null when the scenes have none.</summary>
    public static StringTable? Current(FrameLoop? loop)
    {
        if (loop?.Services.TryGet<StringTables>() is not { } tables) return null;
        return tables.For(DisplayTextLanguage.CodeOf(LanguageRule.Of(loop.Services.TryGet<IDevice>()?.SystemLanguage)));
    }

    /// <summary>The English table, whose names the home screen shows in every language; null when the scenes have none.</summary>
    public static StringTable? English(FrameLoop? loop) => loop?.Services.TryGet<StringTables>()?.For("en");
}
