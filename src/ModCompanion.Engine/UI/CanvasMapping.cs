using System.Numerics;

namespace ModCompanion.Engine.UI;

/// <summary>
/// Maps the 1080 x 1920 layout canvas onto a window's pixels: scaled uniformly to fit, centred, with bars
/// (letterbox) on the sides that are left over. Window pixels have y down; layout units have y up.
/// </summary>
public readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY)
{
    public static CanvasMapping ForWindow(int pixelWidth, int pixelHeight)
    {
        var scale = MathF.Min(pixelWidth / RectSpec.CanvasWidth, pixelHeight / RectSpec.CanvasHeight);
        if (scale <= 0 || !float.IsFinite(scale)) scale = 1e-3f;
        return new CanvasMapping(scale, (pixelWidth - RectSpec.CanvasWidth * scale) / 2, (pixelHeight - RectSpec.CanvasHeight * scale) / 2);
    }

    public Vector2 ToLayout(float pixelX, float pixelY) =>
        new((pixelX - OffsetX) / Scale, RectSpec.CanvasHeight - (pixelY - OffsetY) / Scale);

    /// <summary>A layout point to window pixels.</summary>
    public Vector2 ToPixels(Vector2 layout) =>
        new(OffsetX + layout.X * Scale, OffsetY + (RectSpec.CanvasHeight - layout.Y) * Scale);

    /// <summary>A layout rect to window pixels: x, y of the top-left corner, then width and height.</summary>
    public RectF ToPixels(RectF r) =>
        new(OffsetX + r.X * Scale, OffsetY + (RectSpec.CanvasHeight - r.Top) * Scale, r.Width * Scale, r.Height * Scale);
}
