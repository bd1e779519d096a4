using ModCompanion.Engine.Texts;

namespace ModCompanion.Tests;

/// <summary>The string tables the app ships, read as the scene list names them.</summary>
internal static class Shipped
{
    public static readonly StringTables Tables =
        StringTables.Load(Path.Combine(AppContext.BaseDirectory, "content", "strings"), ["en", "ru", "es", "pt", "ar"]);

    public static string Text(string language, string key) => Tables.For(language)[key];
}
