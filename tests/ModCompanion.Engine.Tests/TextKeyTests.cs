/*
 * Checks how keys in a layout become label texts. Tables writes an English and an Arabic string
 * table to a temporary folder and loads them; Parse builds a scene from YAML with those tables
 * and, if given, a language service in the loop. Bad input must give a LayoutException with a
 * single error that names file and line, so the line positions in the YAML constants are part of
 * the expected results. The last tests go through SceneList, whose 'strings' entry names the
 * folder and the languages.
 */
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;

namespace ModCompanion.Engine.Tests;

public sealed class TextKeyTests : IDisposable
{
    private const string English = "texts:\n  back: \"‹ Back\"\n  title: Skins\n";
    private const string Arabic = "direction: right-to-left\ntexts:\n  back: \"‹ رجوع\"\n  title: المظاهر\n";

    private const string Layout = """
        objects:
          - name: Back
            text: {key: back, size: 44}
          - name: Name
            text: {text: "Mythic Dragons"}
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the cases do not share files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("strings").FullName;

    private sealed class Language(string code) : ITextLanguage
    {
        public string Code => code;
    }

    /// <summary>
    /// English is listed first and is therefore the default when the chosen language has no table.
    /// </summary>
    private StringTables Tables(string en = English, string ar = Arabic)
    {
        File.WriteAllText(Path.Combine(dir, "en.yaml"), en);
        File.WriteAllText(Path.Combine(dir, "ar.yaml"), ar);
        return StringTables.Load(dir, new[] { "en", "ar" });
    }

    /// <summary>
    /// Null tables stand for a scene list without string tables; a null language leaves the service
    /// out of the loop, and the default table is used.
    /// </summary>
    private static Scene Parse(StringTables? tables, string? language, string yaml = Layout)
    {
        var loop = new FrameLoop(new ManualClock(), new Log());
        if (language is not null) loop.Services.Add<ITextLanguage>(new Language(language));
        return new LayoutLoader(new ComponentRegistry(), tables).Parse(yaml, "scene.yaml", loop);
    }

    [Theory]
    [InlineData("en", "‹ Back", false)]
    [InlineData("ar", "‹ رجوع", true)]
    [InlineData("de", "‹ Back", false)] // a language without a table takes the first
    [InlineData(null, "‹ Back", false)]
    public void A_key_resolves_in_the_chosen_language_and_a_right_to_left_one_mirrors_the_scene(string? language, string back, bool mirrored)
    {
        var scene = Parse(Tables(), language);
        var label = scene.Find("Back")!.Label!;
        Assert.Equal((back, "back", 44f), (label.Text, label.Key, label.Size));
        // A literal text is not looked up, so it stays the same in each language.
        Assert.Equal("Mythic Dragons", scene.Find("Name")!.Label!.Text);
        Assert.Equal(mirrored, scene.RightToLeft);
    }

    [Theory]
    [InlineData("{key: nope}", "scene.yaml:3: Back: text key 'nope' is in no string table")]
    [InlineData("{key: back, text: Back}", "scene.yaml:3: Back: a label has either 'text' or 'key', not both")]
    [InlineData("{key: \"\"}", "scene.yaml:3: Back: 'key' names a text of the string tables")]
    public void A_key_that_does_not_resolve_is_an_error_at_its_line(string text, string error)
    {
        // Replace needs the exact text from Layout. If that line of the constant changed, nothing
        // would be swapped, the layout would load and Throws would fail.
        var ex = Assert.Throws<LayoutException>(() => Parse(Tables(), "en", Layout.Replace("{key: back, size: 44}", text)));
        Assert.Equal(error, Assert.Single(ex.Errors).ToString());
    }

    [Fact]
    public void Without_string_tables_a_key_is_an_error_and_literals_load()
    {
        var ex = Assert.Throws<LayoutException>(() => Parse(null, "en"));
        Assert.Equal("scene.yaml:3: Back: text key 'back': this scene list has no string tables", Assert.Single(ex.Errors).ToString());
        // A label with a literal text needs no table, so the same null tables load without error.
        Assert.Equal("Mythic Dragons", Parse(null, "en", "objects:\n  - {name: Name, text: {text: \"Mythic Dragons\"}}\n").Find("Name")!.Label!.Text);
    }

    [Theory]
    [InlineData(English, "texts:\n  back: \"‹ رجوع\"\n", "ar.yaml:1: title: missing from this table (en.yaml:3 has it)")]
    [InlineData("texts:\n  back: Back\n", Arabic, "en.yaml:1: title: missing from this table (ar.yaml:4 has it)")]
    [InlineData(English, "direction: sideways\ntexts:\n  back: b\n  title: t\n", "ar.yaml:1: 'direction' is left-to-right or right-to-left")]
    [InlineData(English, "texts:\n  back: \"\"\n  title: t\n", "ar.yaml:2: back: a text is a non-empty string")]
    [InlineData(English, "texts:\n  back: [a, b]\n  title: t\n", "ar.yaml:2: back: a text is a non-empty string")]
    [InlineData(English, "texts:\n  back b: x\n  title: t\n", "ar.yaml:2: back b: a text key is letters, digits")]
    [InlineData(English, "text:\n  back: x\n", "ar.yaml:1: a string table is a mapping with 'texts'")]
    [InlineData(English, "texts: {back: x, title: t}\nlanguage: ar\n", "ar.yaml:2: unknown key 'language'")]
    [InlineData(English, "texts:\n  back: x\n  back: y\n  title: t\n", "ar.yaml:3: not valid YAML")]
    [InlineData("texts:\n  back: \"In {0}\"\n  title: t\n", "texts:\n  back: \"في\"\n  title: t\n", "ar.yaml:2: back: placeholders none differ from {0} in en.yaml:2")]
    [InlineData("texts:\n  back: \"{0} in {1}\"\n  title: t\n", "texts:\n  back: \"{1} {0} {2:0}\"\n  title: t\n", "ar.yaml:2: back: placeholders {0}, {1}, {2} differ from {0}, {1} in en.yaml:2")]
    public void A_table_that_does_not_agree_or_does_not_read_is_an_error_at_its_line(string en, string ar, string error)
    {
        var ex = Assert.Throws<LayoutException>(() => Tables(en, ar));
        var line = Assert.Single(ex.Errors).ToString();
        // Errors from tables carry the full path of the file, so the expected text is searched for
        // within the line and the folder is checked separately.
        Assert.StartsWith(Path.Combine(dir, ""), line);
        Assert.Contains(error, line);
    }

    [Fact]
    public void A_scene_list_names_its_tables_and_a_missing_one_is_an_error()
    {
        // Called for the two files it writes; the list loads its own tables from them.
        Tables();
        File.WriteAllText(Path.Combine(dir, "main.yaml"), Layout);
        var listPath = Path.Combine(dir, "list.yaml");
        // The order is reversed compared with Tables, which makes Arabic the default. The Build
        // below has no language service, so it has to show the Arabic text.
        File.WriteAllText(listPath, "scenes:\n  0: main.yaml\nstrings: {folder: ., languages: [ar, en]}\n");
        var list = SceneList.Load(listPath);
        Assert.Equal(new[] { "ar", "en" }, list.Strings!.Tables.Select(t => t.Language));
        // The first language is the default.
        var scene = new LayoutSceneSource(list, new ComponentRegistry()).Build(0, new FrameLoop(new ManualClock(), new Log()));
        Assert.Equal("‹ رجوع", scene.Find("Back")!.Label!.Text);

        File.WriteAllText(listPath, "scenes:\n  0: main.yaml\nstrings: {folder: ., languages: [en, pt]}\n");
        var ex = Assert.Throws<LayoutException>(() => SceneList.Load(listPath));
        Assert.EndsWith("list.yaml:3: no string table 'pt.yaml' in the folder '.'", Assert.Single(ex.Errors).ToString());
        // A plain path is refused, because 'strings' must be a mapping with a folder and
        // languages.
        File.WriteAllText(listPath, "scenes:\n  0: main.yaml\nstrings: ../strings\n");
        ex = Assert.Throws<LayoutException>(() => SceneList.Load(listPath));
        Assert.EndsWith("list.yaml:3: 'strings' is {folder: a folder, languages: [language codes]}", Assert.Single(ex.Errors).ToString());
    }

    [Fact]
    public void A_program_may_hand_the_list_its_tables_and_their_errors_are_the_lists()
    {
        Tables();
        File.WriteAllText(Path.Combine(dir, "main.yaml"), Layout);
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        var listPath = Path.Combine(dir, "scenes", "list.yaml");
        File.WriteAllText(Path.Combine(dir, "scenes", "main.yaml"), Layout);
        // The list lies one folder below the tables, so '..' has to be resolved against the list's
        // own folder and not the working directory.
        File.WriteAllText(listPath, "scenes:\n  0: main.yaml\nstrings: {folder: .., languages: [en, ar]}\n");
        var asked = new List<(string, string)>();
        // The delegate takes over loading the tables: it gets the resolved folder and the
        // languages in the order listed, and what it returns becomes list.Strings.
        var list = SceneList.Load(listPath, (folder, languages) =>
        {
            asked.Add((folder, string.Join(',', languages)));
            return StringTables.Load(folder, languages);
        });
        // The folder comes full, so a program can tell the tables it already reads.
        Assert.Equal((Path.GetFullPath(dir), "en,ar"), Assert.Single(asked));
        Assert.Equal("en", list.Strings!.Default.Language);

        var broken = new LayoutError(Path.Combine(dir, "en.yaml"), 2, "back", "broken");
        // An error thrown by the delegate must reach the caller of Load as it was, still naming
        // en.yaml and not the list.
        var ex = Assert.Throws<LayoutException>(() => SceneList.Load(listPath, (_, _) => throw new LayoutException(new[] { broken })));
        Assert.Equal(broken.ToString(), Assert.Single(ex.Errors).ToString());
    }

    /// <summary>
    /// xUnit calls this after each test case; true also removes the files and subfolders the test
    /// wrote.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);
}
