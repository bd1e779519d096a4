using System.Globalization;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Diagnostics;

/// <summary>Counts presses on a label and a colour swatch: a small scene to check the window's input path.</summary>
public sealed class ClickCounter : Component
{
    private static readonly Color[] Palette =
    {
        Color.ParseHtml("#606060"), Color.ParseHtml("#D03030"), Color.ParseHtml("#E0C020"), Color.ParseHtml("#20C040"),
    };

    public TextLabel Label = null!;
    public Image? Swatch;

    public int Count { get; private set; }

    public void Press()
    {
        Count++;
        Label.Text = string.Create(CultureInfo.InvariantCulture, $"Clicks: {Count}");
        if (Swatch is not null) Swatch.Color = Palette[Count % Palette.Length];
        Loop?.Log.Info(string.Create(CultureInfo.InvariantCulture, $"click {Count}"));
    }
}
