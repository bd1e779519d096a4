using System.Globalization;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Consent;

/// <summary>
/// The consent form's pages on its card: the first layer (the purposes by their standard names, the number of
/// ad partners, Reject, Accept and Manage options alike), the options (a switch per purpose and for the ad
/// partner, each with its standard description a tap away), and the US notice with its opt-out. Frame loop only.
/// </summary>
public sealed class ConsentFormView
{
    public const float CardWidth = 1000;
    public const float CardHeight = 1760;

    // The three first-layer buttons share face, ink, size and weight: none is easier to reach or read.
    public static readonly Color ButtonFace = OverlayLayer.ButtonFace;
    public static readonly Color ButtonInk = OverlayLayer.ButtonInk;
    public static readonly Color CardColor = OverlayLayer.CardFace;
    public static readonly Color Ink = OverlayLayer.CardInk;
    private static readonly Color BodyInk = Color.ParseHtml("#3A2E40");
    private static readonly Color LinkFace = Color.ParseHtml("#E6DAEC");
    public static readonly Color SwitchOffColor = Color.ParseHtml("#8C8494");
    private const float ButtonText = 38;

    private readonly SceneObject card;
    private readonly Dialog? dialog;
    private readonly ConsentTexts texts;
    private readonly StringTable table;
    private readonly int months;
    private readonly Action<ConsentChoice> decided;
    private readonly Action? showPolicy;
    private readonly Action? keep;
    private readonly HashSet<int> purposes;
    private bool vendor;
    private SceneObject? page;

    // showPolicy: shows the app's privacy policy over the form; without it the form has no policy link.
    // keep: closes the form with the stored decision as it is; without it a choice must be made.
    public ConsentFormView(SceneObject card, StringTable table, int months, ConsentChoice earlier, Action<ConsentChoice> decided,
        Action? showPolicy = null, Action? keep = null)
        : this(card, null, table, months, earlier, decided, showPolicy, keep)
    {
    }

    /// <summary>A view whose pages tell the form's dialog which button Escape presses: Back on the options and details, none where a choice is asked.</summary>
    public ConsentFormView(SceneObject card, Dialog? dialog, StringTable table, int months, ConsentChoice earlier, Action<ConsentChoice> decided,
        Action? showPolicy = null, Action? keep = null)
    {
        this.showPolicy = showPolicy;
        this.keep = keep;
        this.card = card;
        this.dialog = dialog;
        this.table = table;
        texts = ConsentTexts.From(table);
        this.months = months;
        this.decided = decided;
        // The switches start as the user left them; for a first decision, all off.
        purposes = earlier.Purposes.Where(ConsentPurposes.Asked.Contains).ToHashSet();
        vendor = earlier.Vendor;
    }

    /// <summary>The page on show: "First", "Options", "Details" or "Notice".</summary>
    public string Page => page?.Name ?? "";

    public IReadOnlySet<int> SwitchedOn => purposes;

    public bool PartnerSwitchedOn => vendor;

    public void ShowFirstLayer()
    {
        var p = NewPage("First");
        Title(p, 770, 130, texts.Title, 60);
        var body = string.Format(CultureInfo.InvariantCulture, texts.Intro, 1) + "\n\n"
            + string.Join("\n", ConsentPurposes.Asked.Select(id => "• " + ConsentPurposes.Name(id, table))) + "\n\n"
            + string.Format(CultureInfo.InvariantCulture, texts.Footer, months);
        Text(p, "Body", 0, 110, 900, 1150, body, 40, BodyInk, top: true);
        PolicyLink(p, -540);
        Action(p, "Manage", -315, -700, texts.ManageOptions, ShowOptions);
        Action(p, "Reject", 0, -700, texts.Reject, () => decided(ConsentChoice.None(1)));
        Action(p, "Accept", 315, -700, texts.Accept, () => decided(ConsentChoice.All(1)));
    }

    public void ShowOptions()
    {
        var p = NewPage("Options");
        Text(p, "Title", 0, 820, 900, 100, texts.ManageOptions, 52, Ink, bold: true);
        Text(p, "Intro", 0, 675, 900, 170, texts.ManageIntro, 30, BodyInk);
        var y = 486f;
        foreach (var id in ConsentPurposes.Asked)
        {
            var purpose = id;
            Row(p, "Purpose" + id, y, ConsentPurposes.Name(id, table), () => purposes.Contains(purpose),
                on => { if (on) purposes.Add(purpose); else purposes.Remove(purpose); }, () => ShowDetails(purpose));
            y -= 217;
        }
        Row(p, "Partner", y, texts.PartnerName, () => vendor, on => vendor = on, () => ShowDetails(0));
        EscapeTo(Plain(p, "Back", -240, -750, 420, 150, texts.Back, ShowFirstLayer));
        Plain(p, "Save", 240, -750, 420, 150, texts.Save, () => decided(new ConsentChoice(purposes.ToHashSet(), vendor, 2)));
    }

    /// <summary>A purpose's standard name and description; 0 for the ad partner and the purposes it asks for.</summary>
    public void ShowDetails(int purpose)
    {
        var p = NewPage("Details");
        var title = purpose == 0 ? texts.PartnerName : ConsentPurposes.Name(purpose, table);
        var body = purpose == 0
            ? texts.PartnerDescription + "\n\n" + texts.PurposesHeading + ":\n"
              + string.Join("\n", ConsentPurposes.Asked.Select(id => "• " + ConsentPurposes.Name(id, table)))
            : ConsentPurposes.Description(purpose, table);
        Text(p, "Title", 0, 720, 900, 240, title, 46, Ink, bold: true);
        Text(p, "Body", 0, -20, 900, 1200, body, 34, BodyInk, top: true);
        EscapeTo(Plain(p, "Back", 0, -740, 420, 150, texts.Back, ShowOptions));
    }

    /// <summary>The US notice: continue, or opt out of the sale and sharing of personal information.</summary>
    public void ShowUsNotice()
    {
        var p = NewPage("Notice");
        Title(p, 700, 190, texts.UsTitle, 56);
        Text(p, "Body", 0, 130, 900, 920, texts.UsBody, 38, BodyInk, top: true);
        PolicyLink(p, -420);
        Action(p, "OptOut", -235, -620, texts.UsOptOut, () => decided(ConsentChoice.OnUsNotice(optOut: true)), 450, 240);
        Action(p, "Continue", 235, -620, texts.UsContinue, () => decided(ConsentChoice.OnUsNotice(optOut: false)), 450, 240);
    }

    /// <summary>
    /// A page's title; where a stored decision holds, the close button beside it, which Escape presses too: a
    /// user who came to look leaves with their decision as it was.
    /// </summary>
    private void Title(SceneObject page, float y, float h, string title, float size)
    {
        if (keep is null)
        {
            Text(page, "Title", 0, y, 900, h, title, size, Ink, bold: true);
            return;
        }
        var label = OverlayLayer.Label(page, "Title", OverlayLayer.At(-80, y, 740, h), title, size, Ink, TextAlign.Left, bold: true);
        label.Shrink = true;
        var close = Plain(page, "Close", 420, 800, 110, 110, "×", keep, face: LinkFace, ink: Ink, size: 64);
        close.AccessibleName = texts.Close;
        EscapeTo(close);
    }

    /// <summary>The way to read what the app keeps before deciding: its own policy, over the form.</summary>
    private void PolicyLink(SceneObject parent, float y)
    {
        if (showPolicy is { } show) Plain(parent, "Policy", 0, y, 560, 90, texts.Policy, show, face: LinkFace, ink: Ink, size: 30);
    }

    private void EscapeTo(SceneObject back)
    {
        if (dialog is not null) dialog.Escape = back.Button;
    }

    private SceneObject NewPage(string name)
    {
        if (dialog is not null) dialog.Escape = null;
        page?.Destroy();
        page = new SceneObject(name) { Rect = RectPlacement.Fill };
        card.AddChild(page);
        return page;
    }

    private void Row(SceneObject parent, string name, float y, string label, Func<bool> isOn, Action<bool> set, Action details)
    {
        // Room for a name of four lines and a one-word Details at the smallest text, in the smallest window.
        var row = new SceneObject(name) { Rect = OverlayLayer.At(0, y, 960, 230) };
        parent.AddChild(row);
        // Left is where a line starts: right-to-left text is mirrored to the right by the renderer.
        Text(row, "Name", -200, 0, 560, 230, label, 32, Ink, bold: true, align: TextAlign.Left);
        Plain(row, "Details", 215, 0, 230, 90, texts.Details, details, face: LinkFace, ink: Ink, size: 28);
        var track = OverlayLayer.Box(row, "Switch", OverlayLayer.At(415, 0, 120, 70), SwitchOffColor);
        track.AccessibleName = label;
        var knob = OverlayLayer.Box(track, "Knob", OverlayLayer.At(-25, 0, 56, 56), Color.White, catchesPresses: false);
        void Paint()
        {
            var on = isOn();
            track.Image!.Color = on ? ButtonFace : SwitchOffColor;
            knob.LocalPosition = new System.Numerics.Vector2(on ? 25 : -25, 0);
        }
        track.AddComponent(new Button()).AddBinding(new ButtonBinding(() =>
        {
            set(!isOn());
            Paint();
        }, name + "/Switch"));
        track.AddComponent(new AccessibleInfo { Role = AccessibleRole.Toggle, Name = label, IsChecked = isOn });
        Paint();
    }

    private static void Action(SceneObject parent, string name, float x, float y, string label, Action press, float w = 290, float h = 170) =>
        OverlayLayer.Button(parent, name, OverlayLayer.At(x, y, w, h), label, ButtonText, ButtonFace, ButtonInk, press);

    private static SceneObject Plain(SceneObject parent, string name, float x, float y, float w, float h, string label, Action press,
        Color? face = null, Color? ink = null, float size = ButtonText) =>
        OverlayLayer.Button(parent, name, OverlayLayer.At(x, y, w, h), label, size, face ?? ButtonFace, ink ?? ButtonInk, press);

    private static void Text(SceneObject parent, string name, float x, float y, float w, float h, string text, float size, Color color,
        bool bold = false, bool top = false, TextAlign align = TextAlign.Left)
    {
        var label = OverlayLayer.Label(parent, name, OverlayLayer.At(x, y, w, h), text, size, color, align, bold);
        if (top) label.VerticalAlign = VerticalAlign.Top;
    }
}
