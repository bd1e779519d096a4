using System.Runtime.ExceptionServices;
using System.Text.RegularExpressions;
using ModCompanion.Engine.IO;
using ModCompanion.Engine.Layout;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace ModCompanion.Engine.Texts;

/// <summary>
/// One string table per language, read from a folder (en.yaml, ru.yaml, …) and checked together: every
/// table holds the same keys, so a text that is missing in one language is an error before anything runs.
/// <code>
/// direction: right-to-left   # optional: layouts in this language are mirrored
/// texts:
///   back: "‹ رجوع"
/// </code>
/// </summary>
public sealed partial class StringTables
{
    private readonly Dictionary<string, StringTable> byLanguage;

    private StringTables(IReadOnlyList<StringTable> tables)
    {
        Tables = tables;
        byLanguage = tables.ToDictionary(t => t.Language, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The tables in the order the languages were listed; the first is the default.</summary>
    public IReadOnlyList<StringTable> Tables { get; }

    public StringTable Default => Tables[0];

    /// <summary>The table of the language, or the default one for a language without a table.</summary>
    public StringTable For(string? language) =>
        language is not null && byLanguage.TryGetValue(language, out var t) ? t : Default;

    public bool Contains(string key) => Default.TryGet(key, out _);

    /// <summary>Reads and checks the tables of the languages; throws with every error found.</summary>
    public static StringTables Load(string folder, IReadOnlyList<string> languages)
    {
        if (languages.Count == 0) throw new ArgumentException("string tables need at least one language", nameof(languages));
        // The files are read side by side (they are most of a start's reading), their errors told in the languages' order.
        var read = new StringTable?[languages.Count];
        var found = new List<LayoutError>[languages.Count];
        // A read that throws is kept to its language: the first language's fault is the one thrown, as without the workers.
        var faults = new Exception?[languages.Count];
        Parallel.For(0, languages.Count, i =>
        {
            try
            {
                found[i] = new List<LayoutError>();
                read[i] = Read(Path.Combine(folder, languages[i] + ".yaml"), languages[i], found[i]);
            }
            catch (Exception ex)
            {
                faults[i] = ex;
            }
        });
        foreach (var fault in faults)
            if (fault is not null) ExceptionDispatchInfo.Throw(fault);
        var errors = new List<LayoutError>();
        var tables = new List<StringTable>();
        for (var i = 0; i < languages.Count; i++)
        {
            errors.AddRange(found[i]);
            if (read[i] is { } table) tables.Add(table);
        }
        if (errors.Count == 0) CheckSameKeys(tables, errors);
        if (errors.Count == 0) CheckPlaceholders(tables, errors);
        if (errors.Count > 0) throw new LayoutException(errors);
        return new StringTables(tables);
    }

    private static void CheckSameKeys(List<StringTable> tables, List<LayoutError> errors)
    {
        foreach (var table in tables)
        {
            foreach (var other in tables)
            {
                if (other == table) continue;
                foreach (var key in other.Keys)
                {
                    // Reported once, against the first table that has the key.
                    if (table.TryGet(key, out _) || tables.First(t => t.TryGet(key, out _)) != other) continue;
                    errors.Add(new LayoutError(table.File, 1, key,
                        $"missing from this table ({Path.GetFileName(other.File)}:{other.LineOf(key)} has it)"));
                }
            }
        }
    }

    /// <summary>A text's placeholders ({0}, {1:0}) are the same in every table: a translation takes what the code gives it.</summary>
    private static void CheckPlaceholders(List<StringTable> tables, List<LayoutError> errors)
    {
        var first = tables[0];
        foreach (var key in first.Keys)
        {
            var expected = Placeholders(first[key]);
            for (var t = 1; t < tables.Count; t++)
            {
                var table = tables[t];
                var found = Placeholders(table[key]);
                if (SameNumbers(found, expected)) continue;
                errors.Add(new LayoutError(table.File, table.LineOf(key), key,
                    $"placeholders {Show(found)} differ from {Show(expected)} in {Path.GetFileName(first.File)}:{first.LineOf(key)}"));
            }
        }
    }

    /// <summary>The numbers of a text's placeholders, each once, in order.</summary>
    /// <remarks>A sorted list rather than a set through LINQ: this runs over every text at every start, and the
    /// generic code of those over numbers is compiled when first used.</remarks>
    private static List<int> Placeholders(string text)
    {
        var numbers = new List<int>();
        foreach (var match in PlaceholderPattern().EnumerateMatches(text))
        {
            var digits = text.AsSpan(match.Index + 1, match.Length - 1);
            var end = 0;
            while (end < digits.Length && char.IsAsciiDigit(digits[end])) end++;
            var n = int.Parse(digits[..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
            if (!numbers.Contains(n)) numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    private static bool SameNumbers(List<int> a, List<int> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private static string Show(List<int> placeholders)
    {
        if (placeholders.Count == 0) return "none";
        var shown = new string[placeholders.Count];
        for (var i = 0; i < shown.Length; i++) shown[i] = "{" + placeholders[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
        return string.Join(", ", shown);
    }

    private static StringTable? Read(string file, string language, List<LayoutError> errors)
    {
        var count = errors.Count;
        YamlMappingNode? root = null;
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(BoundedTextFile.Read(file, LayoutLimits.MaxFileBytes)));
            root = stream.Documents.Count > 0 ? stream.Documents[0].RootNode as YamlMappingNode : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add(new LayoutError(file, 0, "", $"the string table for '{language}' cannot be read: {ex.Message}"));
            return null;
        }
        catch (YamlException ex)
        {
            errors.Add(new LayoutError(file, Line(ex.Start), "", $"not valid YAML: {ex.InnerException?.Message ?? ex.Message}"));
            return null;
        }
        if (root is null || !root.Children.TryGetValue(new YamlScalarNode("texts"), out var textsNode) || textsNode is not YamlMappingNode texts)
        {
            errors.Add(new LayoutError(file, 1, "", "a string table is a mapping with 'texts' (key: text) and optionally 'direction'"));
            return null;
        }
        var rightToLeft = false;
        foreach (var (k, v) in root.Children)
        {
            var name = (k as YamlScalarNode)?.Value;
            if (name == "direction")
            {
                var d = (v as YamlScalarNode)?.Value;
                if (d is "right-to-left" or "left-to-right") rightToLeft = d == "right-to-left";
                else errors.Add(new LayoutError(file, Line(v.Start), "", "'direction' is left-to-right or right-to-left"));
            }
            else if (name != "texts")
                errors.Add(new LayoutError(file, Line(k.Start), "", $"unknown key '{name}' (expected one of: direction, texts)"));
        }
        var entries = new Dictionary<string, StringTable.Entry>(StringComparer.Ordinal);
        foreach (var (k, v) in texts.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? "";
            var line = Line(k.Start);
            if (!KeyPattern().IsMatch(key))
                errors.Add(new LayoutError(file, line, key, "a text key is letters, digits, '.', '-' and '_'"));
            else if (v is not YamlScalarNode { Value: { Length: > 0 } text } || string.IsNullOrWhiteSpace(text))
                errors.Add(new LayoutError(file, line, key, "a text is a non-empty string"));
            else
                entries[key] = new StringTable.Entry(text, line);
        }
        return errors.Count > count ? null : new StringTable(language, file, rightToLeft, entries);
    }

    private static int Line(Mark mark) => (int)Math.Min(int.MaxValue, mark.Line);

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex(@"(?<!\{)\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
