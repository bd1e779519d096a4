using System.Text.RegularExpressions;

namespace ModCompanion.Desktop.Tests;

/// <summary>
/// The string tables are the one home of the texts: every text in them is used, by a layout (a label's key, a
/// piece's argument) or by name in the code, and every text the code asks a table for is there.
/// </summary>
public sealed partial class StringTableUseTests
{
    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ModCompanion.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository's root, with ModCompanion.sln, is not above the tests");
    }

    private static IEnumerable<string> Files(string folder, string pattern) =>
        Directory.EnumerateFiles(Path.Combine(Repo(), folder), pattern, SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));

    [Fact]
    public void Every_text_is_used_and_every_text_the_code_names_is_there()
    {
        var keys = ShippedTexts.Tables.Default.Keys.ToHashSet();
        // A layout names a text as a value: "key: back", or a piece's argument such as "caption: install.prepare".
        var inLayouts = Files("content/scenes", "*.yaml").SelectMany(f => LayoutValue().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value));
        var inCode = Files("src", "*.cs").SelectMany(f => CodeLiteral().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).ToHashSet();
        var used = inLayouts.Concat(inCode).ToHashSet();
        Assert.Empty(keys.Where(k => !used.Contains(k)).Order());
        var asked = Files("src", "*.cs").SelectMany(f => TableLookup().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).ToHashSet();
        Assert.NotEmpty(asked);
        Assert.Empty(asked.Where(k => !keys.Contains(k)).Order());
    }

    [GeneratedRegex(@"[:,{]\s*([A-Za-z0-9_][A-Za-z0-9._-]*)\s*[,}\n]")]
    private static partial Regex LayoutValue();

    [GeneratedRegex("\"([A-Za-z0-9_][A-Za-z0-9._-]*)\"")]
    private static partial Regex CodeLiteral();

    // What the code asks a table for: table["key"].
    [GeneratedRegex("\\btable\\[\"([A-Za-z0-9_][A-Za-z0-9._-]*)\"\\]")]
    private static partial Regex TableLookup();
}
