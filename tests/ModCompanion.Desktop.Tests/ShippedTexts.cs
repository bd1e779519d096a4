using ModCompanion.Catalog;
using ModCompanion.Engine.Texts;

namespace ModCompanion.Desktop.Tests;

/// <summary>The string tables the program ships, for the overlays that tests build on their own.</summary>
internal static class ShippedTexts
{
    public static readonly StringTables Tables =
        StringTables.Load(Path.Combine(AppContext.BaseDirectory, "content", "strings"), ["en", "ru", "es", "pt", "ar"]);

    public static StringTable For(DisplayLanguage language) => Tables.For(DisplayTextLanguage.CodeOf(language));
}
