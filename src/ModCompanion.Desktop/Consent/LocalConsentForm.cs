using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Consent;

/// <summary>The consent form drawn over the window: the TCF layers, or the US notice in the CCPA zone.</summary>
internal sealed class LocalConsentForm : IConsentForm
{
    private readonly LocalConsentManager owner;
    private readonly IConsentFormListener listener;
    private volatile bool loaded;
    private SceneObject? shown;

    public LocalConsentForm(LocalConsentManager owner, IConsentFormListener listener)
    {
        this.owner = owner;
        this.listener = listener;
    }

    public bool IsLoaded => loaded;

    public ConsentFormView? View { get; private set; }

    public void Load() => owner.Later(() =>
    {
        loaded = true;
        listener.onConsentFormLoaded();
    });

    public void ShowAsDialog() => owner.Loop.RunOrPost(() => Show(fullScreen: false));

    public void ShowAsActivity() => owner.Loop.RunOrPost(() => Show(fullScreen: true));

    private void Show(bool fullScreen)
    {
        if (shown is not null) return;
        var table = owner.Texts();
        var root = OverlayLayer.Box(owner.Overlays.Modals, "ConsentForm", RectPlacement.Fill,
            fullScreen ? ConsentFormView.CardColor : new Color(0, 0, 0, 0.62f));
        var card = fullScreen ? root : OverlayLayer.Box(root, "Card",
            OverlayLayer.At(0, 0, ConsentFormView.CardWidth, ConsentFormView.CardHeight), ConsentFormView.CardColor);
        var texts = ConsentTexts.From(table);
        // Escape steps back within the form (see the view's pages); on a page that asks for a choice it does nothing.
        var dialog = root.AddComponent(new Dialog());
        View = new ConsentFormView(card, dialog, table, owner.Settings.AskAgainAfterMonths, owner.EarlierChoice(), choice => Close(choice, texts.Code),
            owner.Policy is { } policy ? policy.ShowPolicy : null, owner.DecisionHolds ? Keep : null);
        if (owner.Zone == ConsentZone.CCPA) View.ShowUsNotice();
        else View.ShowFirstLayer();
        shown = root;
        owner.Loop.Input.BlockBackKey = true;
        owner.Later(listener.onConsentFormOpened);
    }

    private void Close(ConsentChoice choice, string code)
    {
        if (shown is null) return;
        shown.Destroy();
        shown = null;
        View = null;
        owner.Loop.Input.BlockBackKey = false;
        var record = owner.Decide(choice, code);
        if (!owner.LastDecisionStored && !owner.ToldSessionOnly)
        {
            owner.ToldSessionOnly = true;
            ShowSessionOnly(ConsentTexts.From(owner.Texts()));
        }
        owner.Later(() => listener.onConsentFormClosed(record));
    }

    /// <summary>Closes the form with the stored decision as it stands: nothing is stored, the listener hears the same record.</summary>
    private void Keep()
    {
        if (shown is null) return;
        shown.Destroy();
        shown = null;
        View = null;
        owner.Loop.Input.BlockBackKey = false;
        var record = owner.GetConsent();
        owner.Later(() => listener.onConsentFormClosed(record));
    }

    /// <summary>Tells the user, once, that the choice could not be stored and holds until the app closes.</summary>
    private void ShowSessionOnly(ConsentTexts texts)
    {
        var notice = OverlayLayer.Box(owner.Overlays.Modals, "ConsentNotKept", RectPlacement.Fill, new Color(0, 0, 0, 0.62f));
        var card = OverlayLayer.Box(notice, "Card", OverlayLayer.At(0, 0, 900, 640), ConsentFormView.CardColor);
        OverlayLayer.Label(card, "Text", OverlayLayer.At(0, 90, 800, 380), texts.SessionOnly, 44, ConsentFormView.Ink).Wrap = true;
        var ok = OverlayLayer.Button(card, "Ok", OverlayLayer.At(0, -220, 420, 130), texts.Ok, 48, ConsentFormView.ButtonFace, ConsentFormView.ButtonInk,
            () => notice.Destroy());
        notice.AddComponent(new Dialog { Escape = ok.Button });
    }
}
