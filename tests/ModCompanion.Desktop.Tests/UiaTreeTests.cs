using ModCompanion.Desktop.Accessibility;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Tests;

/// <summary>The accessibility model as UI Automation reads it: types, names, screen bounds, ids and the tree's steps.</summary>
public sealed class UiaTreeTests
{
    // A title, two buttons in a row, a bar, a message and a slider below; and a dialog (hidden) with its title, a switch and a button.
    private const string Screen = """
        objects:
          - name: Panel
            rect: {stretch: true}
            children:
              - {name: Title, rect: {x: 0, y: 800, w: 900, h: 120}, text: {text: "Dragon Realms"}}
              - name: Skins
                rect: {x: -300, y: 0, w: 400, h: 150}
                image: {color: "#2D0238"}
                button: []
                children: [{name: Label, rect: {stretch: true}, text: {text: "Skins"}}]
              - name: About
                rect: {x: 300, y: 0, w: 400, h: 150}
                image: {color: "#2D0238"}
                button: []
                children: [{name: Label, rect: {stretch: true}, text: {text: "About"}}]
              - name: Bar
                rect: {x: 0, y: -500, w: 800, h: 60}
                image: {color: "#2D0238"}
                access: {role: progressbar, name: "Progress"}
                children: [{name: Fill, rect: {stretch: true}, image: {color: "#9E46C6", fill: 0.25}}]
              - {name: Toast, rect: {x: 0, y: -700, w: 900, h: 100}, text: {text: "Saved"}, access: {live: true}}
              - {name: Model, rect: {x: 0, y: -850, w: 300, h: 100}, drag: true, access: {role: slider, name: "Model"}}
          - name: Consent
            active: false
            rect: {x: 0, y: 0, w: 900, h: 800}
            image: {color: "#F7F2F9"}
            access: {role: dialog}
            children:
              - {name: Ask, rect: {x: 0, y: 300, w: 800, h: 100}, text: {text: "Your choices"}}
              - name: Switch
                rect: {x: 0, y: 0, w: 600, h: 150}
                image: {color: "#2D0238"}
                access: {role: toggle, name: "Ads"}
                button: []
              - name: Close
                rect: {x: 0, y: -250, w: 600, h: 150}
                image: {color: "#2D0238"}
                button: []
                children: [{name: Label, rect: {stretch: true}, text: {text: "Close"}}]
        """;

    private sealed class NoFocus : IAccessibleFocus
    {
        public SceneObject? Focused => null;

        public bool TryFocus(SceneObject target) => false;
    }

    private static (Scene Scene, AccessibilityModel Model, UiaTree Tree) Load(bool dialog = false)
    {
        var loop = new FrameLoop(new ManualClock(), new Log());
        var scene = new LayoutLoader(new ComponentRegistry()).Parse(Screen, "scene.yaml", loop);
        loop.Scenes.Show(scene);
        var slider = scene.Find("Panel/Model")!;
        slider.AddComponent(new KeyControl());
        var info = slider.GetComponent<AccessibleInfo>()!;
        (info.Value, info.Range, info.Description) = (() => 45, new AccessibleRange(0, 360, 15), "Turn it with the arrows");
        if (dialog)
        {
            scene.Find("Consent")!.SetActive(true);
            scene.Find("Consent/Switch")!.GetComponent<AccessibleInfo>()!.IsChecked = () => true;
        }
        var model = new AccessibilityModel(new NoFocus());
        model.Update(scene, CanvasMapping.ForWindow(540, 960));
        // The window's drawing area starts at (100, 50) on the screen.
        return (scene, model, new UiaTree(() => model.Current) { Origin = (100, 50) });
    }

    public static TheoryData<bool, string?, int, string, string?, string?, string?, string?> Steps => new()
    {
        // dialog shown, node (null: the root), its control type, name, then where each step leads:
        // parent, first child, next sibling, previous sibling (null: nowhere, "root": the window).
        { false, null, 0, "", null, "Panel/Title", null, null },
        { false, "Panel/Title", UiaIds.Text, "Dragon Realms", "root", null, "Panel/Skins", null },
        { false, "Panel/Skins", UiaIds.Button, "Skins", "root", null, "Panel/About", "Panel/Title" },
        { false, "Panel/About", UiaIds.Button, "About", "root", null, "Panel/Bar", "Panel/Skins" },
        { false, "Panel/Bar", UiaIds.ProgressBar, "Progress", "root", null, "Panel/Toast", "Panel/About" },
        { false, "Panel/Toast", UiaIds.Text, "Saved", "root", null, "Panel/Model", "Panel/Bar" },
        { false, "Panel/Model", UiaIds.Slider, "Model", "root", null, null, "Panel/Toast" },
        { true, null, 0, "", null, "Consent", null, null },
        { true, "Consent", UiaIds.Window, "Your choices", "root", "Consent/Ask", null, null },
        { true, "Consent/Ask", UiaIds.Text, "Your choices", "Consent", null, "Consent/Switch", null },
        { true, "Consent/Switch", UiaIds.Button, "Ads", "Consent", null, "Consent/Close", "Consent/Ask" },
        { true, "Consent/Close", UiaIds.Button, "Close", "Consent", null, null, "Consent/Switch" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_node_has_its_type_and_name_and_steps_to_its_neighbours_in_reading_order(
        bool dialog, string? id, int type, string name, string? parent, string? first, string? next, string? previous)
    {
        var (_, _, tree) = Load(dialog);
        var node = id is null ? null : tree.Find(id) ?? throw new InvalidOperationException($"{id} is not in the model");
        if (node is not null)
        {
            Assert.Equal(type, UiaTree.ControlType(node));
            Assert.Equal(type, UiaTree.Property(node, UiaIds.ControlTypeProperty));
            Assert.Equal(name, UiaTree.Property(node, UiaIds.NameProperty));
            Assert.Equal(id, UiaTree.Property(node, UiaIds.AutomationIdProperty));
        }
        string? Step(int direction) => tree.Navigate(node, direction)?.Id;
        // A top node's parent is the window, which the bridge answers for itself.
        Assert.Equal(parent == "root" ? null : parent, Step(UiaIds.Parent));
        Assert.Equal(first, Step(UiaIds.FirstChild));
        Assert.Equal(next, Step(UiaIds.NextSibling));
        Assert.Equal(previous, Step(UiaIds.PreviousSibling));
        var children = id is null ? tree.Snapshot.Top : node!.Children;
        Assert.Equal(children.Count > 0 ? children[^1].Id : null, Step(UiaIds.LastChild));
    }

    [Fact]
    public void Bounds_are_screen_pixels_ids_last_the_run_and_a_point_finds_the_innermost_control()
    {
        var (scene, model, tree) = Load();
        var skins = tree.Find("Panel/Skins")!;
        // Window pixels (20, 442.5) at half the canvas, moved by the window's place.
        Assert.Equal(new UiaRect(120, 492.5, 200, 75), tree.ScreenBounds(skins));
        Assert.Equal("Panel/Skins", tree.At(150, 500)?.Id);
        Assert.Null(tree.At(99, 500));

        var ids = tree.Snapshot.All.Select(tree.RuntimeId).ToList();
        Assert.All(ids, id => Assert.Equal(UiaIds.AppendRuntimeId, id[0]));
        Assert.Equal(ids.Count, ids.Select(id => id[1]).Distinct().Count());
        var skinsId = tree.RuntimeId(skins);

        // The dialog opens: the screen's nodes are gone, steps from them lead nowhere; back, Skins keeps its id.
        scene.Find("Consent")!.SetActive(true);
        model.Update(scene, CanvasMapping.ForWindow(540, 960));
        Assert.Null(tree.Find("Panel/Skins"));
        Assert.Null(tree.Navigate(skins, UiaIds.NextSibling));
        // The dialog's title lies within the dialog: the title is what is under the point; beside it, the dialog.
        Assert.Equal("Consent/Ask", tree.At(300, 380)?.Id);
        Assert.Equal("Consent", tree.At(150, 340)?.Id);
        scene.Find("Consent")!.SetActive(false);
        model.Update(scene, CanvasMapping.ForWindow(540, 960));
        Assert.Equal(skinsId, tree.RuntimeId(tree.Find("Panel/Skins")!));
    }

    [Fact]
    public void Patterns_and_properties_follow_what_each_control_is()
    {
        var (_, _, screen) = Load();
        var (_, _, consent) = Load(dialog: true);
        var skins = screen.Find("Panel/Skins")!;
        var bar = screen.Find("Panel/Bar")!;
        var toast = screen.Find("Panel/Toast")!;
        var toggle = consent.Find("Consent/Switch")!;
        var dialog = consent.Find("Consent")!;

        Assert.True(UiaTree.Supports(skins, UiaIds.InvokePattern));
        Assert.False(UiaTree.Supports(skins, UiaIds.TogglePattern));
        Assert.True(UiaTree.Supports(toggle, UiaIds.TogglePattern));
        Assert.False(UiaTree.Supports(toggle, UiaIds.InvokePattern));
        Assert.True(UiaTree.Supports(bar, UiaIds.RangeValuePattern));
        Assert.False(UiaTree.Supports(toast, UiaIds.InvokePattern));

        Assert.Equal(true, UiaTree.Property(skins, UiaIds.IsKeyboardFocusableProperty));
        Assert.Equal(true, UiaTree.Property(skins, UiaIds.IsEnabledProperty));
        Assert.Equal(false, UiaTree.Property(screen.Find("Panel/Title")!, UiaIds.IsKeyboardFocusableProperty));
        Assert.Equal(1, UiaTree.Property(toggle, UiaIds.ToggleStateProperty));
        Assert.Null(UiaTree.Property(skins, UiaIds.ToggleStateProperty));
        Assert.Equal(25.0, (double)UiaTree.Property(bar, UiaIds.RangeValueValueProperty)!, 3);
        Assert.Equal(true, UiaTree.Property(bar, UiaIds.RangeValueIsReadOnlyProperty));
        Assert.Equal(UiaIds.Polite, UiaTree.Property(toast, UiaIds.LiveSettingProperty));
        Assert.Null(UiaTree.Property(skins, UiaIds.LiveSettingProperty));
        Assert.Equal(true, UiaTree.Property(dialog, UiaIds.IsDialogProperty));
        Assert.Null(UiaTree.Property(skins, UiaIds.IsDialogProperty));
        // What the model does not say is left to UI Automation's defaults.
        Assert.Null(UiaTree.Property(skins, UiaIds.HelpTextProperty));

        // A slider's value is the user's to set, within its range, a key's step at a time.
        var slider = screen.Find("Panel/Model")!;
        Assert.True(UiaTree.Supports(slider, UiaIds.RangeValuePattern));
        Assert.False(UiaTree.Supports(slider, UiaIds.InvokePattern));
        Assert.Equal(true, UiaTree.Property(slider, UiaIds.IsKeyboardFocusableProperty));
        Assert.Equal(new object?[] { 45.0, false, 0.0, 360.0, 15.0, "Turn it with the arrows" },
            new[] { UiaIds.RangeValueValueProperty, UiaIds.RangeValueIsReadOnlyProperty, UiaIds.RangeValueMinimumProperty,
                UiaIds.RangeValueMaximumProperty, UiaIds.RangeValueSmallChangeProperty, UiaIds.HelpTextProperty }.Select(p => UiaTree.Property(slider, p)));
    }
}
