using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Catalog;

/// <summary>
/// Gives the screens the mod's colour theme once, when it first runs: button faces and backgrounds take the
/// button colour, title labels the title colour, the progress bar's fill its own. Any single reference may be
/// empty; a colour that does not parse leaves its elements as the layout made them.
/// </summary>
public sealed class SetGameName : Component
{
    [LayoutApi]
    public TextLabel? GameName1;
    [LayoutApi]
    public TextLabel? GameName2;
    [LayoutApi]
    public TextLabel? GameName3;
    [LayoutApi]
    public TextLabel? GameName4;
    [LayoutApi]
    public TextLabel? GameName5;
    [LayoutApi]
    public TextLabel? GameName6;
    [LayoutApi]
    public TextLabel? GameName7;
    [LayoutApi]
    public TextLabel? GameName8;
    [LayoutApi]
    public TextLabel? GameName9;
    [LayoutApi]
    public TextLabel? GameName10;
    [LayoutApi]
    public TextLabel? GameName11;
    [LayoutApi]
    public TextLabel? GameName12;
    [LayoutApi]
    public TextLabel? GameName13;
    [LayoutApi]
    public TextLabel? GameName14;
    [LayoutApi]
    public TextLabel? GameName15;
    [LayoutApi]
    public TextLabel? GameName16;
    [LayoutApi]
    public TextLabel? GameName17;
    public TextLabel? GameName18;
    public TextLabel? GameName19;
    public TextLabel? GameName20;
    public TextLabel? GameName21;
    public TextLabel? GameName22;
    public TextLabel? GameName23;
    public TextLabel? GameName24;
    public TextLabel? GameName25;
    public TextLabel? GameName26;
    public TextLabel? GameName27;
    public TextLabel? GameName28;
    [LayoutApi]
    public TextLabel? SplashLoading;
    [LayoutApi]
    public Image? button1;
    [LayoutApi]
    public Image? button2;
    [LayoutApi]
    public Image? button3;
    [LayoutApi]
    public Image? button4;
    [LayoutApi]
    public Image? button5;
    [LayoutApi]
    public Image? button6;
    [LayoutApi]
    public Image? button7;
    [LayoutApi]
    public Image? button8;
    [LayoutApi]
    public Image? button9;
    [LayoutApi]
    public Image? button10;
    [LayoutApi]
    public Image? button11;
    [LayoutApi]
    public Image? button12;
    [LayoutApi]
    public Image? button13;
    [LayoutApi]
    public Image? button14;
    [LayoutApi]
    public Image? button15;
    [LayoutApi]
    public Image? button16;
    [LayoutApi]
    public Image? button17;
    [LayoutApi]
    public Image? button18;
    [LayoutApi]
    public Image? button19;
    [LayoutApi]
    public Image? button20;
    [LayoutApi]
    public Image? button21;
    [LayoutApi]
    public Image? button22;
    [LayoutApi]
    public Image? button23;
    [LayoutApi]
    public Image? button24;
    [LayoutApi]
    public Image? button25;
    [LayoutApi]
    public Image? button26;
    [LayoutApi]
    public Image? button27;
    [LayoutApi]
    public Image? button28;
    [LayoutApi]
    public Image? button29;
    public Image? button30;
    public Image? button31;
    public Image? button32;
    public Image? button33;
    public Image? button34;
    public Image? button35;
    public Image? button36;
    [LayoutApi]
    public Image? Loading;
    [LayoutApi]
    public Image? LoadingBack;
    [LayoutApi]
    public List<SceneObject> g1 = new();
    [LayoutApi]
    public List<SceneObject> g2 = new();

    protected override void OnFirstRun() => Paint(ModCatalog.ButtonColor, ModCatalog.TextTitleColor, ModCatalog.ColorProgressBar);

    /// <summary>Applies the three colours, each parsed once; one that does not parse colours nothing.</summary>
    internal void Paint(string buttonColor, string titleColor, string barColor)
    {
        var button = Parse(buttonColor);
        var title = Parse(titleColor);
        var bar = Parse(barColor);
        if (button is { } b) PaintGroup(g1, b);
        if (title is { } t) PaintGroup(g2, t);
        foreach (var image in new[] { button1, button2, button3, button4, button5, button6, button7, button8, button9, button10, button11, button12, button13, button14, button15, button16, button17, button18, button19, button20, button21, button22, button23, button24, button25, button26, button27, button28, button29, button30, button31, button32, button33, button34, button35, button36 })
            if (image is not null && button is { } c) image.Color = c;
        if (SplashLoading is not null && button is { } s) SplashLoading.Color = s;
        foreach (var label in new[] { GameName1, GameName2, GameName3, GameName4, GameName5, GameName6, GameName7, GameName8, GameName9, GameName10, GameName11, GameName12, GameName13, GameName14, GameName15, GameName16, GameName17, GameName18, GameName19, GameName20, GameName21, GameName22, GameName23, GameName24, GameName25, GameName26, GameName27, GameName28 })
            if (label is not null && title is { } c) label.Color = c;
        if (Loading is not null && bar is { } l) Loading.Color = l;
        if (LoadingBack is not null && button is { } lb) LoadingBack.Color = lb;
    }

    private static Color? Parse(string html) => Color.TryParseHtml(html, out var c) ? c : null;

    /// <summary>A label when the object has one, else its image; an object with neither is skipped.</summary>
    private static void PaintGroup(List<SceneObject> objects, Color color)
    {
        foreach (var o in objects)
        {
            if (o.Label is { } label) label.Color = color;
            else if (o.Image is { } image) image.Color = color;
        }
    }
}
