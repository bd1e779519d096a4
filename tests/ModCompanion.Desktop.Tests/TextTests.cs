using ModCompanion.Desktop.Rendering;

namespace ModCompanion.Desktop.Tests;

public class TextTests
{
    private static readonly TextRasterizer Text = new();

    [Fact]
    public void Arabic_letters_are_joined_by_shaping()
    {
        const string word = "سلام";
        var joined = Text.ShapeGlyphs(word, 40);
        var isolated = word.Select(c => Text.ShapeGlyphs(c.ToString(), 40).Single()).ToArray();
        // Contextual forms (and the lam-alef ligature): inside a word the letters take other glyphs than alone.
        Assert.NotEqual(isolated.OrderBy(g => g), joined.OrderBy(g => g));
    }

    [Fact]
    public void Arabic_lines_run_right_to_left_and_keep_numbers_left_to_right()
    {
        var line = Text.Layout("تثبيت 123", 40, float.PositiveInfinity).Single();
        Assert.True(line.RightToLeft);
        Assert.Equal("123", line.VisualRuns[0].Text.Trim());
        Assert.Contains("تثبيت", line.VisualRuns[^1].Text);
        Assert.False(Text.Layout("Install 123", 40, float.PositiveInfinity).Single().RightToLeft);
    }

    [Fact]
    public void Punctuation_between_Arabic_words_keeps_its_place_in_right_to_left_order()
    {
        // Logical "والبحار. لكل": on screen, from the left, the second word, a space, the full stop, the first word.
        var line = Text.Layout("والبحار. لكل", 40, float.PositiveInfinity).Single();
        var screen = string.Concat(line.VisualRuns.Select(r => r.Text));
        Assert.StartsWith("لكل", screen);
        Assert.EndsWith("والبحار", screen);
        Assert.Contains(" .", screen);
    }

    [Theory]
    [InlineData("install.no_handler", ".mcaddon")]
    [InlineData("skinpack.no_handler", ".mcpack")]
    public void A_file_type_in_an_Arabic_sentence_keeps_its_dot_before_its_name(string key, string name)
    {
        // The dot between an Arabic word and a Latin name would take the sentence's direction and be drawn on
        // the name's far side; the table's left-to-right mark keeps it in the name's run, and is drawn as nothing.
        var sentence = ShippedTexts.For(Catalog.DisplayLanguage.Arabic)[key].Split('\n')[0];
        var runs = Text.Layout(sentence, 40, float.PositiveInfinity).Single().VisualRuns;
        var at = runs.ToList().FindIndex(r => r.Text.Contains(name[1..], StringComparison.Ordinal));
        Assert.True(at >= 0, $"no run holds {name}");
        Assert.False(runs[at].RightToLeft);
        Assert.StartsWith(name, runs[at].Text, StringComparison.Ordinal);
        // On screen right of the name is the space before it, then the Arabic word it follows.
        Assert.Equal(" ", runs[at + 1].Text);
        Assert.DoesNotContain(runs, r => r.Text.Contains('\u200E', StringComparison.Ordinal));
        Assert.Empty(Text.MissingGlyphs(sentence));
    }

    [Fact]
    public void A_path_in_an_Arabic_sentence_keeps_its_slashes_in_their_places()
    {
        // Without the marks the leading ~ and / take the sentence's direction and are drawn at the path's far end.
        var sentence = string.Format(System.Globalization.CultureInfo.InvariantCulture, ShippedTexts.For(Catalog.DisplayLanguage.Arabic)["policy.on_the_web"] + " {0}",
            Catalog.ShownPath.Of("/home/ana/Pictures/Skins Minecraft", "/home/ana"));
        var runs = Text.Layout(sentence, 40, float.PositiveInfinity).Single().VisualRuns;
        var path = Assert.Single(runs, r => r.Text.Contains("Pictures", StringComparison.Ordinal));
        Assert.False(path.RightToLeft);
        Assert.Equal("~/Pictures/Skins Minecraft", path.Text);
    }

    [Theory]
    [InlineData(Catalog.DisplayLanguage.English)]
    [InlineData(Catalog.DisplayLanguage.Russian)]
    [InlineData(Catalog.DisplayLanguage.Spanish)]
    [InlineData(Catalog.DisplayLanguage.Portuguese)]
    [InlineData(Catalog.DisplayLanguage.Arabic)]
    public void Each_add_on_description_gives_the_command_as_English_does_and_draws_it_in_one_left_to_right_run(Catalog.DisplayLanguage language)
    {
        foreach (var key in new[] { "addon1.description", "addon2.description" })
        {
            // The command is typed as it is read: the same characters in every language, in their own order.
            var command = System.Text.RegularExpressions.Regex.Match(ShippedTexts.For(Catalog.DisplayLanguage.English)[key], @"/give @s [a-z_]+:[a-z_]+").Value;
            Assert.NotEqual("", command);
            var sentence = ShippedTexts.For(language)[key];
            Assert.Contains(command, sentence);
            var runs = Text.Layout(sentence, 40, float.PositiveInfinity).Single().VisualRuns;
            var run = Assert.Single(runs, r => r.Text.Contains("give", StringComparison.Ordinal));
            Assert.False(run.RightToLeft);
            Assert.Contains(command, run.Text);
            Assert.DoesNotContain(runs, r => r.Text.Contains('\u200E', StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Every_script_finds_a_face_with_its_glyphs()
    {
        foreach (var c in "AЖب")
        {
            var face = Text.FaceFor(c);
            using var font = new SkiaSharp.SKFont(face);
            Assert.NotEqual(0, font.GetGlyph(c));
        }
    }

    [Fact]
    public void Long_text_wraps_within_the_width_at_spaces()
    {
        var lines = Text.Layout("one two three four five six seven eight nine ten", 40, 300);
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(l.Width <= 300, $"a line is {l.Width} px wide"));
        Assert.Equal("one two three four five six seven eight nine ten", string.Join(" ", lines.Select(l => string.Concat(l.VisualRuns.Select(r => r.Text)))));
    }
    [Fact]
    public void Twins_share_the_faces_and_keep_drawing_whichever_of_them_is_disposed_first()
    {
        // Latin, Arabic and a shipped symbol: each shipped face the twins share.
        const string sample = "Save سلام ★";
        static byte[] Pixels(TextRasterizer r)
        {
            using var bitmap = r.Render(sample, 24, ModCompanion.Engine.UI.Color.White, 240, 40, ModCompanion.Engine.UI.TextAlign.Center, ModCompanion.Engine.UI.VerticalAlign.Middle, false, true);
            return bitmap.Bytes;
        }
        var origin = new TextRasterizer();
        var expected = Pixels(origin);
        var first = origin.Twin();
        var second = origin.Twin();
        Assert.Same(origin.FaceFor('S'), first.FaceFor('S'));
        // The origin goes first (the window closing while a worker still draws), then one twin.
        origin.Dispose();
        Assert.Equal(expected, Pixels(first));
        first.Dispose();
        Assert.Equal(expected, Pixels(second));
        second.Dispose();
    }
}
