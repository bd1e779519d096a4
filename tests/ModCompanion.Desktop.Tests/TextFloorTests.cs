using System.Numerics;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using SkiaSharp;

namespace ModCompanion.Desktop.Tests;

/// <summary>Text in window pixels: never below the floor however small the window, never wider than the measure however wide its box.</summary>
public sealed class TextFloorTests : IDisposable
{
    private const string Paragraph = "The game did not confirm the import. Open the game and look for the skins; the pack is saved in the folder "
        + "named below, where it stays until you remove it yourself, and every skin in it can be added again from there.";

    private readonly TextRasterizer text = new();

    public void Dispose() => text.Dispose();

    private static TextLabel Label(float w, float h, string s, float size, bool shrink = false)
    {
        var scene = new Scene(new FrameLoop(new ManualClock(), new Engine.Logging.Log()), "floor");
        var box = new SceneObject("Box") { Rect = RectPlacement.Default with { Size = new Vector2(w, h) } };
        scene.Root.AddChild(box);
        scene.Start();
        return box.AddComponent(new TextLabel { Text = s, Size = size, Shrink = shrink, Align = TextAlign.Left });
    }

    [Theory]
    // size in units, pixels per unit, the floor (12 at 1x, 24 on a display scaled 2x), shrinks, the size drawn
    [InlineData(30, 1 / 3f, 12, false, 12)] // the least window: 10 px raised to the floor
    [InlineData(30, 0.5f, 12, false, 15)] // above the floor: its own size
    [InlineData(30, 0.5f, 24, false, 24)] // a 2x display: the floor is twice the pixels
    [InlineData(60, 0.25f, 12, true, 12)] // a long title shrinks toward 9 px, and stops at the floor
    public void Text_is_drawn_at_its_size_but_never_below_the_floor(float size, float scale, float floor, bool shrink, float drawn)
    {
        text.SmallestSizePx = floor;
        var label = Label(400, 100, shrink ? "Использование профилей для выбора рекламы" : "Details", size, shrink);
        var (w, h) = ((int)MathF.Ceiling(400 * scale), (int)MathF.Ceiling(100 * scale));
        Assert.Equal(drawn, LabelFit.SizePx(label, text, scale, w, h), 3);
    }

    [Fact]
    public void A_text_that_does_not_fit_at_the_floor_is_a_fault_of_its_box_not_drawn_smaller()
    {
        var label = Label(300, 60, "Использование профилей для выбора персонализированной рекламы", 30, shrink: true);
        var overflow = LabelFit.Check(label, text, 1 / 3f);
        Assert.NotNull(overflow);
        Assert.Equal(12, LabelFit.SizePx(label, text, 1 / 3f, 100, 20), 3);
    }

    [Fact]
    public void Wrapped_text_in_a_box_wider_than_the_measure_keeps_to_it_in_a_centred_column()
    {
        const float sizePx = 20, boxW = 4000;
        var column = TextRasterizer.MeasureEm * sizePx;
        var (width, height) = text.Measure(Paragraph, sizePx, boxW);
        Assert.InRange(width, column * 0.8f, column); // it fills the measure, no wider
        Assert.True(height > 2 * sizePx, "more than one line");

        // Left-aligned, its lines start at the column's left edge, the column centred in the box.
        using var bitmap = text.Render(Paragraph, sizePx, Color.White, (int)boxW, (int)MathF.Ceiling(height) + 4, TextAlign.Left, VerticalAlign.Middle, true, false);
        var (left, right) = InkSpan(bitmap);
        var inset = (boxW - column) / 2;
        Assert.InRange(left, inset - 1, inset + sizePx);
        Assert.InRange(right, left + column * 0.8f, inset + column + 1);

        // A box narrower than the measure wraps at the box, as before.
        Assert.True(text.Measure(Paragraph, sizePx, 300).Width <= 300);
    }

    private static (int Left, int Right) InkSpan(SKBitmap b)
    {
        int left = int.MaxValue, right = -1;
        for (var y = 0; y < b.Height; y++)
            for (var x = 0; x < b.Width; x++)
                if (b.GetPixel(x, y).Alpha > 0)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
        return (left, right);
    }
}
