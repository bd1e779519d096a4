using System.Text;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Engine.Tests;

public class PieceTests
{
    // A panel written once with a nested button piece, a component piece that spreads into a list, a list
    // argument, and parameters put in whole and inside texts.
    private static PieceFiles Pieces() => new()
    {
        ["pieces/panel.yaml"] = """
            params:
              name: the panel's name
              title: its title
              items: objects below the title
            piece:
              name: $name
              components:
                - {use: pieces/handlers.yaml, with: {count: 7}}
              children:
                - {name: Title, text: {text: "$title ($$1, $5)", size: 40}}
                - {use: pieces/go.yaml, with: {to: $name}}
                - $items
            """,
        ["pieces/go.yaml"] = """
            params:
              to: the object the button goes to
            piece:
              name: Go
              button:
                - {target: Controller, component: Holder, handler: Go, arg: $to}
            """,
        ["pieces/handlers.yaml"] = """
            params:
              count: a number
            piece:
              - type: Holder
                fields: {Label: Controller/Name, Panel: Controller, Count: $count, Title: "n${count}x", Optional: ~}
            """,
    };

    private const string Scene = """
        objects:
          - name: Controller
            components:
              - type: Holder
                fields: {Label: Controller/Name, Panel: A, Title: "null"}
            children:
              - {name: Name, text: "x"}
          - use: pieces/panel.yaml
            with:
              name: A
              title: First
              items:
                - {name: One}
                - {name: Two}
          - use: pieces/panel.yaml
            with: {name: B, title: Second, items: []}
        """;

    private static Scene Parse(string yaml, PieceFiles pieces) =>
        new LayoutLoader(new ComponentRegistry().Register<Holder>())
            .Parse(yaml, "main.yaml", new FrameLoop(new ManualClock(), new Log()), pieces: pieces);

    private static LayoutError SingleError(string yaml, PieceFiles pieces)
    {
        var ex = Assert.Throws<LayoutException>(() => Parse(yaml, pieces));
        var error = Assert.Single(ex.Errors);
        Assert.DoesNotContain('\n', error.ToString());
        return error;
    }

    [Fact]
    public void A_piece_used_twice_builds_each_copy_with_its_own_arguments()
    {
        var scene = Parse(Scene, Pieces());
        Assert.Equal(new[] { "Title", "Go", "One", "Two" }, scene.Find("A")!.Children.Select(c => c.Name));
        Assert.Equal(new[] { "Title", "Go" }, scene.Find("B")!.Children.Select(c => c.Name));
        Assert.Equal("Second ($1, $5)", scene.Find("B/Title")!.Label!.Text);
        var holder = scene.Find("B")!.GetComponent<Holder>()!;
        Assert.Equal((7, "n7x"), (holder.Count, holder.Title));
        Assert.Null(holder.Optional); // a plain ~ is no reference, while a quoted "null" is a text
        Assert.Equal("null", scene.Find("Controller")!.GetComponent<Holder>()!.Title);

        scene.Find("A/Go")!.Button!.Click();
        scene.Find("B/Go")!.Button!.Click();
        Assert.Equal(new[] { "go A", "go B" }, scene.Find("Controller")!.GetComponent<Holder>()!.Calls);
    }

    [Theory]
    // A fault inside a piece names the piece's line and the chain of places that used it.
    [InlineData("pieces/go.yaml", "handler: Go,", "handler: Goo,", "pieces/go.yaml:6: A/Go: unknown handler 'Goo' of Holder (in a piece used at pieces/panel.yaml:11 via main.yaml:8)")]
    [InlineData("pieces/panel.yaml", "$title (", "$titel (", "pieces/panel.yaml:10: unknown parameter '$titel' (its parameters: name, title, items) (in a piece used at main.yaml:8)")]
    [InlineData("pieces/panel.yaml", "$title (", "$items (", "pieces/panel.yaml:10: the parameter 'items' holds a list or a mapping, which cannot go inside a text (in a piece used at main.yaml:8)")]
    [InlineData("pieces/go.yaml", "piece:", "peice: 1\npiece:", "pieces/go.yaml:3: unknown key 'peice' (expected one of: params, piece) (in a piece used at pieces/panel.yaml:11 via main.yaml:8)")]
    [InlineData("pieces/panel.yaml", "with: {count: 7}", "with: [7]", "pieces/panel.yaml:8: 'with' is a mapping of the piece's parameters to their values (in a piece used at main.yaml:8)")]
    [InlineData("pieces/go.yaml", "piece:", "pieec:", "pieces/go.yaml:1: a piece file is a mapping with 'piece' (the piece itself) and optionally 'params' (in a piece used at pieces/panel.yaml:11 via main.yaml:8)")]
    [InlineData("pieces/go.yaml", "name: Go\n", "name: Go\n  name: Again\n", "pieces/go.yaml:5: the key 'name' is given twice (in a piece used at pieces/panel.yaml:11 via main.yaml:8)")]
    [InlineData("pieces/panel.yaml", "{count: 7}", "{count: 7, cuont: 8}", "pieces/panel.yaml:8: the piece 'pieces/handlers.yaml' has no parameter 'cuont' (its parameters: count) (in a piece used at main.yaml:8)")]
    [InlineData("pieces/panel.yaml", "{count: 7}", "{}", "pieces/panel.yaml:8: the piece 'pieces/handlers.yaml' needs the argument 'count' (in a piece used at main.yaml:8)")]
    [InlineData("pieces/panel.yaml", "pieces/go.yaml", "pieces/gone.yaml", "pieces/panel.yaml:11: the piece 'pieces/gone.yaml' does not exist (in a piece used at main.yaml:8)")]
    [InlineData("pieces/panel.yaml", "pieces/go.yaml", "../go.yaml", "pieces/panel.yaml:11: 'use' names a piece file under the scenes folder")]
    [InlineData("pieces/panel.yaml", "with: {to: $name}", "with: {to: $name}, as: x", "pieces/panel.yaml:11: unknown key 'as' beside 'use'")]
    [InlineData("pieces/panel.yaml", "- $items", "- $items\n    - {use: pieces/panel.yaml, with: {name: C, title: C, items: []}}", "pieces/panel.yaml:13: the piece 'pieces/panel.yaml' uses itself (in a piece used at main.yaml:8)")]
    [InlineData("pieces/go.yaml", "  name: Go", "  name: Go\n  children: [{use: pieces/panel.yaml, with: {name: C, title: C, items: []}}]", "pieces/go.yaml:5: pieces use each other in a circle: pieces/panel.yaml -> pieces/go.yaml -> pieces/panel.yaml (in a piece used at pieces/panel.yaml:11 via main.yaml:8)")]
    public void A_fault_in_a_piece_is_one_line_naming_the_piece_and_where_it_was_used(string file, string find, string replace, string expected)
    {
        var pieces = Pieces();
        Assert.Contains(find, pieces[file]);
        pieces[file] = pieces[file].Replace(find, replace);
        // Only the first use is reported for a piece file that cannot be read; the second use only points to it.
        var ex = Assert.Throws<LayoutException>(() => Parse(Scene, pieces));
        var error = ex.Errors.First().ToString();
        Assert.True(error.StartsWith(expected, StringComparison.Ordinal), error);
        Assert.All(ex.Errors, e => Assert.DoesNotContain('\n', e.ToString()));
    }

    [Fact]
    public void A_scene_file_has_no_parameters_and_says_how_to_write_a_dollar()
    {
        var error = SingleError("objects:\n  - {name: A, text: \"$5 or $price\"}\n", new PieceFiles());
        Assert.Equal("main.yaml:2: unknown parameter '$price': only a piece has parameters (write $$ for a dollar sign)", error.ToString());
    }

    public static TheoryData<string, string> Runaways()
    {
        var data = new TheoryData<string, string>();

        var deep = new StringBuilder("objects: ");
        for (var i = 0; i < 100_000; i++) deep.Append('[');
        data.Add(deep.ToString(), $"nested more than {LayoutLimits.MaxDepth} levels deep");

        var laughs = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (var i = 1; i < 12; i++) laughs.Append($"a{i}: &a{i} [*a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}]\n");
        data.Add(laughs.ToString(), $"the file grows past {LayoutLimits.MaxNodes} nodes once its aliases are spelled out");

        data.Add("objects: &o [*o]\n", "alias '*o' names no anchor written before it");
        data.Add("objects:\n  - use: bomb0.yaml\n", $"the scene grows past {LayoutLimits.MaxNodes} nodes once its pieces are spelled out");
        data.Add("objects:\n  - use: chain0.yaml\n", $"pieces used more than {LayoutLimits.MaxUseDepth} deep, one inside another");
        data.Add("objects:\n  - use: tower0.yaml\n", $"nested more than {LayoutLimits.MaxDepth} levels deep once its pieces are spelled out");
        data.Add("objects:\n  - use: crowd.yaml\n", $"the scene holds more than {LayoutLimits.MaxObjects} objects");
        // A piece fanned out: each uses the next four times, seventeen deep, or three times, twelve deep.
        data.Add("objects:\n  - use: fan0.yaml\n", $"pieces used more than {LayoutLimits.MaxUseDepth} deep, one inside another");
        data.Add("objects:\n  - use: wide0.yaml\n", $"the scene grows past {LayoutLimits.MaxNodes} nodes once its pieces are spelled out");
        data.Add("objects:\n  - use: loop0.yaml\n", "pieces use each other in a circle: loop0.yaml -> loop1.yaml -> loop2.yaml -> loop0.yaml");
        return data;
    }

    [Theory]
    [MemberData(nameof(Runaways))]
    public void Input_that_grows_without_end_stops_at_a_limit_with_one_error(string yaml, string message)
    {
        var pieces = new PieceFiles();
        // Each bomb piece uses the next one ten times: ten to the tenth objects if nothing stopped it.
        for (var i = 0; i < 10; i++)
            pieces[$"bomb{i}.yaml"] = "piece:\n  name: B\n  children:\n" + string.Concat(Enumerable.Range(0, 10).Select(n => $"    - {{use: bomb{i + 1}.yaml}}\n"));
        pieces["bomb10.yaml"] = "piece: {name: Leaf}\n";
        // Each tower piece nests ten levels before it uses the next: deep only once they are put together.
        for (var i = 0; i < 12; i++) pieces[$"tower{i}.yaml"] = "piece: " + string.Concat(Enumerable.Repeat("{name: T, children: [", 10)) + $"{{use: tower{i + 1}.yaml}}" + string.Concat(Enumerable.Repeat("]}", 10)) + "\n";
        pieces["tower12.yaml"] = "piece: {name: Top}\n";
        for (var i = 0; i < 40; i++) pieces[$"chain{i}.yaml"] = $"piece: {{name: C, children: [{{use: chain{i + 1}.yaml}}]}}\n";
        pieces["crowd.yaml"] = "piece:\n  name: Crowd\n  children:\n" + string.Concat(Enumerable.Range(0, 120).Select(n => $"    - {{use: hundred.yaml, with: {{n: {n}}}}}\n"));
        for (var i = 0; i < 17; i++) pieces[$"fan{i}.yaml"] = "piece:\n" + string.Concat(Enumerable.Repeat($"  - {{use: fan{i + 1}.yaml}}\n", 4));
        pieces["fan17.yaml"] = "piece: {name: Leaf}\n";
        for (var i = 0; i < 12; i++) pieces[$"wide{i}.yaml"] = "piece:\n  name: W\n  children:\n" + string.Concat(Enumerable.Repeat($"    - {{use: wide{i + 1}.yaml}}\n", 3));
        pieces["wide12.yaml"] = "piece: {name: Leaf}\n";
        // A circle reached at the foot of a fan-out: told once, not at every path that leads there.
        for (var i = 0; i < 3; i++) pieces[$"loop{i}.yaml"] = "piece:\n" + string.Concat(Enumerable.Repeat($"  - {{use: loop{(i + 1) % 3}.yaml}}\n", 4));
        pieces["hundred.yaml"] = "params: {n: a number}\npiece:\n" + string.Concat(Enumerable.Range(0, 100).Select(n => $"  - {{name: O$n-{n}}}\n"));

        var ex = Assert.Throws<LayoutException>(() => Parse(yaml, pieces));
        Assert.True(ex.Errors.Any(e => e.Message.StartsWith(message, StringComparison.Ordinal)), string.Join("\n", ex.Errors));
        Assert.True(ex.Errors.Count <= 2, string.Join("\n", ex.Errors));
    }

    [Theory]
    [InlineData("pieces/back-button.yaml", true)]
    [InlineData("main.yaml", true)]
    [InlineData("../outside.yaml", false)]
    [InlineData("pieces/../../outside.yaml", false)]
    [InlineData("./main.yaml", false)]
    [InlineData("pieces//main.yaml", false)]
    [InlineData("/etc/main.yaml", false)]
    [InlineData("pieces\\main.yaml", false)]
    [InlineData("C:main.yaml", false)]
    [InlineData("main.yml", false)]
    [InlineData("", false)]
    public void A_layout_file_name_stays_inside_its_folder(string name, bool valid) =>
        Assert.Equal(valid, LayoutFileName.IsValid(name));
}
