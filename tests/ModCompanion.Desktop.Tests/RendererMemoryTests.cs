using ModCompanion.Catalog;
using ModCompanion.Desktop.Ads;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Tests;

/// <summary>The renderer drawing into a software surface, no window needed: what it holds on to.</summary>
public sealed unsafe class RendererMemoryTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("mc-assets").FullName;
    private readonly TextRasterizer text = new();
    private SDL_Surface* surface;
    private SDL_Renderer* renderer;

    private SdlRenderer Open(int width, int height, long labelBudget = 24L << 20)
    {
        Close();
        surface = SDL_CreateSurface(width, height, SDL_PixelFormat.SDL_PIXELFORMAT_RGBA8888);
        renderer = SDL_CreateSoftwareRenderer(surface);
        Assert.True(renderer != null, SDL_GetError());
        return new SdlRenderer(renderer, assets, text, new Engine.Logging.Log(new Engine.Logging.MemoryLogSink()), labelBudget);
    }

    private void Picture(string name, int size)
    {
        using var bitmap = new SKBitmap(size, size);
        bitmap.Erase(SKColors.CornflowerBlue);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(assets, name), png.ToArray());
    }

    [Fact]
    public void Fifty_interstitials_in_one_scene_leave_as_many_textures_as_one()
    {
        Picture(ModCatalog.Wallpaper1, 1024);
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"), frameDelta: TimeSpan.FromMilliseconds(50));
        var ads = new LocalAdService(new AdServiceOptions { Latency = TimeSpan.FromMilliseconds(1), CloseAfterSeconds = 0.2 },
            host.Loop, new OverlayLayer(host.Loop), host.Loop.Log, () => 480, _ => true, () => ShippedTexts.For(DisplayLanguage.English));
        var events = new Events();
        ads.setInterstitialCallbacks(events);
        ads.initialize("key", AdType.InitialisedTypes, true);
        using var drawer = Open(270, 480);

        int Cycle(int n)
        {
            ads.cache(AdType.INTERSTITIAL);
            events.WaitFor(host, nameof(events.onInterstitialLoaded), times: n);
            Assert.True(ads.show(AdType.INTERSTITIAL));
            for (var i = 0; i < 6; i++)
            {
                host.Step();
                drawer.Draw(host.Scene); // the countdown and the close button are drawn
            }
            host.Click("(modals)/Interstitial/Close");
            events.WaitFor(host, nameof(events.onInterstitialClosed), times: n);
            drawer.Draw(host.Scene);
            return drawer.LiveTextures;
        }

        var afterOne = Cycle(1);
        for (var n = 2; n < 50; n++) Cycle(n);
        Assert.Equal(afterOne, Cycle(50));
        Assert.Equal((270, 480), drawer.PictureTextureSize(ModCatalog.Wallpaper1)); // the 1024 px source, as drawn
    }

    [Fact]
    public void Label_textures_off_screen_are_let_go_beyond_the_budget_and_those_on_screen_stay()
    {
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "labels"));
        // 100 x 50 px labels (200 x 100 units at 0.5 px per unit): 20 kB each, a budget of four.
        using var drawer = Open(540, 960, labelBudget: 4 * 100 * 50 * 4);
        var panels = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var panel = new SceneObject("p" + i, active: false) { Rect = RectPlacement.Fill };
            host.Scene.Root.AddChild(panel);
            for (var j = 0; j < 2; j++)
                OverlayLayer.Label(panel, "l" + j, OverlayLayer.At(0, j * 120, 200, 100), $"panel {i} line {j}", 40, Color.White);
            panels.Add(panel);
        }
        foreach (var panel in panels)
        {
            panel.SetActive(true);
            host.Step();
            drawer.Draw(host.Scene);
            Assert.True(drawer.LiveTextures is >= 2 and <= 4, $"{drawer.LiveTextures} label textures held");
            panel.SetActive(false);
        }
        foreach (var panel in panels) panel.SetActive(true);
        host.Step();
        drawer.Draw(host.Scene);
        Assert.Equal(24, drawer.LiveTextures); // what is on screen is drawn whatever the budget
    }

    [Theory]
    [InlineData(Sampling.Smooth, 200, 200, 200, 1)]   // uploaded at the size drawn
    [InlineData(Sampling.Smooth, 200, 400, 400, 2)]   // each size drawn is held
    [InlineData(Sampling.Smooth, 2000, 3000, 1024, 1)] // never above the source
    [InlineData(Sampling.Pixel, 200, 400, 1024, 1)]   // pixel art keeps its pixels
    public void Pictures_are_held_at_each_size_they_are_drawn_at(Sampling sampling, float firstPx, float thenPx, int expected, int sizes)
    {
        Picture("big.png", 1024);
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "pictures"));
        var o = new SceneObject("Picture") { Rect = OverlayLayer.At(0, 0, firstPx * 2, firstPx * 2) };
        host.Scene.Root.AddChild(o);
        o.AddComponent(new Image { Picture = "big.png", Sampling = sampling });
        using var drawer = Open(540, 960); // half a pixel per unit
        host.Step();
        drawer.Draw(host.Scene);
        o.Rect = OverlayLayer.At(0, 0, thenPx * 2, thenPx * 2);
        drawer.Draw(host.Scene);
        Assert.Equal((expected, expected), drawer.PictureTextureSize("big.png"));
        Assert.Equal(sizes, drawer.PictureSizesHeld("big.png"));
        // A window resized again and again keeps only a few sizes of a picture.
        for (var px = 100; px < 300; px += 10)
        {
            o.Rect = OverlayLayer.At(0, 0, px * 2, px * 2);
            drawer.Draw(host.Scene);
        }
        Assert.InRange(drawer.PictureSizesHeld("big.png"), 1, 3);
    }

    private void Close()
    {
        if (renderer != null) SDL_DestroyRenderer(renderer);
        if (surface != null) SDL_DestroySurface(surface);
        renderer = null;
        surface = null;
    }

    public void Dispose()
    {
        Close();
        text.Dispose();
        Directory.Delete(assets, true);
    }
}
