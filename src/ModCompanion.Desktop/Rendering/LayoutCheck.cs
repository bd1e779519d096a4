using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Rendering;

/// <summary>
/// Checks a screen as the window shows it: every text fits its box (laid out with the window's own shaping
/// and fonts at the window's scale), no two controls overlap, none stands closer than <see cref="Margin"/> to
/// another, and none reaches past the canvas. A control is a button, a drag target, a picture, a plain box
/// with nothing in it (a bar, a toast, a strip) or, outside those, a label's text as drawn (its measured
/// lines where its alignment puts them, not its whole box). What a control holds is part of it. A backdrop
/// over the whole canvas (a dialog's veil, a full-screen ad) hides what was drawn before it, so only what is
/// drawn on top is checked with it.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The least room between two controls, in layout units (10 px in the default 540 x 960 window).</summary>
    public const float Margin = 20;

    /// <summary>Every fault of the screen under <paramref name="root"/>, at the scale of a window of the given pixel size.</summary>
    public static List<LayoutFault> Check(SceneObject root, TextRasterizer text, int windowWidth, int windowHeight)
    {
        var scale = CanvasMapping.ForWindow(windowWidth, windowHeight).Scale;
        var canvas = (root.Scene?.Root ?? root).WorldRect;
        var controls = new List<Control>();
        var faults = new List<LayoutFault>();
        Collect(root, null, false, text, scale, controls, faults);
        foreach (var c in controls)
        {
            var b = c.Box;
            if (b.X < canvas.X - 0.5f || b.Y < canvas.Y - 0.5f || b.Right > canvas.Right + 0.5f || b.Top > canvas.Top + 0.5f)
                faults.Add(new LayoutFault("off the canvas", c.Name, null, $"{Show(b)} reaches past {Show(canvas)}"));
        }
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (Related(a.Owner, b.Owner) || a.Box == b.Box) continue; // a control's own parts; states drawn in one place
                if (a.Surface && Inside(b.Box, a.Box) || b.Surface && Inside(a.Box, b.Box)) continue; // something laid on a strip or card
                var (dx, dy) = Gaps(a.Box, b.Box);
                if (dx < 0 && dy < 0)
                    faults.Add(new LayoutFault("overlap", a.Name, b.Name, $"{Show(a.Box)} and {Show(b.Box)} share {-dx:0} x {-dy:0} units"));
                else if (MathF.Max(dx, dy) < Margin - 0.5f)
                    faults.Add(new LayoutFault("too close", a.Name, b.Name, $"{MathF.Max(dx, dy):0} units apart ({MathF.Max(dx, dy) * scale:0} px), at least {Margin:0} wanted"));
            }
        }
        return faults;
    }

    private sealed record Control(SceneObject Owner, RectF Box, string Name, bool Surface);

    private static void Collect(SceneObject o, RectF? clip, bool inControl, TextRasterizer text, float scale, List<Control> controls, List<LayoutFault> faults)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = o.WorldRect;
        var shown = clip is { } c ? Intersect(c, rect) : rect;
        if (o.Label is { Text.Length: > 0 } label && LabelFit.Check(label, text, scale) is { } overflow)
            faults.Add(new LayoutFault("text does not fit", o.Path, null, overflow.ToString()));
        if (!inControl && shown.Width > 0 && shown.Height > 0)
        {
            var image = o.Image is { Color.A: > 0, FillAmount: > 0 } i ? i : null;
            var canvas = o.Scene?.Root.WorldRect ?? RectPlacement.Canvas;
            if (image is not null && o.Button is null && (image.Picture is not null || image.Color.A >= 0.5f) && Inside(canvas, rect))
            {
                controls.Clear(); // a backdrop: what lay under it is covered
            }
            else if (o.Button is not null || o.DragTarget is not null || image is { Picture: not null })
            {
                controls.Add(new Control(o, shown, o.Path, false));
                inControl = true;
            }
            else if (image is not null && o.Children.All(ch => !ch.ActiveInHierarchy || IsDecoration(ch)))
            {
                // A plain box with nothing in it but plain boxes: a bar, a strip, a toast with its text, a QR code.
                controls.Add(new Control(o, shown, o.Path, o.Label is not { Text.Length: > 0 }));
                inControl = true;
            }
            else if (o.Label is { Text.Length: > 0 } l)
            {
                controls.Add(new Control(o, TextBox(l, rect, text, scale), o.Path, false));
            }
        }
        var childClip = o.ClipsChildren ? shown : clip;
        foreach (var child in o.Children) Collect(child, childClip, inControl, text, scale, controls, faults);
    }

    /// <summary>A plain box that draws only itself and more such boxes: part of the box it lies in.</summary>
    private static bool IsDecoration(SceneObject o) =>
        o.Image is { Picture: null } && o.Button is null && o.DragTarget is null && o.Label is not { Text.Length: > 0 }
        && o.Children.All(ch => !ch.ActiveInHierarchy || IsDecoration(ch));

    /// <summary>Where a label's lines are drawn in its rect, in layout units.</summary>
    private static RectF TextBox(TextLabel label, RectF rect, TextRasterizer text, float scale)
    {
        var (boxW, boxH) = ((int)MathF.Ceiling(rect.Width * scale), (int)MathF.Ceiling(rect.Height * scale));
        var size = LabelFit.SizePx(label, text, scale, boxW, boxH);
        var (w, h) = text.Measure(label.Text, size, label.Wrap ? boxW : float.PositiveInfinity, label.Bold);
        (w, h) = (w / scale, h / scale);
        // Wrapped text keeps to its measure, a column centred in its box.
        var inset = label.Wrap ? MathF.Max(0, (rect.Width - TextRasterizer.ColumnWidth(boxW, size) / scale) / 2) : 0;
        var x = label.Align switch
        {
            TextAlign.Left => rect.X + inset,
            TextAlign.Right => rect.Right - inset - w,
            _ => rect.X + (rect.Width - w) / 2,
        };
        var y = label.VerticalAlign switch
        {
            VerticalAlign.Top => rect.Top - h,
            VerticalAlign.Bottom => rect.Y,
            _ => rect.Y + (rect.Height - h) / 2,
        };
        return new RectF(x, y, w, h);
    }

    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var p = a; p is not null; p = p.Parent) if (p == b) return true;
        for (var p = b; p is not null; p = p.Parent) if (p == a) return true;
        return false;
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Top <= outer.Top + 0.5f;

    /// <summary>The room between two rects across and up; negative where their spans overlap.</summary>
    private static (float Dx, float Dy) Gaps(RectF a, RectF b) =>
        (MathF.Max(a.X, b.X) - MathF.Min(a.Right, b.Right), MathF.Max(a.Y, b.Y) - MathF.Min(a.Top, b.Top));

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Top, b.Top) - y));
    }

    private static string Show(RectF r) => FormattableString.Invariant($"[{r.X:0}, {r.Y:0}, {r.Width:0} x {r.Height:0}]");
}
