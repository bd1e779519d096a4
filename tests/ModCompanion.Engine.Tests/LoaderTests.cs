using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

public class LoaderTests
{
    private const string Valid = """
        objects:
          - name: Controller
            components:
              - type: Holder
                fields:
                  Label: Panel/Title
                  Panel: Panel
                  Group: [Panel, Panel/Title]
                  Count: 3
                  Title: Hello
                  Tint: "#2D0238"
          - name: Panel
            active: false
            rect: {stretch: true}
            image: {color: "#10203080"}
            children:
              - name: Title
                rect: {x: 0, y: 600, w: 900, h: 120, anchor: [0.5, 0.5]}
                text: {text: "Привет", size: 64, color: "#F1D6F8", align: right, wrap: false}
              - name: Go
                rect: {x: 0, y: -300, w: 600, h: 160}
                image: {picture: button.png, sampling: pixel}
                button:
                  - {target: Controller, component: Holder, handler: Press}
                  - {target: Controller, component: Holder, handler: Go, arg: Panel}
        """;

    private static ComponentRegistry Registry() => new ComponentRegistry().Register<Holder>().Register<FillOverTime>();

    private static Scene Parse(string yaml) =>
        new LayoutLoader(Registry()).Parse(yaml, "scene.yaml", new FrameLoop(new ManualClock(), new Log()));

    [Fact]
    public void A_valid_layout_builds_the_tree_elements_fields_and_bindings()
    {
        var scene = Parse(Valid);
        var holder = scene.Find("Controller")!.GetComponent<Holder>()!;
        var panel = scene.Find("Panel")!;
        Assert.False(panel.ActiveSelf);
        Assert.Same(scene.Find("Panel/Title")!.Label, holder.Label);
        Assert.Same(panel, holder.Panel);
        Assert.Equal(new[] { "Panel", "Title" }, holder.Group.Select(g => g.Name));
        Assert.Null(holder.Optional);
        Assert.Equal((3, "Hello", Color.ParseHtml("#2D0238")), (holder.Count, holder.Title, holder.Tint));
        var label = scene.Find("Panel/Title")!.Label!;
        Assert.Equal(("Привет", 64f, TextAlign.Right, false), (label.Text, label.Size, label.Align, label.Wrap));
        Assert.Equal(128 / 255f, panel.Image!.Color.A, 5);
        Assert.Equal(Sampling.Pixel, scene.Find("Panel/Go")!.Image!.Sampling);

        scene.Find("Panel/Go")!.Button!.Click();
        Assert.Equal(new[] { "press", "go Panel" }, holder.Calls);
        Assert.False(scene.IsStarted); // nothing runs before the host starts it
    }

    [Theory]
    [InlineData("type: Holder", "type: Nope", 4, "Controller: unknown component 'Nope'")]
    [InlineData("Count: 3", "Cuont: 3", 9, "Controller: unknown field 'Cuont' of Holder")]
    [InlineData("handler: Press}", "handler: Jump}", 24, "Panel/Go: unknown handler 'Jump' of Holder")]
    [InlineData("Count: 3", "Presses: 3", 9, "Controller: field 'Presses' of Holder is not open to layouts (it has no [LayoutApi])")]
    [InlineData("handler: Press}", "handler: Reset}", 24, "Panel/Go: handler 'Reset' of Holder is not open to layouts (it has no [LayoutApi])")]
    [InlineData("handler: Press}", "handler: Weird, arg: x}", 24, "Panel/Go: handler 'Weird' of Holder takes an argument of unsupported type StringBuilder")]
    [InlineData("handler: Press}", "handler: Press, arg: 1}", 24, "Panel/Go: handler 'Press' of Holder takes no argument")]
    [InlineData("handler: Go, arg: Panel}", "handler: Go}", 25, "Panel/Go: handler 'Go' of Holder needs an argument ('arg')")]
    [InlineData("Panel: Panel\n", "Panel: Pannel\n", 7, "Controller: field 'Panel': 'Pannel' is not an object of this scene")]
    [InlineData("handler: Go, arg: Panel}", "handler: Go, arg: Nowhere}", 25, "Panel/Go: argument of 'Go': 'Nowhere' is not an object of this scene")]
    [InlineData("          Label: Panel/Title\n", "", 4, "Controller: missing required reference 'Label' of Holder")]
    [InlineData("        text: {text: \"Привет\"", "        components: [{type: FillOverTime}]\n        text: {text: \"Привет\"", 19, "Panel/Title: FillOverTime needs an 'image' on its object")]
    [InlineData("Label: Panel/Title", "Label: Panel", 6, "Controller: field 'Label': 'Panel' has no TextLabel")]
    [InlineData("{target: Controller, component: Holder, handler: Press}", "{target: Panel, component: Holder, handler: Press}", 24, "Panel/Go: 'Panel' has no Holder component")]
    [InlineData("Count: 3", "Count: three", 9, "Controller: field 'Count': 'three' is not a valid Int32")]
    [InlineData("color: \"#F1D6F8\"", "color: pink", 19, "Panel/Title: 'pink' is not a colour")]
    [InlineData("align: right", "align: middle", 19, "Panel/Title: 'align' is one of left, center, right")]
    [InlineData("- name: Go", "- name: Title", 20, "Panel/Title: another object under 'Panel' is already named 'Title'")]
    [InlineData("    rect: {stretch: true}", "    rekt: {stretch: true}", 14, "Panel: unknown key 'rekt'")]
    [InlineData("  - name: Panel\n", "  - name: \"Panel\n", 12, "not valid YAML")]
    [InlineData("w: 900, h: 120", "w: -900, h: 120", 18, "Panel/Title: 'w' is a size, from 0 to 100000, not -900")]
    [InlineData("w: 600, h: 160", "w: 600, h: 1e30", 21, "Panel/Go: 'h' is a size, from 0 to 100000, not 1e30")]
    [InlineData("x: 0, y: 600", "x: NaN, y: 600", 18, "Panel/Title: 'x' must be a number")]
    [InlineData("size: 64", "size: -64", 19, "Panel/Title: 'size' is from above 0 to 1000, not -64")]
    [InlineData("anchor: [0.5, 0.5]", "anchor: [0.5, Infinity]", 18, "Panel/Title: 'anchor' is a pair of numbers")]
    [InlineData("- name: Go", "- name: \"G\\u0007o\"", 20, "Panel: the object name 'G\\u0007o' holds a control character")]
    [InlineData("picture: button.png", "picture: ../button.png", 22, "Panel/Go: picture '../button.png' is a path")]
    [InlineData("picture: button.png", "picture: /tmp/button.png", 22, "Panel/Go: picture '/tmp/button.png' is a path")]
    [InlineData("picture: button.png", "picture: 'a\\b.png'", 22, "Panel/Go: picture 'a\\b.png' is a path")]
    [InlineData("picture: button.png", "picture: \"\"", 22, "Panel/Go: 'picture' is empty")]
    [InlineData("picture: button.png", "picture: ~", 22, "Panel/Go: 'picture' is empty")]
    [InlineData("Label: Panel/Title", "Label: Panel//Title", 6, "Controller: field 'Label': 'Panel//Title' is not an object path")]
    [InlineData("Panel: Panel\n", "Panel: /Panel\n", 7, "Controller: field 'Panel': '/Panel' is not an object path")]
    [InlineData("handler: Go, arg: Panel}", "handler: Go, arg: Panel/}", 25, "Panel/Go: argument of 'Go': 'Panel/' is not an object path")]
    [InlineData("{target: Controller, component: Holder, handler: Press}", "{target: /Controller, component: Holder, handler: Press}", 24, "Panel/Go: button target '/Controller' is not an object path")]
    [InlineData("objects:\n", "objects: []\n---\nobjects:\n", 2, "a layout file holds one YAML document")]
    [InlineData("objects:\n", "---\n---\nobjects:\n", 2, "a layout file holds one YAML document")]
    [InlineData("objects:\n", "...\nobjects:\n", 1, "not valid YAML after this line")]
    public void Each_kind_of_error_is_one_line_naming_the_file_the_line_and_the_object(string find, string replace, int line, string message)
    {
        Assert.Contains(find, Valid);
        var ex = Assert.Throws<LayoutException>(() => Parse(Valid.Replace(find, replace)));
        var error = Assert.Single(ex.Errors);
        var text = error.ToString();
        Assert.StartsWith($"scene.yaml:{line}: ", text);
        Assert.Contains(message, text);
        Assert.DoesNotContain('\n', text);
    }

    private sealed class Pictures : Rendering.IPictureSource
    {
        public IReadOnlyCollection<string> Names { get; } = new[] { "button.png", "other.png" };

        public Rendering.PixelImage? Read(string name, out string? error) => throw new InvalidOperationException("only names are checked at load");
    }

    // A picture is checked wherever it is named: an image's picture, or a component's field marked as a picture name.
    [Theory]
    [InlineData("image", "button.png", null)]
    [InlineData("image", "Button.png", "scene.yaml:22: Panel/Go: picture 'Button.png' differs only in case from the packaged 'button.png'")]
    [InlineData("image", "buton.png", "scene.yaml:22: Panel/Go: picture 'buton.png' is not among the packaged pictures")]
    [InlineData("field", "other.png", null)]
    [InlineData("field", "Other.png", "scene.yaml:10: Controller: field 'Art': picture 'Other.png' differs only in case from the packaged 'other.png'")]
    [InlineData("field", "../other.png", "scene.yaml:10: Controller: field 'Art': picture '../other.png' is a path: it names a packaged picture by its file name alone")]
    [InlineData("list", "othr.png", "scene.yaml:10: Controller: field 'Frames': picture 'othr.png' is not among the packaged pictures")]
    public void Pictures_are_checked_against_the_hosts_packaged_ones(string where, string picture, string? error)
    {
        var loop = new FrameLoop(new ManualClock(), new Log());
        loop.Services.Add<Rendering.IPictureSource>(new Pictures());
        var yaml = where switch
        {
            "image" => Valid.Replace("picture: button.png", "picture: " + picture),
            "field" => Valid.Replace("Count: 3", "Count: 3\n          Art: " + picture),
            _ => Valid.Replace("Count: 3", $"Count: 3\n          Frames: [other.png, {picture}]"),
        };
        if (error is null)
        {
            var scene = new LayoutLoader(Registry()).Parse(yaml, "scene.yaml", loop);
            Assert.Equal(picture, where == "image" ? scene.Find("Panel/Go")!.Image!.Picture : scene.Find("Controller")!.GetComponent<Holder>()!.Art);
            return;
        }
        var ex = Assert.Throws<LayoutException>(() => new LayoutLoader(Registry()).Parse(yaml, "scene.yaml", loop));
        Assert.Equal(error, ex.Errors.Single().ToString());
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_together()
    {
        var broken = Valid.Replace("type: Holder", "type: Nope").Replace("align: right", "align: up");
        var ex = Assert.Throws<LayoutException>(() => Parse(broken));
        Assert.Equal(2, ex.Errors.Count);

        // A fault of shape and a fault of reference come out of different stages, in the same run.
        broken = Valid.Replace("align: right", "align: up").Replace("Panel: Panel\n", "Panel: Pannel\n");
        ex = Assert.Throws<LayoutException>(() => Parse(broken));
        Assert.Equal(new[] { 19, 7 }, ex.Errors.Select(e => e.Line));
    }

    [Fact]
    public void A_scene_list_maps_numbers_to_files_and_refuses_missing_ones()
    {
        var dir = Directory.CreateTempSubdirectory("scenes").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "main.yaml"), Valid);
            File.WriteAllText(Path.Combine(dir, "list.yaml"), "start: 3\nscenes:\n  3: main.yaml\n  5: main.yaml\n");
            var list = SceneList.Load(Path.Combine(dir, "list.yaml"));
            Assert.Equal(3, list.Start);
            Assert.Equal(new[] { 3, 5 }, list.Files.Keys);
            new LayoutSceneSource(list, Registry()).CheckAll();
            File.WriteAllText(Path.Combine(dir, "list.yaml"), "scenes:\n  5: main.yaml\n  2: main.yaml\n");
            Assert.Equal(2, SceneList.Load(Path.Combine(dir, "list.yaml")).Start); // without 'start', the lowest number

            File.WriteAllText(Path.Combine(dir, "list.yaml"), "scenes:\n  0: main.yaml\n  1: gone.yaml\n");
            var ex = Assert.Throws<LayoutException>(() => SceneList.Load(Path.Combine(dir, "list.yaml")));
            Assert.Contains("list.yaml:3: scene 1: layout file 'gone.yaml' does not exist", ex.Errors.Single().ToString());

            // A layout outside the list's folder, and a list that is a folder, are one-line errors too.
            File.WriteAllText(Path.Combine(dir, "list.yaml"), "scenes:\n  0: ../main.yaml\n");
            ex = Assert.Throws<LayoutException>(() => SceneList.Load(Path.Combine(dir, "list.yaml")));
            Assert.Contains("list.yaml:2: scene 0: '../main.yaml' is not a layout file in the list's folder", ex.Errors.Single().ToString());
            ex = Assert.Throws<LayoutException>(() => SceneList.Load(dir));
            Assert.StartsWith($"{dir}: cannot read the scene list: ", ex.Errors.Single().ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_start_scene_is_built_and_every_scenes_errors_come_together_in_the_lists_order()
    {
        var dir = Directory.CreateTempSubdirectory("scenes").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "main.yaml"), Valid);
            File.WriteAllText(Path.Combine(dir, "a.yaml"), Valid.Replace("type: Holder", "type: Nope"));
            File.WriteAllText(Path.Combine(dir, "b.yaml"), Valid.Replace("align: right", "align: up"));
            File.WriteAllText(Path.Combine(dir, "list.yaml"), "start: 5\nscenes:\n  9: a.yaml\n  5: main.yaml\n  7: main.yaml\n  2: b.yaml\n  3: a.yaml\n");
            var source = new LayoutSceneSource(SceneList.Load(Path.Combine(dir, "list.yaml")), Registry());
            var ex = Assert.Throws<LayoutException>(() => source.BuildStartCheckingAll(new FrameLoop(new ManualClock(), new Log())));
            Assert.Equal(new[] { "b.yaml", "a.yaml", "a.yaml" }, ex.Errors.Select(e => Path.GetFileName(e.File)));

            // A broken start scene is told beside the others' errors; a sound list gives its start scene for the loop.
            File.WriteAllText(Path.Combine(dir, "list.yaml"), "start: 2\nscenes:\n  2: b.yaml\n  5: main.yaml\n  9: a.yaml\n");
            source = new LayoutSceneSource(SceneList.Load(Path.Combine(dir, "list.yaml")), Registry());
            ex = Assert.Throws<LayoutException>(() => source.BuildStartCheckingAll(new FrameLoop(new ManualClock(), new Log())));
            Assert.Equal(new[] { "b.yaml", "a.yaml" }, ex.Errors.Select(e => Path.GetFileName(e.File)));
            File.WriteAllText(Path.Combine(dir, "list.yaml"), "start: 7\nscenes:\n  5: main.yaml\n  7: main.yaml\n");
            var loop = new FrameLoop(new ManualClock(), new Log());
            var start = new LayoutSceneSource(SceneList.Load(Path.Combine(dir, "list.yaml")), Registry()).BuildStartCheckingAll(loop);
            Assert.Equal((7, loop), (start.Number, start.Loop));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_start_scene_composed_ahead_is_the_one_built_and_its_faults_are_told_at_the_build()
    {
        var dir = Directory.CreateTempSubdirectory("scenes").FullName;
        try
        {
            var main = Path.Combine(dir, "main.yaml");
            File.WriteAllText(main, Valid);
            File.WriteAllText(Path.Combine(dir, "list.yaml"), "scenes:\n  0: main.yaml\n  1: main.yaml\n");
            var found = new List<string>();
            var list = SceneList.Load(Path.Combine(dir, "list.yaml"), startFound: found.Add);
            Assert.Equal(main, Assert.Single(found));
            var ahead = LayoutLoader.Compose(main);
            // What the start builds is what was composed, not the file as it stands later.
            File.WriteAllText(main, Valid.Replace("name: Go", "name: Went"));
            var loop = new FrameLoop(new ManualClock(), new Log());
            var start = new LayoutSceneSource(list, Registry()).BuildStartCheckingAll(loop, ahead);
            Assert.NotNull(start.Find("Panel/Go"));

            // A file that could not be read, and one of faults found while composing, are told when built.
            var gone = LayoutLoader.Compose(Path.Combine(dir, "gone.yaml"));
            var ex = Assert.Throws<LayoutException>(() => new LayoutLoader(Registry()).Build(gone, loop));
            Assert.Contains("cannot read the layout file", Assert.Single(ex.Errors).Message);
            File.WriteAllText(main, "objects:\n  - {use: pieces/none.yaml}\n");
            ex = Assert.Throws<LayoutException>(() => new LayoutSceneSource(list, Registry()).BuildStartCheckingAll(loop, LayoutLoader.Compose(main)));
            // The start's fault and the other scene's (the same file, read anew) are both told.
            Assert.Equal(2, ex.Errors.Count(e => e.Message.Contains("none.yaml")));

            // A list at fault before its tables are read names no start.
            File.WriteAllText(Path.Combine(dir, "list.yaml"), "scenes:\n  0: main.yaml\n  x: main.yaml\n");
            found.Clear();
            Assert.Throws<LayoutException>(() => SceneList.Load(Path.Combine(dir, "list.yaml"), startFound: found.Add));
            Assert.Empty(found);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_band_stretches_across_its_parent_only_and_a_wide_placement_is_read_like_a_rect()
    {
        var scene = Parse("""
            objects:
              - name: Band
                rect: {stretch: width, w: -48, y: 10, h: 8, anchor: [0.5, 0], pivot: [0.5, 0]}
                wide: {x: 500, y: 0, w: 300, h: 8}
            """);
        var band = scene.Find("Band")!;
        Assert.Equal(new RectF(24, 10, 1032, 8), band.WorldRect);
        Assert.Equal(new System.Numerics.Vector2(500, 0), band.WideRect!.Value.Position);
        var ex = Assert.Throws<LayoutException>(() => Parse("objects:\n  - {name: Band, rect: {stretch: sideways}}\n"));
        Assert.Contains("'stretch' is true, false, or width", Assert.Single(ex.Errors).Message);
    }
}
