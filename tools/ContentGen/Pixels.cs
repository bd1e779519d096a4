using SkiaSharp;

namespace ContentGen;

/// <summary>Pixel-level drawing into a bitmap, with a seeded noise so every run paints the same picture.</summary>
public sealed class Pixels
{
    private readonly SKBitmap bitmap;
    private readonly Random random;

    public Pixels(SKBitmap bitmap, int seed)
    {
        this.bitmap = bitmap;
        random = new Random(seed);
    }

    public void Set(int x, int y, SKColor c) => bitmap.SetPixel(x, y, c);

    /// <summary>Fills a rectangle with the colour, each pixel lightened or darkened a little.</summary>
    public void Fill(int x, int y, int w, int h, SKColor c, int jitter = 14)
    {
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                Set(i, j, Shade(c, random.Next(-jitter, jitter + 1)));
    }

    public static SKColor Shade(SKColor c, int by) => new(
        (byte)Math.Clamp(c.Red + by, 0, 255), (byte)Math.Clamp(c.Green + by, 0, 255), (byte)Math.Clamp(c.Blue + by, 0, 255), c.Alpha);

    public int Next(int max) => random.Next(max);
}
