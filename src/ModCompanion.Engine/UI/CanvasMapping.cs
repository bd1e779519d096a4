using System.Numerics;

namespace ModCompanion.Engine.UI;

/// <summary>
/// Maps the layout canvas onto a window's pixels. The canvas takes the window's aspect: never narrower than
/// 1080 units nor lower than 1920, it grows in width for a wider window and in height for a narrower one, so
/// it fills the window exactly with no bars, at one uniform scale. Window pixels have y down; layout units
/// have y up. A mirrored mapping (a right-to-left scene) also flips x: the layout's left edge is the window's
/// right, so every anchor, offset and row of every screen reads from the right while the layout keeps its
/// own terms.
/// </summary>
public readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY, bool Mirrored = false)
{
    /// <summary>The canvas's size in layout units.</summary>
    public Vector2 Canvas { get; init; } = new(RectPlacement.CanvasWidth, RectPlacement.CanvasHeight);

    /// <summary>The canvas a window of this many pixels shows: the reference canvas widened or heightened to the window's aspect.</summary>
    public static Vector2 CanvasFor(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return new Vector2(RectPlacement.CanvasWidth, RectPlacement.CanvasHeight);
        var aspect = pixelWidth / (float)pixelHeight;
        return new Vector2(MathF.Max(RectPlacement.CanvasWidth, RectPlacement.CanvasHeight * aspect), MathF.Max(RectPlacement.CanvasHeight, RectPlacement.CanvasWidth / aspect));
    }

    public static CanvasMapping ForWindow(int pixelWidth, int pixelHeight, bool mirrored = false)
    {
        var canvas = CanvasFor(pixelWidth, pixelHeight);
        var scale = MathF.Min(pixelWidth / canvas.X, pixelHeight / canvas.Y);
        if (scale <= 0 || !float.IsFinite(scale)) scale = 1e-3f;
        // The canvas has the window's aspect: it fills it from the corner, with nothing left over to centre.
        return new CanvasMapping(scale, 0, 0, mirrored) { Canvas = canvas };
    }

    public Vector2 ToLayout(float pixelX, float pixelY)
    {
        var x = (pixelX - OffsetX) / Scale;
        return new(Mirrored ? Canvas.X - x : x, Canvas.Y - (pixelY - OffsetY) / Scale);
    }

    /// <summary>A movement in window pixels (y down) to a movement in layout terms (y up), not scaled.</summary>
    public Vector2 MoveToLayout(float pixelDx, float pixelDy) => new(Mirrored ? -pixelDx : pixelDx, -pixelDy);

    /// <summary>A layout point to window pixels.</summary>
    public Vector2 ToPixels(Vector2 layout) =>
        new(OffsetX + X(layout.X) * Scale, OffsetY + (Canvas.Y - layout.Y) * Scale);

    /// <summary>A layout rect to window pixels: x, y of the top-left corner, then width and height.</summary>
    public RectF ToPixels(RectF r) =>
        new(OffsetX + X(Mirrored ? r.Right : r.X) * Scale, OffsetY + (Canvas.Y - r.Top) * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>The alignment a label is drawn with: the layout's left is the window's right when mirrored.</summary>
    public TextAlign OnScreen(TextAlign align) => !Mirrored ? align : align switch
    {
        TextAlign.Left => TextAlign.Right,
        TextAlign.Right => TextAlign.Left,
        _ => align,
    };

    private float X(float layoutX) => Mirrored ? Canvas.X - layoutX : layoutX;
}
