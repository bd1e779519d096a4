using ModCompanion.Engine.Texts;

namespace ModCompanion.Desktop.Consent;

/// <summary>
/// The TCF purposes the app asks consent for, with their standard names and user-friendly descriptions from
/// the string tables.
/// All of them on consent only: none on legitimate interest.
/// </summary>
public static class ConsentPurposes
{
    /// <summary>Store and access information, limited-data ads, ad profiles (create, use), ad measurement.</summary>
    public static readonly IReadOnlyList<int> Asked = [1, 2, 3, 4, 7];

    public static string Name(int purpose, StringTable table) => table[Keys(purpose).Name];

    public static string Description(int purpose, StringTable table) => table[Keys(purpose).Description];

    private static (string Name, string Description) Keys(int purpose) => purpose switch
    {
        1 => ("consent.purpose1.name", "consent.purpose1.description"),
        2 => ("consent.purpose2.name", "consent.purpose2.description"),
        3 => ("consent.purpose3.name", "consent.purpose3.description"),
        4 => ("consent.purpose4.name", "consent.purpose4.description"),
        7 => ("consent.purpose7.name", "consent.purpose7.description"),
        _ => throw new ArgumentOutOfRangeException(nameof(purpose), purpose, "not a purpose the app asks for"),
    };
}
