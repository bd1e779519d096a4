namespace ModCompanion.Engine.Texts;

/// <summary>The texts of one language, by key, with the line each was written on and the language's direction.</summary>
public sealed class StringTable
{
    private readonly IReadOnlyDictionary<string, Entry> entries;

    public StringTable(string language, string file, bool rightToLeft, IReadOnlyDictionary<string, Entry> entries)
    {
        Language = language;
        File = file;
        RightToLeft = rightToLeft;
        this.entries = entries;
    }

    /// <summary>A text and the line it was written on. A class, not a tuple: a dictionary of tuples is compiled when first used, at every start.</summary>
    public sealed record Entry(string Text, int Line);

    /// <summary>The language code the table is named after ("en" for en.yaml).</summary>
    public string Language { get; }

    public string File { get; }

    /// <summary>Layouts built with this table are mirrored: the language reads from right to left.</summary>
    public bool RightToLeft { get; }

    public IEnumerable<string> Keys => entries.Keys;

    public bool TryGet(string key, out string text)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            text = entry.Text;
            return true;
        }
        text = "";
        return false;
    }

    public string this[string key] =>
        TryGet(key, out var text) ? text : throw new KeyNotFoundException($"{File}: no text '{key}'");

    /// <summary>The line of the key's entry, 0 when the table has none.</summary>
    public int LineOf(string key) => entries.TryGetValue(key, out var entry) ? entry.Line : 0;
}
