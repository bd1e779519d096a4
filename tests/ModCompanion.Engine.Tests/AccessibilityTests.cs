using System.Numerics;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Input;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

public sealed class AccessibilityTests : IDisposable
{
    // A screen like the app's: a title, a picture without a name (decoration), one with a name, two buttons in a
    // row (one an icon with a layout name), one below, a bar, a live toast (hidden), and a dialog (hidden) with
    // its own title and button.
    private const string Screen = """
        objects:
          - name: Controller
            components: [{type: Holder, fields: {Label: Panel/Title, Panel: Panel}}]
          - name: Panel
            rect: {stretch: true}
            children:
              - {name: Title, rect: {x: 0, y: 800, w: 900, h: 120}, text: {text: "Dragon Realms"}}
              - {name: Backdrop, rect: {stretch: true}, image: {color: "#101010"}}
              - {name: Skin, rect: {x: 0, y: 400, w: 600, h: 600}, access: {name: "The skin in 3D"}}
              - name: Left
                rect: {x: -300, y: 0, w: 400, h: 150}
                image: {color: "#2D0238"}
                button: [{target: Controller, component: Holder, handler: Press}]
                children: [{name: Label, rect: {stretch: true}, text: {text: "Skins ›"}}]
              - name: Star
                rect: {x: 300, y: 0, w: 150, h: 150}
                image: {color: "#2D0238"}
                access: {key: star3}
                button: [{target: Controller, component: Holder, handler: Press}]
                children: [{name: Glyph, rect: {stretch: true}, text: {text: "★"}}]
              - name: About
                rect: {x: 0, y: -300, w: 600, h: 150}
                image: {color: "#2D0238"}
                button: [{target: Controller, component: Holder, handler: Press}]
                children:
                  - {name: Label, rect: {stretch: true}, text: {text: "About"}}
                  - {name: Hint, rect: {x: 0, y: -60, w: 600, h: 40}, text: {text: "the app"}}
              - name: Bar
                rect: {x: 0, y: -500, w: 800, h: 60}
                image: {color: "#2D0238"}
                access: {role: progressbar, name: "Progress"}
                children: [{name: Fill, rect: {stretch: true}, image: {color: "#9E46C6", fill: 0.25}}]
              - {name: Toast, active: false, rect: {x: 0, y: -700, w: 900, h: 100}, text: {text: ""}, access: {live: true}}
          - name: Rating
            active: false
            rect: {x: 0, y: 0, w: 900, h: 800}
            image: {color: "#F7F2F9"}
            access: {role: dialog}
            children:
              - {name: Ask, rect: {x: 0, y: 300, w: 800, h: 100}, text: {text: "Enjoying the add-on?"}}
              - name: Close
                rect: {x: 0, y: -250, w: 600, h: 150}
                image: {color: "#2D0238"}
                button: [{target: Controller, component: Holder, handler: Press}]
                children: [{name: Label, rect: {stretch: true}, text: {text: "Close"}}]
        """;

    private sealed class FixedFocus : IAccessibleFocus
    {
        public SceneObject? Focused { get; set; }

        public bool TryFocus(SceneObject target)
        {
            Focused = target;
            return true;
        }
    }

    private static readonly CanvasMapping Window = CanvasMapping.ForWindow(540, 960);

    private readonly string dir = Directory.CreateTempSubdirectory("a11y-strings").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private sealed class Language(string code) : ITextLanguage
    {
        public string Code => code;
    }

    /// <summary>The screen in English, or in Arabic (mirrored), its star named by a text key.</summary>
    private (FrameLoop Loop, Scene Scene) Load(string yaml = Screen, string language = "en")
    {
        File.WriteAllText(Path.Combine(dir, "en.yaml"), "texts:\n  star3: \"3 stars\"\n");
        File.WriteAllText(Path.Combine(dir, "ar.yaml"), "direction: right-to-left\ntexts:\n  star3: \"٣ نجوم\"\n");
        var loop = new FrameLoop(new ManualClock(), new Log());
        loop.Services.Add<ITextLanguage>(new Language(language));
        var tables = StringTables.Load(dir, new[] { "en", "ar" });
        var scene = new LayoutLoader(new ComponentRegistry().Register<Holder>(), tables).Parse(yaml, "scene.yaml", loop);
        loop.Scenes.Show(scene);
        return (loop, scene);
    }

    [Fact]
    public void The_screen_reads_as_its_controls_in_reading_order_with_roles_names_and_window_bounds()
    {
        var (_, scene) = Load();
        var model = new AccessibilityModel(new FixedFocus());
        var changes = model.Update(scene, Window);
        var nodes = model.Current.Top;

        Assert.Equal(new[]
        {
            "Text Dragon Realms", "Image The skin in 3D", "Button Skins", "Button 3 stars", "Button About the app", "ProgressBar Progress",
        }, nodes.Select(n => $"{n.Role} {n.Name}"));
        Assert.Equal(nodes.Count, changes.Added.Count);
        Assert.Empty(changes.Announcements);

        // 540 x 960 shows the 1080 x 1920 canvas at half size, y down from the top.
        var left = model.Current.Find("Panel/Left")!;
        Assert.Equal(new RectF(20, 442.5f, 200, 75), left.Bounds);
        Assert.Equal("click", left.DefaultAction);
        Assert.True(left.Has(AccessibleStates.Focusable));
        Assert.Null(model.Current.Find("Panel/Title")!.DefaultAction);
        Assert.Equal(25, model.Current.Find("Panel/Bar")!.Value!.Value, 3);
    }

    [Fact]
    public void A_mirrored_screen_reads_each_row_from_the_right_so_its_order_is_the_layouts_own()
    {
        var (_, scene) = Load(language: "ar");
        var model = new AccessibilityModel(new FixedFocus());
        model.Update(scene, CanvasMapping.ForWindow(540, 960, mirrored: true));
        var names = model.Current.Top.Select(n => n.Name).ToList();
        Assert.Equal(new[] { "Dragon Realms", "The skin in 3D", "Skins", "٣ نجوم", "About the app", "Progress" }, names);
        Assert.True(model.Current.RightToLeft);
        // The button the layout puts first, on the left, shows on the window's right, where Arabic starts.
        Assert.Equal(320, model.Current.Find("Panel/Left")!.Bounds.X);
        Assert.Equal(82.5f, model.Current.Find("Panel/Star")!.Bounds.X);
    }

    [Fact]
    public void A_dialog_takes_the_whole_model_and_is_announced_when_it_opens()
    {
        var (_, scene) = Load();
        var model = new AccessibilityModel(new FixedFocus());
        model.Update(scene, Window);

        scene.Find("Rating")!.SetActive(true);
        var opened = model.Update(scene, Window);
        var dialog = Assert.Single(model.Current.Top);
        Assert.Equal(AccessibleRole.Dialog, dialog.Role);
        Assert.Same(dialog, model.Current.Dialog);
        Assert.Equal("Enjoying the add-on?", dialog.Name);
        Assert.Equal(new[] { "Enjoying the add-on?", "Close" }, dialog.Children.Select(c => c.Name));
        Assert.All(dialog.Children, c => Assert.Equal("Rating", c.ParentId));
        Assert.Equal(new[] { "Enjoying the add-on?" }, opened.Announcements);
        Assert.Contains(opened.Removed, n => n.Id == "Panel/Left");
        // What the dialog covers cannot be pressed through the model.
        Assert.False(model.Invoke("Panel/Left"));

        scene.Find("Rating")!.SetActive(false);
        var closed = model.Update(scene, Window);
        Assert.Contains(closed.Removed, n => n.Id == "Rating");
        Assert.Contains(closed.Added, n => n.Id == "Panel/Left");
        Assert.Empty(closed.Announcements);
    }

    [Fact]
    public void A_live_text_is_announced_when_it_shows_and_when_it_changes_and_other_texts_are_not()
    {
        var (_, scene) = Load();
        var model = new AccessibilityModel(new FixedFocus());
        model.Update(scene, Window);
        var toast = scene.Find("Panel/Toast")!;

        toast.Label!.Text = "Saved to Gallery";
        toast.SetActive(true);
        Assert.Equal(new[] { "Saved to Gallery" }, model.Update(scene, Window).Announcements);
        Assert.Same(AccessibleChanges.None, model.Update(scene, Window));

        toast.Label.Text = "Could not save the picture";
        var changed = model.Update(scene, Window);
        Assert.Equal(new[] { "Could not save the picture" }, changed.Announcements);
        Assert.Single(changed.NameChanged);

        scene.Find("Panel/Title")!.Label!.Text = "Another";
        var plain = model.Update(scene, Window);
        Assert.Single(plain.NameChanged);
        Assert.Empty(plain.Announcements);

        // Shown again with the same words (a second save), it is heard again.
        toast.SetActive(false);
        model.Update(scene, Window);
        toast.SetActive(true);
        Assert.Equal(new[] { "Could not save the picture" }, model.Update(scene, Window).Announcements);
    }

    [Fact]
    public void States_follow_the_scene_and_the_focus_and_actions_run_the_buttons()
    {
        var (loop, scene) = Load();
        var focus = new FixedFocus();
        var model = new AccessibilityModel(focus);
        model.Update(scene, Window);
        var holder = scene.Find("Controller")!.GetComponent<Holder>()!;

        focus.Focused = scene.Find("Panel/About");
        var moved = model.Update(scene, Window);
        Assert.Equal("Panel/About", moved.FocusMoved?.Id);
        Assert.Equal(AccessibleStates.Focused, Assert.Single(moved.StatesChanged).Flipped);
        Assert.Equal("Panel/About", model.Current.Focused?.Id);

        scene.Find("Panel/Left")!.Button!.Interactable = false;
        var disabled = model.Update(scene, Window);
        Assert.True(model.Current.Find("Panel/Left")!.Has(AccessibleStates.Disabled));
        Assert.Equal(AccessibleStates.Disabled, Assert.Single(disabled.StatesChanged).Flipped);
        Assert.False(model.Invoke("Panel/Left"));

        // A press held on a button shows as pressed, as the pointer shows it.
        loop.Input.PointerDown(new Vector2(540, 960 - 300));
        loop.RunFrame();
        model.Update(scene, Window);
        Assert.True(model.Current.Find("Panel/About")!.Has(AccessibleStates.Pressed));
        loop.Input.PointerUp(new Vector2(0, 0));
        loop.RunFrame();
        Assert.Equal(0, holder.Presses);

        Assert.True(model.Invoke("Panel/Star"));
        Assert.False(model.Invoke("Panel/Title"));
        Assert.False(model.Invoke("Panel/Gone"));
        Assert.Equal(1, holder.Presses);

        Assert.True(model.Focus("Panel/Star"));
        Assert.Same(scene.Find("Panel/Star"), focus.Focused);
        Assert.False(model.Focus("Panel/Title"));
    }

    [Fact]
    public void A_toggle_tells_whether_it_is_on_and_what_a_clipping_parent_hides_is_left_out()
    {
        var loop = new FrameLoop(new ManualClock(), new Log());
        var scene = new Scene(loop, "code");
        var on = false;
        var track = new SceneObject("Switch") { Rect = RectPlacement.Default with { Size = new Vector2(120, 70) } };
        var strip = new SceneObject("Strip") { Rect = RectPlacement.Default with { Size = new Vector2(1080, 200) }, ClipsChildren = true };
        var hidden = new SceneObject("Far") { Rect = RectPlacement.Default with { Position = new Vector2(0, 900), Size = new Vector2(300, 100) } };
        scene.Root.AddChild(track);
        scene.Root.AddChild(strip);
        strip.AddChild(hidden);
        track.AddComponent(new Button()).AddBinding(new ButtonBinding(() => on = !on, "flip"));
        track.AddComponent(new AccessibleInfo { Role = AccessibleRole.Toggle, Name = "Measure ads", IsChecked = () => on });
        hidden.AddComponent(new Button());
        hidden.AddComponent(new TextLabel { Text = "Out of sight" });
        loop.Scenes.Show(scene);
        var model = new AccessibilityModel(new FixedFocus());
        model.Update(scene, Window);

        var node = Assert.Single(model.Current.Top);
        Assert.Equal((AccessibleRole.Toggle, "toggle", false), (node.Role, node.DefaultAction, node.Has(AccessibleStates.Checked)));
        Assert.True(model.Invoke("Switch"));
        var flipped = model.Update(scene, Window);
        Assert.Equal(AccessibleStates.Checked, Assert.Single(flipped.StatesChanged).Flipped);
        Assert.True(model.Current.Top[0].Has(AccessibleStates.Checked));
    }

    [Fact]
    public void The_keyboard_focus_is_the_models_focus_and_a_screen_reader_can_move_it()
    {
        var (loop, scene) = Load();
        var focus = new KeyboardFocus(loop);
        var model = new AccessibilityModel(focus);
        model.Update(scene, Window);
        Assert.Null(model.Current.Focused);

        // Tab goes to the first button in reading order.
        loop.Input.Key(NavigationKey.Next);
        loop.RunFrame();
        Assert.Equal("Panel/Left", model.Update(scene, Window).FocusMoved?.Id);
        loop.Input.Key(NavigationKey.Next);
        loop.RunFrame();
        Assert.Equal("Panel/Star", model.Update(scene, Window).FocusMoved?.Id);

        Assert.True(model.Focus("Panel/About"));
        Assert.Equal("Panel/About", model.Update(scene, Window).FocusMoved?.Id);
        Assert.True(loop.Input.Focus.RingVisible);
        Assert.False(model.Focus("Panel/Title"));
    }

    [Theory]
    [InlineData("access: {role: window}", "'role' is one of")]
    [InlineData("access: {name: A, key: b}", "'access' has either 'name' or 'key', not both")]
    [InlineData("access: {key: nothing}", "this scene list has no string tables")]
    [InlineData("access: {speak: yes}", "speak")]
    [InlineData("access: named", "'access' is a mapping")]
    public void A_wrong_access_entry_is_one_clear_error_naming_the_line_and_object(string entry, string message)
    {
        var yaml = $"objects:\n  - name: Panel\n    children:\n      - name: Skin\n        {entry}\n";
        var ex = Assert.Throws<LayoutException>(() => new LayoutLoader(new ComponentRegistry()).Parse(yaml, "scene.yaml", new FrameLoop(new ManualClock(), new Log())));
        var error = Assert.Single(ex.Errors).ToString();
        Assert.StartsWith("scene.yaml:5: Panel/Skin: ", error);
        Assert.Contains(message, error);
    }
}
