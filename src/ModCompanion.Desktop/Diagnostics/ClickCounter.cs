using System.Globalization;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Diagnostics;

/// <summary>Counts presses on a label and a colour swatch: a small scene to check the window's input path.</summary>
public sealed class ClickCounter : Component
{
    [LayoutApi]
    public TextLabel Label = null!;
    [LayoutApi]
    public Image? Swatch;

    public int Count { get; private set; }

    [LayoutApi]
    public void Press()
    {
        Count++;
        Label.Text = string.Create(CultureInfo.InvariantCulture, $"Clicks: {Count}");
        if (Swatch is not null) Swatch.Color = Color.ParseHtml((Count % 4) switch { 1 => "#D03030", 2 => "#E0C020", 3 => "#20C040", _ => "#606060" });
        Loop?.Log.Info(string.Create(CultureInfo.InvariantCulture, $"click {Count}"));
    }
}
