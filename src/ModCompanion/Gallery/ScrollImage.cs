using System.Numerics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Gallery;

/// <summary>Moves a picture up or down by a fixed step on each drag movement, between fixed bounds, with a second picture moving faster beside it.</summary>
public sealed class ScrollImage : Component, IDragHandler
{
    private const float Top = 300, Bottom = -250, Step = 7, TextStep = 20;

    [LayoutApi]
    public Image image = null!;
    [LayoutApi]
    public Image text = null!;

    public void OnBeginDrag() { }

    public void OnDrag(float deltaX, float deltaY)
    {
        // Only the direction counts; the bound is tested before the move, so a step may pass it once.
        var y = image.Object.LocalPosition.Y;
        if (deltaY > 0)
        {
            if (y < Top) Move(Step, TextStep);
        }
        else if (y > Bottom)
        {
            Move(-Step, -TextStep);
        }
    }

    public void OnEndDrag() { }

    private void Move(float by, float textBy)
    {
        image.Object.LocalPosition += new Vector2(0, by);
        text.Object.LocalPosition += new Vector2(0, textBy);
    }
}
