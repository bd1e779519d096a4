using System.Numerics;

namespace ModCompanion.Engine.UI;

/// <summary>
/// How an object's rect sits in its parent's. The anchor is a point of the parent rect (0..1 on each axis),
/// the position an offset from it in layout units (y up), the pivot the point of this rect placed there.
/// A stretched rect takes the parent's size plus <see cref="Size"/> and is centred on the parent's centre
/// plus the position. A rect stretched in width only takes the parent's width plus its own and sits, across,
/// centred plus the position; up and down it is placed by its anchor and pivot as any other.
/// </summary>
public readonly record struct RectPlacement(Vector2 Position, Vector2 Size, Vector2 Anchor, Vector2 Pivot, bool Stretch)
{
    /// <summary>Stretched across the parent's width only (a strip, a band): the height stays <see cref="Size"/>'s.</summary>
    public bool StretchWidth { get; init; }

    /// <summary>
    /// When above 0, the aspect (width / height) of a picture that covers the parent: the rect is the smallest
    /// of that aspect that covers the parent, centred on it plus the position, so a full-window picture is
    /// cropped at the window's edges rather than pulled out of shape.
    /// </summary>
    public float CoverAspect { get; init; }

    /// <summary>The reference canvas the layout is authored on: the narrowest the canvas gets, and its height in landscape.</summary>
    public const float CanvasWidth = 1080, CanvasHeight = 1920;

    public static readonly RectPlacement Default = new(Vector2.Zero, new Vector2(100, 100), new Vector2(0.5f), new Vector2(0.5f), false);

    public static readonly RectPlacement Fill = Default with { Size = Vector2.Zero, Stretch = true };

    /// <summary>Covering the parent with a picture of the given aspect (width / height), cropped rather than stretched.</summary>
    public static RectPlacement Covering(float aspect) => Fill with { CoverAspect = aspect };

    public static readonly RectPlacement FullCanvas = Default with { Size = new Vector2(CanvasWidth, CanvasHeight), Anchor = Vector2.Zero, Pivot = Vector2.Zero };

    public static readonly RectF Canvas = new(0, 0, CanvasWidth, CanvasHeight);

    public RectF Resolve(RectF parent)
    {
        if (CoverAspect > 0)
        {
            var cw = MathF.Max(parent.Width, parent.Height * CoverAspect);
            var ch = MathF.Max(parent.Height, parent.Width / CoverAspect);
            var cc = parent.Center + Position;
            return new RectF(cc.X - cw / 2, cc.Y - ch / 2, cw, ch);
        }
        if (Stretch)
        {
            var w = parent.Width + Size.X;
            var h = parent.Height + Size.Y;
            var c = parent.Center + Position;
            return new RectF(c.X - w / 2, c.Y - h / 2, w, h);
        }
        var anchorY = parent.Y + Anchor.Y * parent.Height + Position.Y;
        if (StretchWidth)
        {
            var sw = parent.Width + Size.X;
            return new RectF(parent.Center.X + Position.X - sw / 2, anchorY - Pivot.Y * Size.Y, sw, Size.Y);
        }
        var anchorX = parent.X + Anchor.X * parent.Width + Position.X;
        return new RectF(anchorX - Pivot.X * Size.X, anchorY - Pivot.Y * Size.Y, Size.X, Size.Y);
    }
}
