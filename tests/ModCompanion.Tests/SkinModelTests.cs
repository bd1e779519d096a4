using System.Numerics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Rendering;
using ModCompanion.Engine.Tests;
using ModCompanion.Engine.UI;
using ModCompanion.Gallery;
using ModCompanion.Tests.Scripted;

namespace ModCompanion.Tests;

public class SkinModelTests
{
    // The game's public 64 x 64 layout: for each part and layer, the faces top, bottom, right, front, left,
    // back (right and left being the character's own), each as x, y, width, height.
    [Theory]
    [InlineData(SkinPart.Head, false, false, "8 0 8 8", "16 0 8 8", "0 8 8 8", "8 8 8 8", "16 8 8 8", "24 8 8 8")]
    [InlineData(SkinPart.Head, true, false, "40 0 8 8", "48 0 8 8", "32 8 8 8", "40 8 8 8", "48 8 8 8", "56 8 8 8")]
    [InlineData(SkinPart.Body, false, false, "20 16 8 4", "28 16 8 4", "16 20 4 12", "20 20 8 12", "28 20 4 12", "32 20 8 12")]
    [InlineData(SkinPart.Body, true, false, "20 32 8 4", "28 32 8 4", "16 36 4 12", "20 36 8 12", "28 36 4 12", "32 36 8 12")]
    [InlineData(SkinPart.RightArm, false, false, "44 16 4 4", "48 16 4 4", "40 20 4 12", "44 20 4 12", "48 20 4 12", "52 20 4 12")]
    [InlineData(SkinPart.RightArm, true, false, "44 32 4 4", "48 32 4 4", "40 36 4 12", "44 36 4 12", "48 36 4 12", "52 36 4 12")]
    [InlineData(SkinPart.LeftArm, false, false, "36 48 4 4", "40 48 4 4", "32 52 4 12", "36 52 4 12", "40 52 4 12", "44 52 4 12")]
    [InlineData(SkinPart.LeftArm, true, false, "52 48 4 4", "56 48 4 4", "48 52 4 12", "52 52 4 12", "56 52 4 12", "60 52 4 12")]
    [InlineData(SkinPart.RightLeg, false, false, "4 16 4 4", "8 16 4 4", "0 20 4 12", "4 20 4 12", "8 20 4 12", "12 20 4 12")]
    [InlineData(SkinPart.RightLeg, true, false, "4 32 4 4", "8 32 4 4", "0 36 4 12", "4 36 4 12", "8 36 4 12", "12 36 4 12")]
    [InlineData(SkinPart.LeftLeg, false, false, "20 48 4 4", "24 48 4 4", "16 52 4 12", "20 52 4 12", "24 52 4 12", "28 52 4 12")]
    [InlineData(SkinPart.LeftLeg, true, false, "4 48 4 4", "8 48 4 4", "0 52 4 12", "4 52 4 12", "8 52 4 12", "12 52 4 12")]
    // Slim arms: three pixels wide, so every face after the first side moves one pixel left.
    [InlineData(SkinPart.RightArm, false, true, "44 16 3 4", "47 16 3 4", "40 20 4 12", "44 20 3 12", "47 20 4 12", "51 20 3 12")]
    [InlineData(SkinPart.RightArm, true, true, "44 32 3 4", "47 32 3 4", "40 36 4 12", "44 36 3 12", "47 36 4 12", "51 36 3 12")]
    [InlineData(SkinPart.LeftArm, false, true, "36 48 3 4", "39 48 3 4", "32 52 4 12", "36 52 3 12", "39 52 4 12", "43 52 3 12")]
    [InlineData(SkinPart.LeftArm, true, true, "52 48 3 4", "55 48 3 4", "48 52 4 12", "52 52 3 12", "55 52 4 12", "59 52 3 12")]
    public void Each_face_takes_its_rectangle_of_the_public_layout(SkinPart part, bool overlay, bool slim, string top, string bottom, string right, string front, string left, string back)
    {
        var box = overlay ? SkinLayout.Overlay(part, slim) : SkinLayout.Base(part, slim);
        Assert.Equal(Rect(top), box.Top);
        Assert.Equal(Rect(bottom), box.Bottom);
        // The character faces the viewer: its right side is the box's left face.
        Assert.Equal(Rect(right), box.Left);
        Assert.Equal(Rect(front), box.Front);
        Assert.Equal(Rect(left), box.Right);
        Assert.Equal(Rect(back), box.Back);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 3)]
    public void Arms_are_four_pixels_wide_or_three_when_slim_and_the_overlay_stands_off_them(bool slim, float width)
    {
        foreach (var arm in new[] { SkinPart.RightArm, SkinPart.LeftArm })
        {
            var box = SkinLayout.Base(arm, slim);
            Assert.Equal(new Vector3(width, 12, 4), box.Max - box.Min);
            // Either way the arm hangs against the body's side.
            Assert.Equal(4f, arm == SkinPart.RightArm ? -box.Max.X : box.Min.X);
            var sleeve = SkinLayout.Overlay(arm, slim);
            Assert.Equal(new Vector3(width + 0.5f, 12.5f, 4.5f), sleeve.Max - sleeve.Min);
        }
        var hat = SkinLayout.Overlay(SkinPart.Head, slim);
        Assert.Equal(new Vector3(9), hat.Max - hat.Min);
    }

    [Theory]
    [InlineData("sldrog1.png", false)]
    [InlineData("sldrog2.png", false)]
    [InlineData("sldrog3.png", true)]
    [InlineData("sldrog4.png", false)]
    [InlineData("sldrog5.png", true)]
    [InlineData("sldrog6.png", false)]
    public void Slim_arms_are_read_from_the_skin_pixels(string skin, bool slim)
    {
        var picture = PackagedPictures.Decode(Path.Combine(PackagedPictures.Folder, skin));
        Assert.Equal(slim, SkinLayout.IsSlim(picture));
        // One painted pixel in the fourth column of the right arm makes it a classic arm again.
        var copy = new PixelImage(64, 64, (byte[])picture.Rgba.Clone());
        copy.Rgba[(31 * 64 + 55) * 4 + 3] = 255;
        Assert.False(SkinLayout.IsSlim(copy));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Seen_from_the_front_and_from_behind_the_model_shows_the_flat_views(int n)
    {
        var skin = PackagedPictures.Decode(Path.Combine(PackagedPictures.Folder, $"sldrog{n}.png"));
        var slim = SkinLayout.IsSlim(skin);
        var boxes = new BoxMesh(12);
        SkinLayout.Build(slim, boxes);
        foreach (var (yaw, view) in new[] { (0f, "front"), (180f, "back") })
        {
            // The front views ship for the skins grid; the back views are kept as references beside the tests.
            var folder = view == "front" ? PackagedPictures.Folder : Path.Combine(AppContext.BaseDirectory, "reference", "skins");
            var reference = PackagedPictures.Decode(Path.Combine(folder, $"sldrog{n}_{view}.png"));
            var mesh = new TriangleMesh();
            boxes.Project(yaw, 0, new Vector2(400, 800), mesh);
            var raster = new MeshRaster(400, 800, Vector4.Zero);
            raster.Draw(mesh, skin);
            var wrong = new List<string>();
            for (var j = 0; j < 32; j++)
                for (var i = 0; i < 16; i++)
                {
                    // The centre of the picture's pixel, on the model: from behind, the viewer's left is the model's +x.
                    var x = yaw == 0 ? i - 7.5f : 7.5f - i;
                    var at = boxes.ToMesh(new Vector3(x, 31.5f - j, 0));
                    var expected = reference.Pixel(i, j);
                    var got = raster.At(at);
                    if ((expected & 0xFF) == 0 ? (got & 0xFF) != 0 : !Near(expected, got)) wrong.Add($"({i}, {j}) {expected:X8} drawn {got:X8}");
                }
            Assert.True(wrong.Count == 0, $"{view} of skin {n}: {wrong.Count} pixels differ: {string.Join("; ", wrong.Take(8))}");
        }
    }

    [Fact]
    public void Each_skin_page_shows_its_skin_on_the_model_facing_the_user_with_its_arms_noted()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/Skins");
        app.Host.Click("s15/Skin3"); // gated: let the ad close
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal(new[] { "s11" }, app.ActivePanels());
        var model = app.Host.Get<SkinModel>("s11/Model");
        Assert.Equal(("sldrog3.png", true), (app.Host.Find("s11/Model").Mesh!.Picture, model.IsSlim));
        Assert.True(app.Host.Find("s11/SlimArms").ActiveSelf);
        Assert.False(app.Host.Find("s11/ClassicArms").ActiveSelf);
        app.Host.Drag("s11/Model", 100, 0);
        Assert.Equal(50, model.Turntable.Yaw, 3);
        // Shown again, it faces the user again.
        app.Host.PressBack();
        app.Host.Click("s15/Skin1");
        Assert.Equal(new[] { "s9" }, app.ActivePanels());
        Assert.True(app.Host.Find("s9/ClassicArms").ActiveSelf);
        app.Host.PressBack();
        app.Host.Click("s15/Skin3");
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal((0f, 0f), (model.Turntable.Yaw, model.Turntable.Pitch));
        Assert.DoesNotContain(app.Log, l => l.Contains("skin model"));
    }

    [Fact]
    public void A_drag_on_the_model_turns_it_by_a_known_angle_and_its_triangles_follow()
    {
        using var host = Launch("sldrog1.png");
        var model = host.Get<SkinModel>("Model");
        var mesh = host.Find("Model").Mesh!;
        Assert.Equal((0f, 0f), (model.Turntable.Yaw, model.Turntable.Pitch));
        Assert.Equal(6 * 2 * 6, mesh.IndexCount); // facing the user: the front of each of the twelve boxes
        Assert.True(host.Find("Classic").ActiveSelf);
        Assert.False(host.Find("Slim").ActiveSelf);
        var before = mesh.Version;
        host.Drag("Model", 60, 20);
        Assert.Equal(30, model.Turntable.Yaw, 3);
        Assert.Equal(10, model.Turntable.Pitch, 3);
        Assert.True(mesh.Version > before);
        // Turned and tilted, three faces of each box show.
        Assert.Equal(12 * 3 * 6, mesh.IndexCount);
    }

    [Fact]
    public void The_idle_turn_stops_while_the_pointer_holds_the_model()
    {
        using var host = Launch("sldrog3.png");
        Assert.True(host.Find("Slim").ActiveSelf);
        var turn = host.Get<SkinModel>("Model").Turntable;
        // Before its one turn it draws nothing new and asks only to be woken for it; turning, it asks for
        // frames at the turn's pace.
        host.Step();
        host.Loop.MarkDrawn();
        Assert.Equal(FrameDemand.At(1 * TimeSpan.TicksPerSecond), host.Loop.NextFrame);
        host.StepSeconds(1.5);
        Assert.True(turn.IsTurning);
        host.Loop.MarkDrawn();
        var next = host.Loop.NextFrame;
        Assert.Equal(FrameDemandKind.At, next.Kind);
        Assert.InRange(next.AtTicks - host.Loop.TimeTicks, 1, TimeSpan.TicksPerSecond / 30);
        host.Loop.Input.PointerDown(host.Find("Model").WorldRect.Center);
        host.Step();
        var held = turn.Yaw;
        host.StepSeconds(2);
        Assert.Equal(held, turn.Yaw);
        host.Loop.MarkDrawn();
        Assert.Equal(FrameDemandKind.NextInput, host.Loop.NextFrame.Kind);
        host.Loop.Input.PointerUp(host.Find("Model").WorldRect.Center);
        host.StepSeconds(2.9);
        Assert.Equal(held, turn.Yaw);
        host.StepSeconds(0.5);
        Assert.True(turn.IsTurning);
        Assert.True(turn.Yaw > held);
        // Facing the user again, it rests for good: the page asks for no frame until the user acts.
        host.StepSeconds(10);
        Assert.False(turn.IsTurning);
        host.Loop.MarkDrawn();
        Assert.Equal(FrameDemandKind.NextInput, host.Loop.NextFrame.Kind);
    }

    [Fact]
    public void A_skin_that_cannot_be_read_draws_nothing_shows_no_note_and_is_logged()
    {
        using var host = Launch("no-such-skin.png");
        Assert.Equal(0, host.Find("Model").Mesh!.IndexCount);
        Assert.False(host.Find("Classic").ActiveSelf || host.Find("Slim").ActiveSelf);
        Assert.Contains(host.LogLines, l => l.Contains("no-such-skin.png"));
        host.Drag("Model", 50, 0); // and turning it is harmless
        Assert.Equal(0, host.Find("Model").Mesh!.IndexCount);
    }

    private static HeadlessHost Launch(string skin)
    {
        var registry = AppComponents.Register(new ComponentRegistry());
        return HeadlessHost.Launch(registry, loop =>
        {
            var scene = new Scene(loop, "skin");
            var model = new SceneObject("Model") { Rect = RectPlacement.Default with { Size = new Vector2(400, 800) } };
            var classic = new SceneObject("Classic", active: false);
            var slim = new SceneObject("Slim", active: false);
            scene.Root.AddChild(model);
            scene.Root.AddChild(classic);
            scene.Root.AddChild(slim);
            model.AddComponent(new SkinModel { Skin = skin, ClassicNote = classic, SlimNote = slim });
            return scene;
        }, loop => loop.Services.Add<IPictureSource>(new PackagedPictures()));
    }

    private static TexelRect Rect(string text)
    {
        var n = text.Split(' ').Select(int.Parse).ToArray();
        return new TexelRect(n[0], n[1], n[2], n[3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Nothing_painted_on_the_hat_s_top_floats_above_the_head(int n)
    {
        // The hat stands off the head, so a mark on its top shows as a sliver in the air unless it caps a mark
        // of a side that meets it at that edge (a horn's tip).
        var skin = PackagedPictures.Decode(Path.Combine(PackagedPictures.Folder, $"sldrog{n}.png"));
        var hat = SkinLayout.Overlay(SkinPart.Head, false);
        var (top, w, d) = (hat.Top, hat.Top.Width, hat.Top.Height);
        bool Opaque(TexelRect face, int x, int y) => skin.Alpha(face.X + x, face.Y + y) != 0;
        var floating = new List<string>();
        for (var j = 0; j < d; j++)
            for (var i = 0; i < w; i++)
            {
                if (!Opaque(top, i, j)) continue;
                var capped = j == d - 1 && Opaque(hat.Front, i, 0) || j == 0 && Opaque(hat.Back, w - 1 - i, 0)
                    || i == 0 && (Opaque(hat.Left, j, 0) || Opaque(hat.Left, d - 1 - j, 0))
                    || i == w - 1 && (Opaque(hat.Right, j, 0) || Opaque(hat.Right, d - 1 - j, 0));
                if (!capped) floating.Add($"({i}, {j})");
            }
        Assert.True(floating.Count == 0, $"sldrog{n}.png: the hat's top has marks that touch no side at {string.Join(", ", floating)}");
    }

    private static bool Near(uint a, uint b)
    {
        for (var shift = 0; shift < 32; shift += 8)
            if (Math.Abs((int)(a >> shift & 0xFF) - (int)(b >> shift & 0xFF)) > 2) return false;
        return true;
    }
}
