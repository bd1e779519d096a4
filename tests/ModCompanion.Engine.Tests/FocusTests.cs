using System.Numerics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Input;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

public class FocusTests
{
    // A panel as the app's screens are built: a back button at the top left, a title, a grid of two by two
    // cards, a row of two buttons, and a dialog (hidden) with its backdrop over everything.
    private const string Screen = """
        objects:
          - name: Controller
            components: [{type: Holder, fields: {Label: Panel/Title, Panel: Panel}}]
          - name: Panel
            rect: {stretch: true}
            children:
              - name: Back
                rect: {x: 110, y: -250, w: 180, h: 110, anchor: [0, 1]}
                image: {color: "#2D0238"}
                button: [{target: Controller, component: Holder, handler: Go, arg: Panel/Back}]
                children: [{name: Label, rect: {stretch: true}, text: "‹ Back"}]
              - {name: Title, rect: {x: 0, y: 700, w: 900, h: 120}, text: "Skins"}
              - {name: A, rect: {x: -250, y: 300, w: 400, h: 300}, image: {picture: a.png}, accessible: "Skin one", button: [{target: Controller, component: Holder, handler: Go, arg: Panel/A}]}
              - {name: B, rect: {x: 250, y: 290, w: 400, h: 300}, image: {picture: a.png}, button: [{target: Controller, component: Holder, handler: Go, arg: Panel/B}], children: [{name: Caption, rect: {stretch: true}, text: "Skin two"}]}
              - {name: C, rect: {x: -250, y: -50, w: 400, h: 300}, image: {picture: a.png}, button: [{target: Controller, component: Holder, handler: Go, arg: Panel/C}]}
              - {name: D, rect: {x: 250, y: -50, w: 400, h: 300}, image: {picture: a.png}, button: [{target: Controller, component: Holder, handler: Go, arg: Panel/D}]}
              - {name: Save, rect: {x: -250, y: -500, w: 400, h: 150}, image: {color: "#2D0238"}, button: [{target: Controller, component: Holder, handler: Press}]}
              - {name: Hidden, active: false, rect: {x: 250, y: -500, w: 400, h: 150}, button: [{target: Controller, component: Holder, handler: Press}]}
              - {name: Off, rect: {x: 250, y: -500, w: 400, h: 150}, image: {color: "#2D0238"}, button: [{target: Controller, component: Holder, handler: Press}]}
          - name: Grey
            active: false
            rect: {stretch: true}
            image: {color: "#000000B0"}
          - name: Dialog
            active: false
            rect: {x: 0, y: 0, w: 900, h: 800}
            image: {color: "#F7F2F9"}
            dialog: {escape: Close}
            children:
              - {name: Star, rect: {x: -200, y: 0, w: 150, h: 150}, image: {color: "#F7F2F9"}, button: [{target: Controller, component: Holder, handler: Go, arg: Dialog/Star}]}
              - {name: Filled, active: false, rect: {x: -200, y: 0, w: 150, h: 150}, image: {color: "#F7F2F9"}, button: [{target: Controller, component: Holder, handler: Go, arg: Dialog/Filled}]}
              - {name: Close, rect: {x: 380, y: 330, w: 120, h: 120}, image: {color: "#F7F2F9"}, button: [{target: Controller, component: Holder, handler: Go, arg: Dialog/Close}]}
        """;

    private sealed class Screenful
    {
        public Screenful(bool rightToLeft = false, string layout = Screen)
        {
            Loop = new FrameLoop(Clock, new Log());
            StringTables? tables = null;
            if (rightToLeft)
            {
                // A right-to-left language's table mirrors the scene; the layout stays as written.
                var dir = Directory.CreateTempSubdirectory("focus").FullName;
                File.WriteAllText(Path.Combine(dir, "ar.yaml"), "direction: right-to-left\ntexts:\n  title: Skins\n");
                tables = StringTables.Load(dir, new[] { "ar" });
            }
            Scene = new LayoutLoader(new ComponentRegistry().Register<Holder>().Register<Knob>(), tables).Parse(layout, "screen.yaml", Loop);
            Assert.Equal(rightToLeft, Scene.RightToLeft);
            Loop.Scenes.Show(Scene);
            Scene.Find("Panel/Off")!.Button!.Interactable = false;
            Holder = Scene.Find("Controller")!.GetComponent<Holder>()!;
            Frame();
        }

        public ManualClock Clock { get; } = new();
        public FrameLoop Loop { get; }
        public Scene Scene { get; }
        public Holder Holder { get; }

        public string? Focused => Loop.Input.Focus.Focused?.Object.Path;

        public void Frame()
        {
            Clock.Advance(TimeSpan.FromMilliseconds(10));
            Loop.RunFrame();
        }

        public void Key(NavigationKey key, bool down = true)
        {
            Loop.Input.Key(key, down);
            Frame();
        }

        public string Walk(NavigationKey key, int times)
        {
            var seen = new List<string>();
            for (var i = 0; i < times; i++)
            {
                Key(key);
                seen.Add(Focused?.Split('/')[^1] ?? "-");
            }
            return string.Join(" ", seen);
        }

        public void OpenDialog()
        {
            Scene.Find("Grey")!.SetActive(true);
            Scene.Find("Dialog")!.SetActive(true);
            Frame();
        }
    }

    [Fact]
    public void Tab_walks_the_reachable_buttons_in_reading_order_and_wraps_both_ways()
    {
        var s = new Screenful();
        // Rows from the top, each from the left; B sits 10 units lower than A yet in A's row; hidden and
        // disabled buttons are left out.
        Assert.Equal("Back A B C D Save Back", s.Walk(NavigationKey.Next, 7));
        Assert.Equal("Save D C B A Back Save", s.Walk(NavigationKey.Previous, 7));
        Assert.NotNull(s.Loop.Input.Focus.Ring);
    }

    [Fact]
    public void A_screen_in_two_columns_on_a_wide_window_reads_as_in_one()
    {
        var s = new Screenful();
        // The lower row moves up beside the upper one when the window is wide.
        foreach (var (name, x) in new[] { ("C", 750f), ("D", 1250f) })
        {
            var o = s.Scene.Find("Panel/" + name)!;
            o.WideRect = o.Rect with { Position = new Vector2(x, 300) };
        }
        s.Loop.Canvas = CanvasMapping.CanvasFor(1280, 720);
        s.Frame();
        Assert.Equal("Back A B C D Save", s.Walk(NavigationKey.Next, 6));
        s.Walk(NavigationKey.Next, 3); // B
        Assert.Equal("C", s.Walk(NavigationKey.Right, 1)); // the arrows follow the screen
    }

    [Theory]
    [InlineData(false, "Right Down Left Up", "B D C A")]
    [InlineData(true, "Right Down Left Up", "B D C A")]
    public void The_arrows_move_within_the_grid_as_it_shows_on_screen(bool rightToLeft, string keys, string expected)
    {
        var s = new Screenful(rightToLeft);
        while (s.Focused?.EndsWith("/A") != true) s.Key(NavigationKey.Next);
        var seen = new List<string>();
        foreach (var k in keys.Split(' '))
        {
            var key = Enum.Parse<NavigationKey>(k);
            // On a mirrored screen the window's right is the layout's left.
            if (rightToLeft && key is NavigationKey.Left or NavigationKey.Right) key = key == NavigationKey.Left ? NavigationKey.Right : NavigationKey.Left;
            s.Key(key);
            seen.Add(s.Focused!.Split('/')[^1]);
        }
        Assert.Equal(expected, string.Join(" ", seen));
        s.Key(NavigationKey.Up); // nothing further up in line but Back, above the grid
        Assert.EndsWith("/Back", s.Focused);
    }

    [Fact]
    public void Enter_shows_the_press_while_down_and_acts_on_release_only()
    {
        var s = new Screenful();
        s.Walk(NavigationKey.Next, 2); // A
        var a = s.Scene.Find("Panel/A")!.Button!;
        s.Key(NavigationKey.Activate);
        Assert.True(a.IsPressed);
        Assert.Null(s.Holder.LastTarget);
        s.Key(NavigationKey.Activate, down: false);
        Assert.False(a.IsPressed);
        Assert.Equal("A", s.Holder.LastTarget!.Name);
        Assert.Equal(a, s.Loop.Input.LastClicked);

        // A release with no press before it acts on nothing.
        s.Holder.LastTarget = null;
        s.Key(NavigationKey.Activate, down: false);
        Assert.Null(s.Holder.LastTarget);
    }

    [Fact]
    public void A_dialog_keeps_focus_inside_and_Escape_closes_it_only_then_goes_back()
    {
        var s = new Screenful();
        s.Walk(NavigationKey.Next, 3); // B, under where the dialog opens
        s.OpenDialog();
        // Focus was on what the dialog covers: the ring moves into the dialog.
        Assert.Equal("Dialog/Close", s.Focused);
        Assert.Equal("Star Close Star", s.Walk(NavigationKey.Next, 3));
        Assert.Equal("Star", s.Walk(NavigationKey.Down, 1)); // the panel's buttons below the star are not reached
        Assert.DoesNotContain(s.Loop.Input.Focus.Reachable(s.Scene.Root), b => !b.Object.Path.StartsWith("Dialog/"));

        // A button swapped for another at its spot (an empty star for a filled one) hands the focus over to it.
        Assert.Equal("Dialog/Star", s.Focused);
        s.Scene.Find("Dialog/Star")!.SetActive(false);
        s.Scene.Find("Dialog/Filled")!.SetActive(true);
        s.Frame();
        Assert.Equal("Dialog/Filled", s.Focused);

        s.Key(NavigationKey.Escape);
        Assert.Equal("Close", s.Holder.LastTarget!.Name); // the dialog's own close button
        Assert.False(s.Loop.Input.BackKeyDown); // and not the back key as well

        s.Scene.Find("Grey")!.SetActive(false);
        s.Scene.Find("Dialog")!.SetActive(false);
        s.Frame();
        s.Loop.Input.Key(NavigationKey.Escape);
        s.Loop.RunFrame();
        Assert.True(s.Loop.Input.BackKeyDown); // with no dialog open, Escape is the back key
        s.Loop.Input.BlockBackKey = true;
        s.Loop.Input.Key(NavigationKey.Escape);
        s.Loop.RunFrame();
        Assert.False(s.Loop.Input.BackKeyDown);
    }

    [Fact]
    public void Focus_goes_back_to_the_control_that_opened_what_closes_and_waits_for_a_dialog_with_nothing_to_press_yet()
    {
        var s = new Screenful();
        s.Walk(NavigationKey.Next, 3); // B
        // A dialog whose only button shows later (an ad's close after its countdown): nothing has focus meanwhile.
        s.Scene.Find("Dialog/Star")!.SetActive(false);
        s.Scene.Find("Dialog/Close")!.SetActive(false);
        s.OpenDialog();
        Assert.Null(s.Focused);
        s.Frame();
        Assert.Null(s.Focused);
        s.Scene.Find("Dialog/Close")!.SetActive(true);
        s.Frame();
        Assert.Equal("Dialog/Close", s.Focused);
        Assert.True(s.Loop.Input.Focus.RingVisible);
        // Closed, it hands the focus back to the control it was opened from, not to the screen's first.
        s.Scene.Find("Grey")!.SetActive(false);
        s.Scene.Find("Dialog")!.SetActive(false);
        s.Frame();
        Assert.Equal("Panel/B", s.Focused);
    }

    [Fact]
    public void A_click_moves_focus_quietly_and_hover_follows_the_pointer()
    {
        var s = new Screenful();
        var c = s.Scene.Find("Panel/C")!;
        s.Loop.Input.PointerMove(c.WorldRect.Center, Vector2.Zero);
        s.Frame();
        Assert.True(c.Button!.IsHovered);
        Assert.Equal(PointerShape.Hand, s.Loop.Input.Shape);

        s.Loop.Input.PointerDown(c.WorldRect.Center);
        s.Loop.Input.PointerUp(c.WorldRect.Center);
        s.Frame();
        Assert.Equal("Panel/C", s.Focused);
        Assert.Null(s.Loop.Input.Focus.Ring); // no ring for a click
        Assert.Equal("D", s.Walk(NavigationKey.Next, 1)); // Tab goes on from the clicked button

        s.Loop.Input.PointerMove(s.Scene.Find("Panel/Title")!.WorldRect.Center, Vector2.Zero);
        s.Frame();
        Assert.False(c.Button.IsHovered);
        Assert.Equal(PointerShape.Arrow, s.Loop.Input.Shape);
        s.Loop.Input.PointerMove(c.WorldRect.Center, Vector2.Zero);
        s.Loop.Input.PointerLeave();
        s.Frame();
        Assert.Null(s.Loop.Input.Hovered);
    }

    /// <summary>A control the arrows turn: it takes Left, Right and Home, and counts them.</summary>
    public sealed class Knob : Component, IKeyHandler
    {
        public List<NavigationKey> Taken { get; } = new();

        protected override void OnActivate()
        {
            if (Object.GetComponent<KeyControl>() is null) Object.AddComponent(new KeyControl());
        }

        public bool OnKey(NavigationKey key)
        {
            if (key is not (NavigationKey.Left or NavigationKey.Right or NavigationKey.Home)) return false;
            Taken.Add(key);
            return true;
        }
    }

    // A knob between the grid and the Save row: it catches presses as a drag target.
    private static readonly string WithKnob = Screen.Replace(
        "      - {name: Save,",
        "      - {name: Knob, rect: {x: 0, y: -280, w: 300, h: 120}, drag: true, components: [{type: Knob}]}\n      - {name: Save,");

    [Fact]
    public void A_key_control_takes_its_place_in_the_focus_order_and_the_keys_it_works_by()
    {
        var s = new Screenful(layout: WithKnob);
        var knob = s.Scene.Find("Panel/Knob")!.GetComponent<Knob>()!;
        Assert.Equal("Back A B C D Knob Save", s.Walk(NavigationKey.Next, 7));
        Assert.Equal("Knob", s.Walk(NavigationKey.Previous, 1));

        // Its keys work it and keep the focus on it; Enter, the other arrows and Tab do what they always do.
        Assert.Equal("Knob Knob Knob", s.Walk(NavigationKey.Right, 1) + " " + s.Walk(NavigationKey.Left, 1) + " " + s.Walk(NavigationKey.Home, 1));
        Assert.Equal(new[] { NavigationKey.Right, NavigationKey.Left, NavigationKey.Home }, knob.Taken);
        s.Key(NavigationKey.Activate);
        s.Key(NavigationKey.Activate, down: false);
        Assert.Null(s.Loop.Input.LastClicked);
        Assert.Equal("Save", s.Walk(NavigationKey.Down, 1));
        Assert.Equal("Knob", s.Walk(NavigationKey.Previous, 1));
        Assert.Equal("Save", s.Walk(NavigationKey.Next, 1));
        // Home with a button focused does nothing.
        Assert.Equal("Save", s.Walk(NavigationKey.Home, 1));
        Assert.Equal(3, knob.Taken.Count);

        // A press on it (the start of a drag) gives it the focus quietly; its keys then work it, and the ring shows.
        var at = s.Scene.Find("Panel/Knob")!.WorldRect.Center;
        s.Loop.Input.PointerDown(at);
        s.Loop.Input.PointerUp(at);
        s.Frame();
        Assert.Equal(("Panel/Knob", false), (s.Focused, s.Loop.Input.Focus.RingVisible));
        s.Key(NavigationKey.Right);
        Assert.Equal(4, knob.Taken.Count);
        Assert.True(s.Loop.Input.Focus.RingVisible);

        // Under a dialog it is out of reach, and its keys go nowhere near it.
        s.OpenDialog();
        Assert.StartsWith("Dialog/", s.Focused);
        s.Key(NavigationKey.Right);
        Assert.Equal(4, knob.Taken.Count);
    }

    [Fact]
    public void Each_control_is_named_by_its_label_or_the_layout()
    {
        var s = new Screenful();
        var names = s.Loop.Input.Focus.Reachable(s.Scene.Root).Select(ControlName.Of).ToArray();
        Assert.Equal(new[] { "‹ Back", "Skin one", "Skin two", "C", "D", "Save" }, names);
    }

    [Fact]
    public void A_dialog_escape_that_names_no_button_is_a_layout_error()
    {
        var yaml = Screen.Replace("dialog: {escape: Close}", "dialog: {escape: Nowhere}");
        var ex = Assert.Throws<LayoutException>(() => new LayoutLoader(new ComponentRegistry().Register<Holder>()).Parse(yaml, "screen.yaml", new FrameLoop(new ManualClock(), new Log())));
        Assert.Contains(ex.Errors, e => e.Message.Contains("escape 'Nowhere'") && e.ObjectPath == "Dialog");
    }
}
