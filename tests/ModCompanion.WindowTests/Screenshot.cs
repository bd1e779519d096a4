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

    /// <summary>The text of a QR code shown in the picture, read with a barcode reader; null when none is found.</summary>
    public string? DecodeQr()
    {
        var gray = new byte[Width * Height];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                gray[y * Width + x] = (byte)((c.Red * 299 + c.Green * 587 + c.Blue * 114) / 1000);
            }
        var source = new ZXing.RGBLuminanceSource(gray, Width, Height, ZXing.RGBLuminanceSource.BitmapFormat.Gray8);
        var reader = new ZXing.BarcodeReaderGeneric
        {
            Options = new ZXing.Common.DecodingOptions { PossibleFormats = [ZXing.BarcodeFormat.QR_CODE], TryHarder = true },
        };
        return reader.Decode(source)?.Text;
    }

    /// <summary>
    /// Whether the packaged picture is drawn filling the layout rect given by its centre's offset from the
    /// canvas centre and its size, in a 540 x 960 window (half a pixel per unit): nearly all sample points of a
    /// grid over the rect show the picture's own colour there, closely enough that another picture of the same
    /// palette in that place does not pass. Points where the picture is not opaque are skipped. A picture in a
    /// clipping frame is sampled only inside the frame's rect, given the same way.
    /// </summary>
    public bool Shows(string asset, float x, float y, float w, float h, (float X, float Y, float W, float H)? frame = null)
    {
        var picture = Asset(asset);
        var (left, top, width, height) = Pixels(x, y, w, h);
        var (fl, ft, fw, fh) = frame is { } f ? Pixels(f.X, f.Y, f.W, f.H) : (left, top, width, height);
        (fl, ft) = (Math.Max(fl, left), Math.Max(ft, top));
        (fw, fh) = (Math.Min(fl + fw, left + width) - fl, Math.Min(ft + fh, top + height) - ft);
        int opaque = 0, alike = 0;
        for (var j = 0; j < 14; j++)
            for (var i = 0; i < 10; i++)
            {
                // A screen pixel, and the point of the picture at that pixel's centre.
                int px = (int)(fl + (i + 0.5f) / 10 * fw), py = (int)(ft + (j + 0.5f) / 14 * fh);
                var (u, v) = ((px + 0.5f - left) / width, (py + 0.5f - top) / height);
                if (Footprint(picture, u, v, picture.Width / width, picture.Height / height) is not { } expected) continue;
                opaque++;
                if (Near(At(px, py), expected, 16)) alike++;
            }
        return opaque >= 20 && alike >= opaque * 0.85;
    }

    /// <summary>
    /// How far the picture's brightness, as drawn in its frame (given as for <see cref="Shows"/>), strays from
    /// the picture's own row by row: the largest minus the least of the rows' mean differences. A band laid
    /// over the picture lifts its rows alike and shows here; the resampling's own error is spread evenly.
    /// </summary>
    public double RowSpread(string asset, float x, float y, float w, float h, (float X, float Y, float W, float H) frame)
    {
        var picture = Asset(asset);
        var (left, top, width, height) = Pixels(x, y, w, h);
        var (fl, ft, fw, fh) = Pixels(frame.X, frame.Y, frame.W, frame.H);
        var rows = new List<double>();
        for (var py = (int)ft + 2; py < (int)(ft + fh) - 2; py += 4)
        {
            double sum = 0;
            var n = 0;
            for (var px = (int)fl + 2; px < (int)(fl + fw) - 2; px += 3)
            {
                var (u, v) = ((px + 0.5f - left) / width, (py + 0.5f - top) / height);
                if (Footprint(picture, u, v, picture.Width / width, picture.Height / height) is not { } expected) continue;
                sum += Luma(At(px, py)) - Luma(expected);
                n++;
            }
            if (n >= 20) rows.Add(sum / n);
        }
        return rows.Count == 0 ? double.NaN : rows.Max() - rows.Min();
    }

    private static double Luma(SKColor c) => 0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue;

    /// <summary>
    /// The share of a QR code's modules that show as they should (dark or light at each module's centre), the
    /// code drawn with its top-left corner at the given pixel, each module the given number of pixels wide;
    /// read left to right, or mirrored.
    /// </summary>
    public double QrAgreement(bool[][] modules, float left, float top, float module, bool mirrored = false)
    {
        var n = modules.Length;
        var alike = 0;
        for (var row = 0; row < n; row++)
            for (var col = 0; col < n; col++)
            {
                var c = At((int)(left + (col + 0.5f) * module), (int)(top + (row + 0.5f) * module));
                var dark = Luma(c) < 128;
                if (dark == modules[row][mirrored ? n - 1 - col : col]) alike++;
            }
        return (double)alike / (n * n);
    }

    private static (float Left, float Top, float Width, float Height) Pixels(float x, float y, float w, float h) =>
        (270 + (x - w / 2) / 2, 480 - (y + h / 2) / 2, w / 2, h / 2);

    private static readonly Dictionary<string, SKBitmap> Assets = new();

    private static SKBitmap Asset(string name)
    {
        lock (Assets)
        {
            if (!Assets.TryGetValue(name, out var b))
                Assets[name] = b = SKBitmap.Decode(Path.Combine(AppContext.BaseDirectory, "content", "assets", name)) ?? throw new InvalidOperationException($"{name} is not a picture");
            return b;
        }
    }

    /// <summary>The picture's mean colour over what one screen pixel covers at (u, v); null where it is not opaque.</summary>
    private static SKColor? Footprint(SKBitmap p, float u, float v, float perPixelX, float perPixelY)
    {
        int x0 = (int)(u * p.Width - perPixelX / 2), x1 = Math.Max(x0 + 1, (int)(u * p.Width + perPixelX / 2));
        int y0 = (int)(v * p.Height - perPixelY / 2), y1 = Math.Max(y0 + 1, (int)(v * p.Height + perPixelY / 2));
        if (perPixelX < 1) (x0, x1) = ((int)(u * p.Width), (int)(u * p.Width) + 1);
        if (perPixelY < 1) (y0, y1) = ((int)(v * p.Height), (int)(v * p.Height) + 1);
        long r = 0, g = 0, b = 0, n = 0;
        for (var yy = Math.Max(0, y0); yy < Math.Min(p.Height, y1); yy++)
            for (var xx = Math.Max(0, x0); xx < Math.Min(p.Width, x1); xx++)
            {
                var c = p.GetPixel(xx, yy);
                if (c.Alpha < 255) return null;
                (r, g, b, n) = (r + c.Red, g + c.Green, b + c.Blue, n + 1);
            }
        return n == 0 ? null : new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    public static bool Near(SKColor a, SKColor b, int tolerance = 12) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    public void Dispose() => bitmap.Dispose();
}
