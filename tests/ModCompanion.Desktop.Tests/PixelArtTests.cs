using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Tests;

/// <summary>Pixel art drawn at whole multiples of its pixels, whatever the rect's scale.</summary>
public sealed unsafe class PixelArtTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pixel-art").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(1000, 62)] // 250 window pixels for 4 source pixels: 62 each, not 62.5
    [InlineData(760, 47)]
    [InlineData(400, 25)] // a whole scale already: as drawn before
    public void Every_source_pixel_is_the_same_whole_number_of_window_pixels(float side, int expected)
    {
        // Four columns of four colours, drawn in a square of `side` layout units at a quarter pixel a unit.
        using (var bitmap = new SKBitmap(4, 4))
        {
            var colours = new[] { SKColors.Red, SKColors.Lime, SKColors.Blue, SKColors.Yellow };
            for (var x = 0; x < 4; x++)
                for (var y = 0; y < 4; y++)
                    bitmap.SetPixel(x, y, colours[x]);
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(dir, "grid.png"), png.ToArray());
        }
        var layout = $"objects:\n  - {{name: Art, rect: {{x: 0, y: 0, w: {side}, h: {side}}}, image: {{picture: grid.png, sampling: pixel}}}}\n";
        var surface = SDL_CreateSurface(270, 480, SDL_PixelFormat.SDL_PIXELFORMAT_RGBA8888);
        var renderer = SDL_CreateSoftwareRenderer(surface);
        Assert.True(renderer != null, SDL_GetError());
        try
        {
            using var text = new TextRasterizer();
            var loop = new FrameLoop(new ManualClock(), new Log());
            var scene = new LayoutLoader(new ComponentRegistry()).Parse(layout, "art.yaml", loop);
            loop.Scenes.Show(scene);
            new SdlRenderer(renderer, dir, text, new Log()).Draw(scene);
            SDL_FlushRenderer(renderer);
            // The run of each colour along the middle row.
            var runs = new List<int>();
            (byte, byte, byte)? last = null;
            for (var x = 0; x < 270; x++)
            {
                byte r, g, b, a;
                SDL_ReadSurfacePixel(surface, x, 240, &r, &g, &b, &a);
                if ((r, g, b) == (0, 0, 0)) { last = null; continue; }
                if (last == (r, g, b)) runs[^1]++;
                else runs.Add(1);
                last = (r, g, b);
            }
            Assert.Equal(Enumerable.Repeat(expected, 4), runs);
        }
        finally
        {
            SDL_DestroyRenderer(renderer);
            SDL_DestroySurface(surface);
        }
    }
}
