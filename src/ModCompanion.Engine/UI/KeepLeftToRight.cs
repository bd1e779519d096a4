using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>
/// Keeps a piece of a left-to-right line (one word of a Latin name laid beside the next) where a left-to-right
/// scene has it: in a mirrored scene its place across and its alignment are flipped once, so the mirrored
/// drawing puts them back, and the words still read in their order.
/// </summary>
public sealed class KeepLeftToRight : Component
{
    private bool flipped;

    protected override void OnActivate()
    {
        if (flipped || Object.Scene is not { RightToLeft: true }) return;
        flipped = true;
        Object.Rect = Flip(Object.Rect);
        if (Object.WideRect is { } wide) Object.WideRect = Flip(wide);
        if (Object.Label is { } label)
            label.Align = label.Align switch
            {
                TextAlign.Left => TextAlign.Right,
                TextAlign.Right => TextAlign.Left,
                var same => same,
            };
    }

    private static RectPlacement Flip(RectPlacement r) => r with
    {
        Position = r.Position with { X = -r.Position.X },
        Anchor = r.Anchor with { X = 1 - r.Anchor.X },
        Pivot = r.Pivot with { X = 1 - r.Pivot.X },
    };
}
