using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Rendering;

/// <summary>
/// Tells which labels would be clipped: each active label's text is laid out as the renderer draws it (the
/// same shaping, fonts and wrapping, at the given pixels per layout unit) and compared with its box.
/// </summary>
public static class LabelFit
{
    /// <summary>The labels active in the hierarchy at or under <paramref name="root"/> whose text does not fit.</summary>
    public static List<LabelOverflow> Overflows(SceneObject root, TextRasterizer text, float scale)
    {
        var found = new List<LabelOverflow>();
        Walk(root, text, scale, found);
        return found;
    }

    /// <summary>The overflow of one label, or null when its text fits its box.</summary>
    public static LabelOverflow? Check(TextLabel label, TextRasterizer text, float scale)
    {
        var rect = label.Object.WorldRect;
        // The renderer rasterises into whole pixels, rounded up.
        var w = (int)MathF.Ceiling(rect.Width * scale);
        var h = (int)MathF.Ceiling(rect.Height * scale);
        var (width, height) = text.Measure(label.Text, SizePx(label, text, scale, w, h), label.Wrap ? w : float.PositiveInfinity, label.Bold);
        return width > w || height > h ? new LabelOverflow(label.Object.Path, label.Text, width, height, w, h, scale) : null;
    }

    /// <summary>
    /// The pixel size a label is drawn at in a box of w x h pixels: its own size, never below the rasteriser's
    /// smallest, or for a label that shrinks the largest size, down to its least (and never below the smallest),
    /// at which the text fits. A text that does not fit at the smallest size is a fault of its box, not drawn smaller.
    /// </summary>
    public static float SizePx(TextLabel label, TextRasterizer text, float scale, int w, int h) =>
        SizePx(label.Text, label.Size, label.Shrink, label.Wrap, label.Bold, text.SmallestSizePx, text, scale, w, h);

    /// <summary>
    /// The same for a label's values and the smallest size taken beforehand (a worker thread draws from them, not
    /// from the label, with a rasteriser of its own).
    /// </summary>
    public static float SizePx(string labelText, float size, bool shrink, bool wrapped, bool bold, float smallestPx, TextRasterizer text, float scale, int w, int h)
    {
        var own = size * scale;
        var full = MathF.Max(own, smallestPx);
        if (!shrink) return full;
        var least = MathF.Max(own * TextLabel.MinShrink, smallestPx);
        var wrap = wrapped ? w : float.PositiveInfinity;
        for (var px = full; px > least; px -= own * 0.04f)
        {
            var (width, height) = text.Measure(labelText, px, wrap, bold);
            if (width <= w && height <= h) return px;
        }
        return least;
    }

    private static void Walk(SceneObject o, TextRasterizer text, float scale, List<LabelOverflow> found)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Label is { Text.Length: > 0 } label && Check(label, text, scale) is { } overflow) found.Add(overflow);
        foreach (var child in o.Children) Walk(child, text, scale, found);
    }
}
