using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>A line or paragraph of text drawn in its object's rect.</summary>
public sealed class TextLabel : Component
{
    private string text = "";
    private float size = 48;
    private Color color = Color.White;
    private TextAlign align = TextAlign.Center;
    private VerticalAlign verticalAlign = VerticalAlign.Middle;
    private bool wrap = true;
    private bool bold;
    private bool shrink;

    /// <summary>Bumped on every change that alters the drawn text, so renderers redraw only then.</summary>
    public int Version { get; private set; }

    public string Text { get => text; set => Set(ref text, value ?? ""); }

    /// <summary>The string-table key the layout gave the text by, if any (the text stays settable by code).</summary>
    public string? Key { get; set; }

    /// <summary>Font size in layout units.</summary>
    public float Size { get => size; set => Set(ref size, value); }

    public Color Color { get => color; set => Set(ref color, value); }

    public TextAlign Align { get => align; set => Set(ref align, value); }

    public VerticalAlign VerticalAlign { get => verticalAlign; set => Set(ref verticalAlign, value); }

    public bool Wrap { get => wrap; set => Set(ref wrap, value); }

    public bool Bold { get => bold; set => Set(ref bold, value); }

    /// <summary>
    /// A text too large for its box is drawn smaller, down to <see cref="MinShrink"/> of its size, so a long
    /// translation of a title keeps to the room it is given.
    /// </summary>
    public bool Shrink { get => shrink; set => Set(ref shrink, value); }

    /// <summary>The smallest share of its size a shrinking text is drawn at.</summary>
    public const float MinShrink = 0.6f;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
        if (IsAttached) Object.Changed();
    }
}
