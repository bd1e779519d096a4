using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Tests;

/// <summary>
/// A frame of the wallpaper page's shape, without text (whose pixels follow the fonts a machine has), drawn
/// into a software surface and compared pixel for pixel with the frame this renderer drew before its
/// shortcuts (the clear colour for the background, pictures held at the size they are drawn and put down
/// 1:1): the shortcuts change the cost of a frame, never its pixels.
/// </summary>
public sealed unsafe class RendererFrameTests
{
    private const string Layout = """
        objects:
          - name: Background
            rect: {stretch: true}
            image: {color: "#1A0622"}
          - name: Frame
            rect: {x: 0, y: 40, w: 968, h: 1100}
            image: {color: "#2D0238"}
            clip: true
            children:
              - name: Picture
                rect: {x: 0, y: 0, w: 968, h: 1720}
                image: {picture: ddrastrem1.png, sampling: smooth}
          - name: Art
            rect: {x: 250, y: -760, w: 256, h: 256}
            image: {picture: sldrog2.png}
          - name: Veil
            rect: {x: 0, y: -900, w: 1000, h: 60}
            image: {color: "#FFFFFF40"}
          - name: Bar
            rect: {x: 0, y: 860, w: 900, h: 40}
            image: {color: "#E040FB", fill: 0.37}
        """;

    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "wallpaper-frame.png");

    [Fact]
    public void A_frame_of_pictures_and_fills_has_the_pixels_it_always_had()
    {
        using var drawn = Draw();
        if (Environment.GetEnvironmentVariable("MC_RECORD_FRAME") is { Length: > 0 } record)
        {
            using var file = File.Create(record);
            drawn.Encode(file, SKEncodedImageFormat.Png, 100);
            return;
        }
        using var expected = SdlRenderer.DecodePicture(Fixture)!;
        Assert.Equal((expected.Width, expected.Height), (drawn.Width, drawn.Height));
        var differ = 0;
        (int X, int Y)? first = null;
        for (var y = 0; y < drawn.Height; y++)
            for (var x = 0; x < drawn.Width; x++)
                if (drawn.GetPixel(x, y) != expected.GetPixel(x, y))
                {
                    differ++;
                    first ??= (x, y);
                }
        Assert.True(differ == 0, $"{differ} pixels differ, the first at {first}: {drawn.GetPixel(first?.X ?? 0, first?.Y ?? 0)} against {expected.GetPixel(first?.X ?? 0, first?.Y ?? 0)}");
    }

    private static SKBitmap Draw()
    {
        var surface = SDL_CreateSurface(540, 960, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        var renderer = SDL_CreateSoftwareRenderer(surface);
        Assert.True(renderer != null, SDL_GetError());
        try
        {
            using var text = new TextRasterizer();
            var loop = new FrameLoop(new ManualClock(), new Log());
            var scene = new LayoutLoader(new ComponentRegistry()).Parse(Layout, "frame.yaml", loop);
            loop.Scenes.Show(scene);
            using var drawer = new SdlRenderer(renderer, Path.Combine(AppContext.BaseDirectory, "content", "assets"), text, new Log());
            // Twice, as the window does: the second frame draws from what the first uploaded.
            drawer.Draw(scene);
            drawer.Draw(scene);
            SDL_FlushRenderer(renderer);
            var bitmap = new SKBitmap(new SKImageInfo(540, 960, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            for (var y = 0; y < 960; y++)
                for (var x = 0; x < 540; x++)
                {
                    byte r, g, b, a;
                    SDL_ReadSurfacePixel(surface, x, y, &r, &g, &b, &a);
                    bitmap.SetPixel(x, y, new SKColor(r, g, b, a));
                }
            return bitmap;
        }
        finally
        {
            SDL_DestroyRenderer(renderer);
            SDL_DestroySurface(surface);
        }
    }
}
