using System.Numerics;
using ModCompanion.Engine.Core;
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

    private static (Rig, Holder) ButtonAt(Rig rig, string name, Vector2 pos, SceneObject? parent = null)
    {
        var o = rig.Add(name, parent);
        o.Rect = RectSpec.Default with { Position = pos, Size = new Vector2(200, 100) };
        o.AddComponent(new Image());
        var holder = o.AddComponent(new Holder());
        var b = o.AddComponent(new Button());
        b.AddBinding(new ButtonBinding(holder, typeof(Holder).GetMethod(nameof(Holder.Press))!, null, false));
        return (rig, holder);
    }

    [Fact]
    public void Every_press_counts_even_when_several_fall_within_one_frame()
    {
        var rig = new Rig();
        var (_, h) = ButtonAt(rig, "b", Vector2.Zero);
        var centre = RectSpec.Canvas.Center;
        for (var i = 0; i < 3; i++)
        {
            rig.Loop.Input.PointerDown(centre);
            rig.Loop.Input.PointerUp(centre);
        }
        rig.Frame();
        Assert.Equal(3, h.Presses);
    }

    [Fact]
    public void A_press_goes_to_the_topmost_active_button_and_a_label_passes_it_to_its_button()
    {
        var rig = new Rig();
        var (_, below) = ButtonAt(rig, "below", Vector2.Zero);
        var (_, above) = ButtonAt(rig, "above", Vector2.Zero);
        var label = rig.Add("caption", rig.Scene.Find("above"));
        label.AddComponent(new TextLabel { Text = "Go" });
        var centre = RectSpec.Canvas.Center;

        rig.Loop.Input.PointerDown(centre);
        rig.Frame();
        Assert.Equal((0, 1), (below.Presses, above.Presses));
        Assert.True(rig.Scene.Find("above")!.Button!.IsPressed);
        rig.Loop.Input.PointerUp(centre);
        rig.Frame();
        Assert.False(rig.Scene.Find("above")!.Button!.IsPressed);

        rig.Scene.Find("above")!.SetActive(false);
        rig.Loop.Input.PointerDown(centre);
        rig.Frame();
        Assert.Equal((1, 1), (below.Presses, above.Presses));

        rig.Loop.Input.PointerDown(centre + new Vector2(500, 0)); // nothing there
        rig.Frame();
        Assert.Equal((1, 1), (below.Presses, above.Presses));
    }

    [Fact]
    public void An_image_on_top_catches_a_press_so_the_button_below_gets_none()
    {
        var rig = new Rig();
        var (_, h) = ButtonAt(rig, "b", Vector2.Zero);
        var cover = rig.Add("cover");
        cover.Rect = RectSpec.Fill;
        cover.AddComponent(new Image());
        rig.Loop.Input.PointerDown(RectSpec.Canvas.Center);
        rig.Frame();
        Assert.Equal(0, h.Presses);
        cover.Image!.RaycastTarget = false;
        rig.Loop.Input.PointerDown(RectSpec.Canvas.Center);
        rig.Frame();
        Assert.Equal(1, h.Presses);
    }

    [Fact]
    public void Drags_go_to_the_drag_target_under_the_press_with_pixel_movement()
    {
        var rig = new Rig();
        var o = rig.Add("strip");
        o.Rect = RectSpec.Fill;
        o.AddComponent(new DragTarget());
        var d = o.AddComponent(new Dragger());
        var c = RectSpec.Canvas.Center;
        rig.Loop.Input.PointerMove(c, new Vector2(9, 9)); // not pressed: no drag
        rig.Loop.Input.PointerDown(c);
        rig.Loop.Input.PointerMove(c + new Vector2(-30, 0), new Vector2(-60, 0));
        rig.Loop.Input.PointerMove(c + new Vector2(-40, 5), new Vector2(-20, 10));
        rig.Loop.Input.PointerUp(c);
        rig.Frame();
        Assert.Equal(new[] { "begin", "-60,0", "-20,10", "end" }, d.Seen);
    }

    [Fact]
    public void The_back_key_reads_down_only_during_the_frame_it_went_down()
    {
        var rig = new Rig();
        var seen = new List<bool>();
        rig.Add("o").AddComponent(new Recorder { OnFrameAction = () => seen.Add(rig.Loop.Input.BackKeyDown) });
        rig.Frame();
        rig.Loop.Input.BackKey();
        rig.Frame(2);
        Assert.Equal(new[] { false, true, false }, seen);
    }

    [Fact]
    public void Canvas_mapping_letterboxes_and_round_trips()
    {
        var m = CanvasMapping.ForWindow(1000, 960); // wider than 9:16: bars left and right
        Assert.Equal(0.5f, m.Scale);
        Assert.Equal(230f, m.OffsetX);
        Assert.Equal(0f, m.OffsetY);
        Assert.Equal(new Vector2(0, 1920), m.ToLayout(230, 0));
        Assert.Equal(new Vector2(540, 960), m.ToLayout(500, 480));
        var px = m.ToPixels(new RectF(0, 1820, 1080, 100)); // a strip along the top
        Assert.Equal(new RectF(230, 0, 540, 50), px);
    }
}
