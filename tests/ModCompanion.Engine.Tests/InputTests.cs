/*
 * Tests the way from pointer and key events to buttons, drags and the back key, and the geometry
 * that decides what lies under a point. Events are handed to the loop's Input and take effect when
 * a frame runs, so tests queue them, run a frame and then read the counters of a Holder or
 * Dragger. The later tests check CanvasMapping, which turns window pixels into layout points and
 * back, together with placements and HitTest. Layout y grows upwards while pixel y grows
 * downwards, and the canvas size must be set on the loop before world rectangles are read.
 */
using System.Numerics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

public class InputTests
{
    public sealed class Dragger : Component, IDragHandler
    {
        public List<string> Seen = new();
        public void OnBeginDrag() => Seen.Add("begin");
        public void OnDrag(float deltaX, float deltaY) => Seen.Add($"{deltaX},{deltaY}");
        public void OnEndDrag() => Seen.Add("end");
    }

    /// <summary>
    /// Builds a 200 x 100 button whose single binding calls Press on the Holder returned, so
    /// Presses counts its clicks. Objects added later under the same parent lie on top, which the
    /// overlap tests rely on.
    /// </summary>
    private static (Rig, Holder) ButtonAt(Rig rig, string name, Vector2 pos, SceneObject? parent = null)
    {
        var o = rig.Add(name, parent);
        o.Rect = RectPlacement.Default with { Position = pos, Size = new Vector2(200, 100) };
        o.AddComponent(new Image());
        var holder = o.AddComponent(new Holder());
        var b = o.AddComponent(new Button());
        b.AddBinding(new ButtonBinding(holder, typeof(Holder).GetMethod(nameof(Holder.Press))!, null, false));
        return (rig, holder);
    }

    // Two buttons side by side; "L" and "R" are their centres, "N" a point on neither.
    private static readonly Vector2 L = RectPlacement.Canvas.Center + new Vector2(-150, 0);
    /// <summary>
    /// With buttons 200 wide and centres 300 apart, a gap of 100 lies between them, so no point
    /// belongs to both. N is 600 above the centre, far beyond the half height of 50.
    /// </summary>
    private static readonly Vector2 R = RectPlacement.Canvas.Center + new Vector2(150, 0);
    private static readonly Vector2 N = RectPlacement.Canvas.Center + new Vector2(0, 600);

    private static (Rig Rig, Holder Left, Holder Right) TwoButtons()
    {
        var rig = new Rig();
        var (_, left) = ButtonAt(rig, "left", new Vector2(-150, 0));
        var (_, right) = ButtonAt(rig, "right", new Vector2(150, 0));
        return (rig, left, right);
    }

    /// <summary>Plays a script of pointer events: "dL" down at L, "mN" move to N, "uR" up at R, "|" one frame.</summary>
    private static void Play(Rig rig, string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|")
            {
                rig.Frame();
                continue;
            }
            // Letters are not checked: an unknown place reads as N and an unknown action as a
            // release, so a typing slip in a script changes the case without an error.
            var at = step[1] switch { 'L' => L, 'R' => R, _ => N };
            switch (step[0])
            {
                case 'd': rig.Loop.Input.PointerDown(at); break;
                case 'm': rig.Loop.Input.PointerMove(at, Vector2.Zero); break;
                default: rig.Loop.Input.PointerUp(at); break;
            }
        }
        // A closing frame runs even when the script ends in a bar, so the last events are
        // processed before the caller looks; "dL |" therefore runs two frames.
        rig.Frame();
    }

    [Theory]
    [InlineData("dL uL", 1, 0)] // press and release within one frame
    [InlineData("dL uL dL uL dL uL", 3, 0)] // three quick clicks in one frame all count
    [InlineData("dL | | uL", 1, 0)] // held over frames, acts on the release
    [InlineData("dL |", 0, 0)] // held: nothing yet
    [InlineData("dL | mN | uN", 0, 0)] // slid off, released elsewhere
    [InlineData("dL | mN | mL | uL", 1, 0)] // slid off and back on before the release
    [InlineData("dL | mR | uR", 0, 0)] // released over another button: neither acts
    [InlineData("dN | mL | uL", 0, 0)] // went down elsewhere and slid on
    [InlineData("uL", 0, 0)] // a release with no press
    [InlineData("dL dR uR", 0, 1)] // a second press without a release replaces the first
    public void A_button_acts_on_a_release_over_the_button_it_went_down_on(string script, int left, int right)
    {
        var (rig, l, r) = TwoButtons();
        Play(rig, script);
        // Compares both counters together, so a click that reaches the wrong button fails even
        // though the total is right.
        Assert.Equal((left, right), (l.Presses, r.Presses));
    }

    [Fact]
    public void The_pressed_look_shows_while_held_over_the_button()
    {
        var (rig, _, _) = TwoButtons();
        var button = rig.Scene.Find("left")!.Button!;
        var seen = new List<bool>();
        foreach (var part in new[] { "dL", "mN", "mL", "uL" })
        {
            // Clears the draw demand before each part, so that a change of look has to raise it
            // anew, also when the pointer only slides off or back on.
            rig.Loop.MarkDrawn();
            Play(rig, part);
            seen.Add(button.IsPressed);
            Assert.True(rig.Loop.NeedsDraw, $"the look changed on {part}: the window must draw it");
        }
        Assert.Equal(new[] { true, false, true, false }, seen);
        Assert.Null(rig.Loop.Input.Held);

        // A second press with no release between (a lost event) moves the look to the new button.
        Play(rig, "dL dR");
        Assert.Equal((false, true), (button.IsPressed, rig.Scene.Find("right")!.Button!.IsPressed));
    }

    [Fact]
    public void A_held_button_that_goes_away_or_is_covered_before_the_release_does_not_act()
    {
        var (rig, l, _) = TwoButtons();
        var left = rig.Scene.Find("left")!;

        // Play ends with a frame, so the button is already held when it is switched off. Switching
        // it off must drop the pressed look at once, without another frame.
        Play(rig, "dL");
        left.SetActive(false);
        Assert.False(left.Button!.IsPressed);
        left.SetActive(true);
        Assert.False(left.Button!.IsPressed); // no pressed look when it comes back
        // Ends the hold away from the button, so that the next press starts from a released
        // pointer.
        Play(rig, "mN | uN");
        Assert.Equal(0, l.Presses);

        Play(rig, "dL");
        // The press was accepted while the button was usable; it is the state at the release that
        // stops the click.
        left.Button.Interactable = false;
        Play(rig, "uL");
        Assert.Equal(0, l.Presses);
        left.Button.Interactable = true;

        Play(rig, "dL");
        var cover = rig.Add("dialog"); // opens on top while the pointer is held
        cover.Rect = RectPlacement.Fill;
        cover.AddComponent(new Image());
        Play(rig, "uL");
        Assert.Equal(0, l.Presses);
        // The three releases were off the button, on a disabled button and on a cover, and none of
        // them counts as a click.
        Assert.Null(rig.Loop.Input.LastClicked);
    }

    [Fact]
    public void A_binding_that_fails_is_logged_and_the_rest_still_run()
    {
        var rig = new Rig();
        var (_, h) = ButtonAt(rig, "b", Vector2.Zero);
        var button = rig.Scene.Find("b")!.Button!;
        button.AddBinding(new ButtonBinding(() => throw new InvalidOperationException("boom"), "Broken"));
        button.AddBinding(new ButtonBinding(() => h.Press(), "Again"));
        button.Click();
        // Three bindings run in the order they were added: the one from ButtonAt presses, Broken
        // throws, and Again presses, which makes two. Click is called directly, so no pointer or
        // frame is involved.
        Assert.Equal(2, h.Presses);
        Assert.Contains("button 'b': Broken failed: InvalidOperationException: boom", rig.Sink.Messages);
    }

    [Fact]
    public void A_click_goes_to_the_topmost_active_button_and_a_label_passes_it_to_its_button()
    {
        var rig = new Rig();
        var (_, below) = ButtonAt(rig, "below", Vector2.Zero);
        var (_, above) = ButtonAt(rig, "above", Vector2.Zero);
        // The caption is a child of the upper button and has no button itself, so a press that
        // hits it has to be handed up to its parent.
        var label = rig.Add("caption", rig.Scene.Find("above"));
        label.AddComponent(new TextLabel { Text = "Go" });
        var centre = RectPlacement.Canvas.Center;
        void Click(Vector2 at)
        {
            rig.Loop.Input.PointerDown(at);
            rig.Loop.Input.PointerUp(at);
            rig.Frame();
        }

        Click(centre);
        Assert.Equal((0, 1), (below.Presses, above.Presses));
        Assert.Same(rig.Scene.Find("above")!.Button, rig.Loop.Input.LastClicked);

        // Hiding the parent hides its caption too, so the same point now reaches the lower button.
        rig.Scene.Find("above")!.SetActive(false);
        Click(centre);
        Assert.Equal((1, 1), (below.Presses, above.Presses));

        Click(centre + new Vector2(500, 0)); // nothing there
        Assert.Equal((1, 1), (below.Presses, above.Presses));
        // A click on empty space clears LastClicked; it does not keep the button from the click
        // before.
        Assert.Null(rig.Loop.Input.LastClicked);
    }

    [Fact]
    public void An_image_on_top_catches_a_press_so_the_button_below_gets_none()
    {
        var rig = new Rig();
        var (_, h) = ButtonAt(rig, "b", Vector2.Zero);
        var cover = rig.Add("cover");
        cover.Rect = RectPlacement.Fill;
        cover.AddComponent(new Image());
        var c = RectPlacement.Canvas.Center;
        rig.Loop.Input.PointerDown(c);
        rig.Loop.Input.PointerUp(c);
        rig.Frame();
        Assert.Equal(0, h.Presses);
        // With RaycastTarget off the image still fills the screen but no longer catches the
        // pointer, so the same press falls through to the button.
        cover.Image!.RaycastTarget = false;
        rig.Loop.Input.PointerDown(c);
        rig.Loop.Input.PointerUp(c);
        rig.Frame();
        Assert.Equal(1, h.Presses);
    }

    [Fact]
    public void Drags_go_to_the_drag_target_under_the_press_with_pixel_movement()
    {
        var rig = new Rig();
        var o = rig.Add("strip");
        o.Rect = RectPlacement.Fill;
        o.AddComponent(new DragTarget());
        var d = o.AddComponent(new Dragger());
        var c = RectPlacement.Canvas.Center;
        rig.Loop.Input.PointerMove(c, new Vector2(9, 9)); // not pressed: no drag
        rig.Loop.Input.PointerDown(c);
        // The point and the movement differ on purpose: the point shifts by 30 while the movement
        // says 60. The handler reports -60, so it is given the movement argument and not a
        // difference between points. All events fall in one frame and keep their order.
        rig.Loop.Input.PointerMove(c + new Vector2(-30, 0), new Vector2(-60, 0));
        rig.Loop.Input.PointerMove(c + new Vector2(-40, 5), new Vector2(-20, 10));
        rig.Loop.Input.PointerUp(c);
        rig.Frame();
        Assert.Equal(new[] { "begin", "-60,0", "-20,10", "end" }, d.Seen);
    }

    [Fact]
    public void The_back_key_reads_down_only_during_the_frame_it_went_down_and_not_while_blocked()
    {
        var rig = new Rig();
        var seen = new List<bool>();
        // Records the key state once a frame, from inside the frame, since the key reads down only
        // there.
        rig.Add("o").AddComponent(new Recorder { OnFrameAction = () => seen.Add(rig.Loop.Input.BackKeyDown) });
        rig.Frame();
        rig.Loop.Input.BackKey();
        rig.Frame(2);
        rig.Loop.Input.BackKey(); // twice within one frame is still down
        rig.Loop.Input.BackKey();
        rig.Frame();
        rig.Loop.Input.BlockBackKey = true; // a modal covers the screen
        rig.Loop.Input.BackKey();
        rig.Frame();
        rig.Loop.Input.BlockBackKey = false;
        rig.Frame();
        // Frame by frame: no key, the key, the second frame of the pair, two presses in one frame,
        // a blocked press, and the frame after unblocking. The last false shows that a blocked
        // press is dropped and not kept for later.
        Assert.Equal(new[] { false, true, false, true, false, false }, seen);
    }

    [Theory]
    [InlineData(540, 960, 1080, 1920, 0.5f)] // the reference aspect
    [InlineData(1000, 960, 2000, 1920, 0.5f)] // wider: the canvas widens
    [InlineData(1280, 720, 3413.333f, 1920, 0.375f)]
    [InlineData(480, 800, 1152, 1920, 0.4166667f)]
    [InlineData(480, 1200, 1080, 2700, 0.4444444f)] // narrower than the reference: it grows in height
    [InlineData(3840, 2160, 3413.333f, 1920, 1.125f)]
    public void The_canvas_takes_the_window_aspect_with_no_bars_and_points_round_trip(int w, int h, float cw, float ch, float scale)
    {
        // The cases fit a scale of min(w / 1080, h / 1920), with the canvas being the window
        // divided by that scale. For 480 x 1200 this is min(0.444, 0.625) = 0.444, so the canvas
        // stays 1080 wide and grows to 2700 high.
        var m = CanvasMapping.ForWindow(w, h);
        Assert.Equal(cw, m.Canvas.X, 2);
        Assert.Equal(ch, m.Canvas.Y, 2);
        Assert.Equal(scale, m.Scale, 4);
        Assert.Equal((0f, 0f), (m.OffsetX, m.OffsetY));
        // The window's top left pixel is the layout's top left, where y equals the canvas height.
        Assert.Equal(new Vector2(0, ch), m.ToLayout(0, 0));
        var corner = m.ToLayout(w, h);
        Assert.Equal(cw, corner.X, 1);
        Assert.Equal(0, corner.Y, 1);
        // A rectangle's y is its lower edge in layout space, so a strip 100 high starts at ch -
        // 100 and lands at pixel y 0.
        var px = m.ToPixels(new RectF(0, ch - 100, cw, 100)); // a strip along the top spans the window
        Assert.Equal(w, px.Width, 1);
        Assert.Equal((0f, 0f), (px.X, px.Y));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void A_mirrored_mapping_draws_the_layout_from_the_right_and_presses_still_reach_what_is_drawn(int w, int h)
    {
        var rig = new Rig();
        // A back button at the layout's top left, a strip across the top, a card at the centre.
        var back = rig.Add("Back");
        back.Rect = RectPlacement.Default with { Anchor = new Vector2(0, 1), Position = new Vector2(110, -250), Size = new Vector2(180, 110) };
        back.AddComponent(new Button());
        var strip = rig.Add("Strip");
        strip.Rect = RectPlacement.Default with { Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), Size = new Vector2(0, 170), StretchWidth = true };
        var m = CanvasMapping.ForWindow(w, h, mirrored: true);
        // Anchors and stretching resolve against this canvas. With the default width of 1080, the
        // strip would not span a canvas that is 3413 wide.
        rig.Loop.Canvas = m.Canvas;
        var px = m.ToPixels(back.WorldRect);
        // In the layout the button reaches from 110 - 90 = 20 to 200 from the left, and its top is
        // 250 - 55 = 195 below the upper edge. Mirrored, its far edge becomes the left one: in a
        // 540 x 960 window at scale 0.5 that is 540 - 100 = 440.
        Assert.Equal(w - 200 * m.Scale, px.X, 2); // at the window's top right, as far in as the layout says
        Assert.Equal(195 * m.Scale, px.Y, 2);
        // Takes a point from what is drawn and maps it back; the mapping undoes the mirroring, so
        // the hit test itself works in plain layout space.
        var centre = m.ToLayout(px.X + px.Width / 2, px.Y + px.Height / 2);
        Assert.Same(back, HitTest.Topmost(rig.Scene.Root, centre));
        var band = m.ToPixels(strip.WorldRect);
        Assert.Equal((0f, (float)w), (band.X, band.Width));
        Assert.Equal(new Vector2(300, 20), m.ToLayout(m.ToPixels(new Vector2(300, 20)).X, m.ToPixels(new Vector2(300, 20)).Y));
        // Both signs flip, x for the mirroring and y because the layout counts upwards. The size
        // stays in pixels and is not divided by the scale.
        Assert.Equal(new Vector2(-4, -3), m.MoveToLayout(4, 3)); // a drag to the right moves towards the layout's left
        Assert.Equal((TextAlign.Right, TextAlign.Center, TextAlign.Left), (m.OnScreen(TextAlign.Left), m.OnScreen(TextAlign.Center), m.OnScreen(TextAlign.Right)));
        Assert.Equal(TextAlign.Left, CanvasMapping.ForWindow(1000, 960).OnScreen(TextAlign.Left));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(480, 800)]
    [InlineData(3840, 2160)]
    public void A_covering_picture_keeps_its_shape_and_covers_the_window_at_any_size(int w, int h)
    {
        var rig = new Rig();
        var art = rig.Add("Art");
        art.Rect = RectPlacement.Covering(9f / 16);
        var m = CanvasMapping.ForWindow(w, h);
        rig.Loop.Canvas = m.Canvas;
        var px = m.ToPixels(art.WorldRect);
        Assert.InRange(px.Width / px.Height, 9f / 16 - 1e-4f, 9f / 16 + 1e-4f);
        // The margin of 0.01 pixel allows for float rounding where an edge lies exactly on the
        // window's.
        Assert.True(px.X <= 0.01f && px.Y <= 0.01f && px.Right >= w - 0.01f && px.Y + px.Height >= h - 0.01f, $"{px} covers {w} x {h}");
        // Cropped evenly, and no more than it must: one pair of edges lies on the window's.
        Assert.Equal(w / 2f, px.X + px.Width / 2, 1);
        Assert.Equal(h / 2f, px.Y + px.Height / 2, 1);
        // In a 1280 x 720 window the width fits and the height becomes 1280 x 16 / 9 = 2275.6, so
        // about 778 pixels are cut at the top and at the bottom. A picture larger than needed
        // would match neither side.
        Assert.True(MathF.Abs(px.Width - w) < 0.5f || MathF.Abs(px.Height - h) < 0.5f);
    }

    [Fact]
    public void An_object_takes_its_wide_placement_while_the_canvas_has_room_for_two_columns()
    {
        var rig = new Rig();
        var card = rig.Add("Card");
        card.Rect = RectPlacement.Default with { Position = new Vector2(0, 300), Size = new Vector2(800, 300) };
        // Copies the normal placement and changes only the position, so size and anchor are the
        // same in both.
        card.WideRect = card.Rect with { Position = new Vector2(-560, 0) };
        card.AddComponent(new Button());
        Assert.Equal(new Vector2(540, 1260), card.WorldRect.Center);
        // Clears the draw demand, so the check below shows that the new canvas size alone asks for
        // a draw.
        rig.Loop.MarkDrawn();
        rig.Loop.Canvas = CanvasMapping.CanvasFor(1280, 720);
        Assert.True(rig.Loop.NeedsDraw);
        var centre = card.WorldRect.Center;
        // The canvas is now 3413.33 wide, so the centre moves to 1706.67 - 560 = 1146.67. At 480 x
        // 800 it is only 1152 wide, and the normal placement returns with its centre at 576.
        Assert.Equal(rig.Loop.Canvas.X / 2 - 560, centre.X, 2);
        Assert.Equal(960, centre.Y, 2);
        Assert.Same(card, HitTest.Topmost(rig.Scene.Root, centre));
        rig.Loop.Canvas = CanvasMapping.CanvasFor(480, 800);
        Assert.Equal(new Vector2(576, 1260), card.WorldRect.Center);
    }

    [Fact]
    public void A_clipping_frame_hides_what_overflows_it_from_presses_too()
    {
        // A button at the top, and below it a frame that clips a picture tall enough to reach over the button.
        var loop = new FrameLoop(new ManualClock(), new Log());
        var scene = new LayoutLoader(new ComponentRegistry()).Parse("""
            objects:
              - {name: Top, rect: {x: 0, y: 700, w: 1080, h: 200}, image: {color: "#FFFFFF"}}
              - name: Frame
                rect: {x: 0, y: 0, w: 600, h: 600}
                clip: true
                children:
                  - {name: Picture, rect: {x: 0, y: 0, w: 600, h: 2000}, image: {color: "#FF0000"}}
            """, "clip.yaml", loop);
        loop.Scenes.Show(scene);
        var centre = RectPlacement.Canvas.Center;
        Assert.True(scene.Find("Frame")!.ClipsChildren);
        Assert.Equal("Frame/Picture", HitTest.Topmost(scene.Root, centre)?.Path);
        // Measured from the centre, the picture reaches from -1000 to 1000 and the frame from -300
        // to 300. At 700 the picture, which comes later, would cover Top if it were not clipped;
        // at -500 only its clipped part lies there, so nothing is hit.
        Assert.Equal("Top", HitTest.Topmost(scene.Root, centre + new Vector2(0, 700))?.Path);
        Assert.Null(HitTest.Topmost(scene.Root, centre + new Vector2(0, -500)));
    }
}
