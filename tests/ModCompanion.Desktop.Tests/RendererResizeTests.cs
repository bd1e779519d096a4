using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Tests;

/// <summary>
/// A resize makes every label and picture again, on worker threads: the labels for its first frame, the pictures
/// behind the frames (the size held before stands in, scaled). Once they are in place the frame must have the
/// pixels of a frame drawn fresh at that size, one bitmap at a time, as the renderer always did.
/// </summary>
public sealed unsafe class RendererResizeTests
{
    // Labels in three scripts, wrapped and shrunk, and pictures scaled smoothly, stretched and anchored, so that
    // each changes size with the window.
    private const string Layout = """
        objects:
          - name: Background
            rect: {stretch: true}
            image: {color: "#1A0622"}
          - name: Card1
            rect: {x: -250, y: 500, w: 460, h: 320}
            image: {picture: addon1_a.png, sampling: smooth}
          - name: Card2
            rect: {x: 250, y: 500, w: 460, h: 320}
            image: {picture: addon2_a.png, sampling: smooth}
          - name: Strip
            rect: {stretch: width, y: 860, h: 120}
            image: {color: "#2D0238"}
            children:
              - {name: Title, rect: {stretch: true}, text: {text: "Dragon Scale Armor", size: 64, color: "#F1D6F8", bold: true}}
          - {name: Russian, rect: {x: 0, y: 200, w: 900, h: 90}, text: {text: "Откройте установку дополнения", size: 48, color: "#FFFFFF", shrink: true}}
          - {name: Arabic, rect: {x: 0, y: 80, w: 900, h: 90}, text: {text: "افتح التثبيت الآن", size: 48, color: "#FFC83D"}}
          - {name: Note, rect: {x: 0, y: -200, w: 800, h: 260}, text: {text: "The add-on is stored in the game's folder; open the game to use it.", size: 40, color: "#B9A3C2", wrap: true, align: left}}
          - {name: Button, rect: {x: 0, y: -600, w: 600, h: 140}, image: {color: "#E040FB"}, children: [{name: Label, rect: {stretch: true}, text: {text: "Install", size: 52, color: "#1B1020"}}]}
        """;

    [Theory]
    // The workers' rasterisers made beforehand, or by the first resize itself (as the window does); the smallest
    // text size raised, as on a display scaled 2x, which the workers' rasterisers must keep too.
    [InlineData(540, 960, 1280, 720, true, TextRasterizer.DefaultSmallestPx)]
    [InlineData(1280, 720, 480, 800, true, 2 * TextRasterizer.DefaultSmallestPx)]
    [InlineData(800, 480, 1920, 1080, false, TextRasterizer.DefaultSmallestPx)]
    public void The_frame_after_a_resize_has_the_pixels_of_a_fresh_frame_at_that_size(int fromWidth, int fromHeight, int width, int height, bool warm, float smallestPx)
    {
        var surface = SDL_CreateSurface(16, 16, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        var renderer = SDL_CreateSoftwareRenderer(surface);
        Assert.True(renderer != null, SDL_GetError());
        var from = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, fromWidth, fromHeight);
        var resized = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        var fresh = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        try
        {
            using var text = new TextRasterizer { SmallestSizePx = smallestPx };
            var assets = Assets.Value;
            var loop = new FrameLoop(new ManualClock(), new Log());
            var scene = new LayoutLoader(new ComponentRegistry()).Parse(Layout, "resize.yaml", loop);
            loop.Scenes.Show(scene);

            using var drawer = new SdlRenderer(renderer, assets, text, new Log(), workers: 3);
            var warmUp = warm ? drawer.WarmUpWorkers() : Task.CompletedTask;
            Assert.True(SpinWait.SpinUntil(() => warmUp.IsCompleted, TimeSpan.FromSeconds(20)), "the workers' rasterisers were not made");
            DrawAt(drawer, loop, scene, from, fromWidth, fromHeight);
            var before = drawer.MadeAhead;
            DrawAt(drawer, loop, scene, resized, width, height);
            // The labels and pictures are made behind the frames (the pictures are large: still being made as the
            // frame is drawn): the sizes held before stand in until the frame after they are done.
            var standIns = drawer.StandIns;
            Assert.InRange(standIns, 2, 7);
            Assert.True(drawer.Pending);
            Assert.True(SpinWait.SpinUntil(() => !drawer.BeingMade, TimeSpan.FromSeconds(20)), "the labels and pictures were not made");
            DrawAt(drawer, loop, scene, resized, width, height);
            Assert.False(drawer.Pending);
            Assert.Equal(standIns, drawer.StandIns);
            // Its five labels were made on the workers.
            Assert.Equal(5, drawer.MadeAhead - before);
            var afterResize = Read(renderer, width, height);

            using var alone = new SdlRenderer(renderer, assets, text, new Log());
            DrawAt(alone, loop, scene, fresh, width, height);
            Assert.Equal(0, alone.MadeAhead);
            var expected = Read(renderer, width, height);
            AssertSamePixels(expected, afterResize, width);
        }
        finally
        {
            SDL_DestroyTexture(from);
            SDL_DestroyTexture(resized);
            SDL_DestroyTexture(fresh);
            SDL_DestroyRenderer(renderer);
            SDL_DestroySurface(surface);
        }
    }

    [Fact]
    public void A_label_hidden_right_after_a_resize_is_not_waited_for()
    {
        var surface = SDL_CreateSurface(16, 16, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        var renderer = SDL_CreateSoftwareRenderer(surface);
        var from = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, 540, 960);
        var resized = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, 1280, 720);
        try
        {
            using var text = new TextRasterizer();
            var loop = new FrameLoop(new ManualClock(), new Log());
            var scene = new LayoutLoader(new ComponentRegistry()).Parse(Layout, "resize.yaml", loop);
            loop.Scenes.Show(scene);
            using var drawer = new SdlRenderer(renderer, Assets.Value, text, new Log(), workers: 3);
            DrawAt(drawer, loop, scene, from, 540, 960);
            DrawAt(drawer, loop, scene, resized, 1280, 720);
            Assert.True(drawer.Pending);
            // Hidden before its new size is put in place: what was made for it is let go, and the resize is done.
            scene.Find("Russian")!.SetActive(false);
            scene.Find("Note")!.SetActive(false);
            Assert.True(SpinWait.SpinUntil(() => !drawer.BeingMade, TimeSpan.FromSeconds(20)), "the labels and pictures were not made");
            for (var i = 0; i < 3; i++) DrawAt(drawer, loop, scene, resized, 1280, 720);
            Assert.False(drawer.Pending);
        }
        finally
        {
            SDL_DestroyTexture(from);
            SDL_DestroyTexture(resized);
            SDL_DestroyRenderer(renderer);
            SDL_DestroySurface(surface);
        }
    }

    [Fact]
    public void Labels_made_ahead_of_a_first_frame_are_drawn_with_the_pixels_the_frame_makes_itself()
    {
        var surface = SDL_CreateSurface(16, 16, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        var renderer = SDL_CreateSoftwareRenderer(surface);
        var target = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, 1280, 720);
        var fresh = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, 1280, 720);
        try
        {
            using var text = new TextRasterizer();
            var loop = new FrameLoop(new ManualClock(), new Log());
            var scene = new LayoutLoader(new ComponentRegistry()).Parse(Layout, "resize.yaml", loop);
            loop.Scenes.Show(scene);
            using var ahead = new SdlRenderer(renderer, Assets.Value, text, new Log());
            Assert.True(SDL_SetRenderTarget(renderer, target), SDL_GetError());
            loop.Canvas = CanvasMapping.CanvasFor(1280, 720);
            ahead.MakeLabelsAhead(scene);
            Assert.Equal(5, ahead.MadeAhead);
            ahead.Draw(scene);
            var drawn = Read(renderer, 1280, 720);

            using var alone = new SdlRenderer(renderer, Assets.Value, text, new Log());
            DrawAt(alone, loop, scene, fresh, 1280, 720);
            AssertSamePixels(Read(renderer, 1280, 720), drawn, 1280);
        }
        finally
        {
            SDL_DestroyTexture(target);
            SDL_DestroyTexture(fresh);
            SDL_DestroyRenderer(renderer);
            SDL_DestroySurface(surface);
        }
    }

    // Two large photographs (noise compresses badly, so they are slow to decode): a frame's labels are drawn
    // long before they are made again at a new size.
    private static readonly Lazy<string> Assets = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("mc-resize").FullName;
        var random = new Random(25);
        foreach (var name in new[] { "addon1_a.png", "addon2_a.png" })
        {
            using var bitmap = new SKBitmap(new SKImageInfo(2400, 1350, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            var pixels = bitmap.GetPixelSpan();
            random.NextBytes(pixels);
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 10);
            File.WriteAllBytes(Path.Combine(folder, name), png.ToArray());
        }
        return folder;
    });

    private static void DrawAt(SdlRenderer drawer, FrameLoop loop, Scene scene, SDL_Texture* target, int width, int height)
    {
        Assert.True(SDL_SetRenderTarget(SDL_GetRendererFromTexture(target), target), SDL_GetError());
        // The host gives the canvas the window's aspect before the frame that draws it.
        loop.Canvas = CanvasMapping.CanvasFor(width, height);
        drawer.Draw(scene);
    }

    /// <summary>The target's pixels as RGBA bytes, row after row.</summary>
    private static byte[] Read(SDL_Renderer* renderer, int width, int height)
    {
        var read = SDL_RenderReadPixels(renderer, null);
        Assert.True(read != null, SDL_GetError());
        var pixels = SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(read);
        Assert.True(pixels != null, SDL_GetError());
        try
        {
            Assert.Equal((width, height), (pixels->w, pixels->h));
            var bytes = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
                new ReadOnlySpan<byte>((byte*)pixels->pixels + y * pixels->pitch, width * 4).CopyTo(bytes.AsSpan(y * width * 4));
            return bytes;
        }
        finally
        {
            SDL_DestroySurface(pixels);
        }
    }

    private static void AssertSamePixels(byte[] expected, byte[] drawn, int width)
    {
        Assert.Equal(expected.Length, drawn.Length);
        var differ = 0;
        var first = -1;
        for (var i = 0; i < drawn.Length; i += 4)
            if (!drawn.AsSpan(i, 4).SequenceEqual(expected.AsSpan(i, 4)))
            {
                differ++;
                if (first < 0) first = i / 4;
            }
        Assert.True(differ == 0, $"{differ} pixels differ, the first at ({first % width}, {first / width})");
    }
}
