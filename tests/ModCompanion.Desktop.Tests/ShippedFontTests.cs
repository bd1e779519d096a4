using System.Reflection;
using System.Text.RegularExpressions;
using ModCompanion.Catalog;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Texts;
using SkiaSharp;

namespace ModCompanion.Desktop.Tests;

/// <summary>The fonts that ship with the program draw every text the app shows, in every language, on any system.</summary>
public partial class ShippedFontTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    [Fact]
    public void The_shipped_fonts_alone_draw_every_text_of_every_table_and_catalog_in_every_language()
    {
        using var shipped = new TextRasterizer(Fonts, systemFallback: false);
        var texts = Texts().ToList();
        Assert.True(texts.Count > 300, $"only {texts.Count} texts were found");
        var missing = texts.SelectMany(t => shipped.MissingGlyphs(t.Text).Select(m => $"{t.Where}: {m}")).Distinct().ToList();
        Assert.True(missing.Count == 0, "no glyph for:\n" + string.Join("\n", missing));
        var bold = texts.SelectMany(t => shipped.MissingGlyphs(t.Text, isBold: true)).Distinct().ToList();
        Assert.True(bold.Count == 0, "no bold glyph for:\n" + string.Join("\n", bold));
    }

    [Fact]
    public void The_stars_and_arrows_come_from_the_shipped_fonts_and_other_scripts_still_from_the_system()
    {
        using var text = new TextRasterizer();
        var shippedFamilies = Directory.GetFiles(Fonts, "*.ttf").Select(f => { using var t = SKTypeface.FromFile(f); return t.FamilyName; }).ToHashSet();
        foreach (var c in "☆★→←×•…‹")
            Assert.Contains(text.FaceFor(c).FamilyName, shippedFamilies);
        // A script the shipped fonts lack (Devanagari) is the system's to draw, where the system has a face for it.
        using var shippedOnly = new TextRasterizer(Fonts, systemFallback: false);
        Assert.NotEmpty(shippedOnly.MissingGlyphs("क"));
        if (SKFontManager.Default.MatchCharacter('क') is { } system)
        {
            system.Dispose();
            Assert.Empty(text.MissingGlyphs("क"));
        }
        Assert.True(File.Exists(Path.Combine(Fonts, "LICENSE-Noto.txt")) && File.Exists(Path.Combine(Fonts, "LICENSE-DejaVu.txt")), "the licences ship beside the fonts");
    }

    /// <summary>
    /// Every text a user can read: the string tables, the layouts' own texts (the stars), the catalog's fields,
    /// every text catalog of the app and the program (each static lookup by display language, for each language
    /// and each number or case it takes), and the non-ASCII literals of the program's code.
    /// </summary>
    private static IEnumerable<(string Where, string Text)> Texts()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var codes = new[] { "en", "ru", "es", "pt", "ar" };
        foreach (var table in StringTables.Load(Path.Combine(content, "strings"), codes).Tables)
            foreach (var key in table.Keys)
                if (table.TryGet(key, out var t)) yield return ($"{table.Language}.yaml {key}", t);
        foreach (var file in Directory.GetFiles(Path.Combine(content, "scenes"), "*.yaml", SearchOption.AllDirectories))
            foreach (var line in File.ReadLines(file).Where(l => l.Any(c => c > 0x7F)))
                yield return (Path.GetFileName(file), line);

        var assemblies = new[] { typeof(ModCatalog).Assembly, typeof(TextRasterizer).Assembly };
        foreach (var field in typeof(ModCatalog).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(string)))
            yield return ($"ModCatalog.{field.Name}", (string)field.GetValue(null)!);
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in assemblies.SelectMany(a => a.GetTypes()).SelectMany(t => t.GetMethods(any)))
        {
            var parameters = method.GetParameters();
            if (method.IsGenericMethodDefinition || !parameters.Any(p => p.ParameterType == typeof(DisplayLanguage))
                || !parameters.All(p => p.ParameterType == typeof(int) || p.ParameterType.IsEnum)
                || method.ReturnType == typeof(void) || method.ReturnType.IsArray) continue;
            foreach (var args in Arguments(parameters))
            {
                object? result;
                try
                {
                    result = method.Invoke(null, args);
                }
                catch (TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
                {
                    continue; // not a number or case it has a text for
                }
                var where = $"{method.DeclaringType!.Name}.{method.Name}({string.Join(", ", args)})";
                if (result is string s) yield return (where, s);
                else if (result is not null)
                    foreach (var p in result.GetType().GetProperties().Where(p => p.PropertyType == typeof(string) && p.GetIndexParameters().Length == 0))
                        if (p.GetValue(result) is string v) yield return ($"{where}.{p.Name}", v);
            }
        }

        var src = Path.Combine(FindRepo(), "src");
        foreach (var file in Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories).Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")))
            foreach (var line in File.ReadLines(file).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)))
                foreach (Match m in Literal().Matches(line))
                    if (m.Value.Any(c => c > 0x7F)) yield return (Path.GetFileName(file), m.Groups[1].Value);
    }

    private static IEnumerable<object[]> Arguments(ParameterInfo[] parameters)
    {
        IEnumerable<object[]> combos = new[] { Array.Empty<object>() };
        foreach (var p in parameters)
        {
            var values = p.ParameterType == typeof(int) ? Enumerable.Range(0, 12).Cast<object>().ToArray() : Enum.GetValues(p.ParameterType).Cast<object>().ToArray();
            combos = combos.SelectMany(c => values.Select(v => c.Append(v).ToArray()));
        }
        return combos;
    }

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ModCompanion.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the tests run inside the repository");
    }

    [GeneratedRegex("\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex Literal();
}
