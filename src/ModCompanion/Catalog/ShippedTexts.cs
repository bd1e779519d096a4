using ModCompanion.Engine.Texts;

namespace ModCompanion.Catalog;

/// <summary>
/// The string tables shipped beside the app (content/strings), read once and never changed: the home of the
/// texts that code sets where no scene is at hand (a package's problem in a log line, a message made before
/// it is shown). The scene list loads and checks the same files before anything runs.
/// </summary>
public static class ShippedTexts
{
    private static readonly Lazy<StringTables> Tables = new(() =>
        StringTables.Load(Path.Combine(AppContext.BaseDirectory, "content", "strings"), ["en", "ru", "es", "pt", "ar"]));

    public static StringTable For(DisplayLanguage language) => Tables.Value.For(DisplayTextLanguage.CodeOf(language));
}
