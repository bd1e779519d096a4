using SkiaSharp;

namespace ModCompanion.WindowTests;

/// <summary>A screenshot's pixels, read by window tests.</summary>
public sealed class Screenshot : IDisposable
{
    private readonly SKBitmap bitmap;

    public Screenshot(string path)
    {
        bitmap = SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path} is not a picture");
    }

    public int Width => bitmap.Width;

    public int Height => bitmap.Height;

    public SKColor At(int x, int y) => bitmap.GetPixel(x, y);

    /// <summary>How many pixels of the box differ clearly from the given colour.</summary>
    public int CountUnlike(SKColor background, int x, int y, int w, int h)
    {
        var n = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var c = bitmap.GetPixel(i, j);
                if (Math.Abs(c.Red - background.Red) + Math.Abs(c.Green - background.Green) + Math.Abs(c.Blue - background.Blue) > 90) n++;
            }
        return n;
    }

    /// <summary>How many pixels of the box are near white (light text on a dark ground).</summary>
    public int CountLight(int x, int y, int w, int h)
    {
        var n = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                if (bitmap.GetPixel(i, j) is { Red: > 200, Green: > 180, Blue: > 200 }) n++;
        return n;
    }

    public static bool Near(SKColor a, SKColor b, int tolerance = 12) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    public void Dispose() => bitmap.Dispose();
}
