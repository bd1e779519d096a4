using System.Text.RegularExpressions;

namespace ModCompanion.Desktop.Tests;

/// <summary>
/// The string tables are the one home of the texts: every text the code asks a table for is there.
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
    public void Every_text_the_code_asks_a_table_for_is_there()
    {
        // That every text of the tables is used is the app tests' check, over the built scenes and the code.
        var keys = ShippedTexts.Tables.Default.Keys.ToHashSet();
        var asked = Files("src", "*.cs").SelectMany(f => TableLookup().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).ToHashSet();
        Assert.NotEmpty(asked);
        Assert.Empty(asked.Where(k => !keys.Contains(k)).Order());
    }

    // What the code asks a table for: table["key"], ShippedTexts.For(language)["key"].
    [GeneratedRegex("(?:\\btable|\\bFor\\([^()]*\\))\\[\"([A-Za-z0-9_][A-Za-z0-9._-]*)\"\\]")]
    private static partial Regex TableLookup();
}
