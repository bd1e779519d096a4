using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;

namespace ModCompanion.Tests;

/// <summary>The layouts in the user's language: labels by text key from one string table per language, Arabic mirrored.</summary>
public class LayoutLanguageTests
{
    private static readonly StringTables Tables = SceneList.Load(AppLaunch.SceneListPath).Strings!;

    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("ru-RU", "ru")]
    [InlineData("es-MX", "es")]
    [InlineData("pt-BR", "pt")]
    [InlineData("ar-EG", "ar")]
    [InlineData("de-DE", "en")]
    public void The_scenes_take_the_display_languages_table_and_only_Arabic_mirrors(string system, string table)
    {
        using var app = AppLaunch.Start((_, _, device) => device.SystemLanguage = system);
        Assert.Equal(table == "ar", app.Host.Scene.RightToLeft);
        var english = Tables.For("en");
        var own = Tables.For(table);
        foreach (var label in Labels(app.Host.Scene.Root))
        {
            if (label.Key is { } key) Assert.Equal(own[key], label.Text);
            // A literal that is an English text of the tables was left unconverted.
            else if (table != "en" && english.Keys.FirstOrDefault(k => english[k] == label.Text && own[k] != label.Text) is { } missed)
                Assert.Fail($"{label.Object.Path} shows \"{label.Text}\": the layout should give it by the key '{missed}'");
        }
        // What a screen reader says for pictures and icons is in the same language.
        var names = Names(app.Host.Scene.Root).ToList();
        Assert.NotEmpty(names);
        foreach (var info in names)
        {
            Assert.Equal(own[info.NameKey!], info.Name);
            if (info.DescriptionKey is { } key) Assert.Equal(own[key], info.Description);
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ar-EG")]
    public void The_splash_names_two_words_read_left_to_right_on_one_line_also_in_a_mirrored_scene(string system)
    {
        using var app = AppLaunch.Start((_, _, device) => device.SystemLanguage = system);
        app.Host.Step();
        var mapping = Engine.UI.CanvasMapping.ForWindow(540, 960, app.Host.Scene.RightToLeft);
        var (first, second) = (app.Host.Find("s1/Studio"), app.Host.Find("s1/Studio2"));
        var (a, b) = (mapping.ToPixels(first.WorldRect), mapping.ToPixels(second.WorldRect));
        Assert.Equal((ModCatalog.AccountName1, ModCatalog.AccountName2), (first.Label!.Text, second.Label!.Text));
        Assert.True(a.X + a.Width <= b.X, $"'{first.Label.Text}' at {a.X}..{a.X + a.Width} px is not left of '{second.Label.Text}' at {b.X}");
        Assert.Equal(a.Y, b.Y);
        // Each meets the other at the middle: the first drawn to its right edge, the second from its left.
        Assert.Equal((Engine.UI.TextAlign.Right, Engine.UI.TextAlign.Left), (mapping.OnScreen(first.Label.Align), mapping.OnScreen(second.Label.Align)));
    }

    [Fact]
    public void Every_language_of_the_app_has_a_table()
    {
        Assert.Equal(new[] { "en", "ru", "es", "pt", "ar" }, Tables.Tables.Select(t => t.Language));
        Assert.Equal(new[] { "ar" }, Tables.Tables.Where(t => t.RightToLeft).Select(t => t.Language));
    }

    [Fact]
    public void Every_text_of_the_tables_is_shown_by_some_label_names_a_control_or_is_named_in_the_code()
    {
        var list = SceneList.Load(AppLaunch.SceneListPath);
        var source = new LayoutSceneSource(list, AppComponents.Register(new ComponentRegistry()));
        var roots = list.Files.Keys.Select(n => source.Build(n, new FrameLoop(new ManualClock(), new Log())).Root).ToArray();
        var used = roots.SelectMany(Labels).Select(l => l.Key)
            .Concat(roots.SelectMany(Objects).Select(o => o.AccessibleKey))
            .Concat(roots.SelectMany(Objects).Select(o => o.GetComponent<Engine.Accessibility.AccessibleInfo>()?.NameKey))
            .Concat(roots.SelectMany(Objects).Select(o => o.GetComponent<Engine.Accessibility.AccessibleInfo>()?.DescriptionKey)).OfType<string>().ToHashSet();
        // The texts that code sets (the program's overlays, the add-ons' names, the messages) are named there as literals.
        used.UnionWith(CodeLiterals());
        Assert.Empty(Tables.Default.Keys.Except(used));
    }

    private static IEnumerable<Engine.Core.SceneObject> Objects(Engine.Core.SceneObject o) =>
        o.Children.SelectMany(Objects).Prepend(o);

    private static IEnumerable<string> CodeLiterals()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "ModCompanion.sln"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(Path.Combine(repo.FullName, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}bin{sep}") && !f.Contains($"{sep}obj{sep}"))
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"([A-Za-z0-9_][A-Za-z0-9._-]*)\"").Select(m => m.Groups[1].Value));
    }

    private static IEnumerable<Engine.UI.TextLabel> Labels(Engine.Core.SceneObject o)
    {
        if (o.Label is { } label) yield return label;
        foreach (var c in o.Children)
            foreach (var l in Labels(c)) yield return l;
    }

    private static IEnumerable<Engine.Accessibility.AccessibleInfo> Names(Engine.Core.SceneObject o)
    {
        if (o.GetComponent<Engine.Accessibility.AccessibleInfo>() is { NameKey: not null } info) yield return info;
        foreach (var c in o.Children)
            foreach (var n in Names(c)) yield return n;
    }
}
