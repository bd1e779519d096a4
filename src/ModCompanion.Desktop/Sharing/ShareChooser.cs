using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;
using QRCoder;

namespace ModCompanion.Desktop.Sharing;

/// <summary>
/// The desktop's share chooser, drawn over the window with the title it is given (the app's "Share" in the
/// user's language): copy the text to the
/// clipboard, send it by e-mail (a mailto: address with the text as its body), or scan it from a QR code.
/// What it offers is the text as others can open it: a store link becomes the store's web page, which opens on
/// any computer or phone, where "market://" opens only on an Android phone.
/// </summary>
public sealed class ShareChooser : IShareSheet
{
    /// <summary>The QR code's side in layout units, its quiet zone included.</summary>
    public const float QrSide = 560;

    private static readonly Color Ink = OverlayLayer.CardInk;
    private static readonly Color Face = OverlayLayer.ButtonFace;
    private static readonly Color FaceInk = OverlayLayer.ButtonInk;

    private readonly FrameLoop loop;
    private readonly OverlayLayer overlays;
    private readonly Func<StringTable> texts;
    private readonly IClipboard clipboard;
    private readonly IUrlOpener urls;
    private readonly Log log;
    private readonly Func<string, string> forOthers;
    private SceneObject? shown;

    /// <summary>A chooser drawn in the overlays' modal layer.</summary>
    /// <param name="loop">The frame loop it is drawn in.</param>
    /// <param name="overlays">The overlay layer it is drawn on.</param>
    /// <param name="texts">The user's string table, read as the chooser opens.</param>
    /// <param name="clipboard">Where Copy puts the text.</param>
    /// <param name="urls">Opens the mail address.</param>
    /// <param name="log">Where a refused copy or share is written.</param>
    /// <param name="forOthers">The text as the people it is sent to can open it; the text itself when not given.</param>
    public ShareChooser(FrameLoop loop, OverlayLayer overlays, Func<StringTable> texts, IClipboard clipboard, IUrlOpener urls, Log log,
        Func<string, string>? forOthers = null)
    {
        this.forOthers = forOthers ?? (text => text);
        this.loop = loop;
        this.overlays = overlays;
        this.texts = texts;
        this.clipboard = clipboard;
        this.urls = urls;
        this.log = log;
    }

    public void Share(ShareIntent intent, string chooserTitle) => loop.RunOrPost(() => Show(intent, chooserTitle));

    /// <summary>The address that opens the mail program with the text as the message's body.</summary>
    public static string MailTo(string text) => "mailto:?body=" + Uri.EscapeDataString(text);

    /// <summary>The QR code's modules for a text, quiet zone included: true where a module is dark.</summary>
    public static bool[][] QrModules(string text)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        return data.ModuleMatrix.Select(row => Enumerable.Range(0, row.Length).Select(i => row[i]).ToArray()).ToArray();
    }

    private void Show(ShareIntent intent, string title)
    {
        if (shown is not null) return;
        if (intent.Type != "text/plain")
        {
            log.Error($"share: only plain text can be shared here, not {intent.Type}");
            return;
        }
        var texts = ShareTexts.From(this.texts());
        var text = forOthers(intent.Text);
        var root = OverlayLayer.Box(overlays.Modals, "ShareChooser", RectPlacement.Fill, new Color(0, 0, 0, 0.62f));
        var card = OverlayLayer.Box(root, "Card", OverlayLayer.At(0, 0, 900, 1500), OverlayLayer.CardFace);
        // The app's own chooser title reads in the user's language, as a system's chooser would; any other as given.
        var shownTitle = title == ModCompanion.Social.Share.ChooserTitle ? texts.Title : title;
        OverlayLayer.Label(card, "Title", OverlayLayer.At(0, 660, 800, 110), shownTitle, 60, Ink, bold: true);
        OverlayLayer.Label(card, "Link", OverlayLayer.At(0, 538, 820, 112), Opening.NotOpenedNotice.ShortLink(text), 30, Ink);
        SceneObject? copy = null;
        copy = OverlayLayer.Button(card, "Copy", OverlayLayer.At(0, 397, 700, 130), texts.CopyLink, 42, Face, FaceInk, () =>
        {
            var ok = clipboard.SetText(text);
            if (!ok) log.Error("share: the clipboard refused the link");
            copy!.Find("Label")!.Label!.Text = ok ? texts.Copied : texts.CopyFailed;
        });
        OverlayLayer.Button(card, "Email", OverlayLayer.At(0, 247, 700, 130), texts.Email, 42, Face, FaceInk, () => urls.OpenURL(MailTo(text)));
        DrawQr(card, text).AddComponent(new AccessibleInfo { Name = texts.QrCode });
        OverlayLayer.Label(card, "Scan", OverlayLayer.At(0, -475, 800, 70), texts.Scan, 34, Ink);
        var close = OverlayLayer.Button(card, "Close", OverlayLayer.At(0, -625, 400, 130), texts.Close, 42, Face, FaceInk, Close);
        root.AddComponent(new Dialog { Escape = close.Button });
        shown = root;
        loop.Input.BlockBackKey = true;
        log.Info("share: the chooser is open");
    }

    private static SceneObject DrawQr(SceneObject card, string text)
    {
        var modules = QrModules(text);
        var n = modules.Length;
        var m = QrSide / n;
        var qr = OverlayLayer.Box(card, "Qr", OverlayLayer.At(0, -120, QrSide, QrSide), Color.White);
        // A right-to-left window mirrors every row it lays out; a code is a picture, never mirrored, so its
        // modules are laid out from the other side for the mirror to put them back.
        var across = card.Scene?.RightToLeft == true ? -1f : 1f;
        // One box per run of dark modules in a row: far fewer objects than one per module.
        for (var row = 0; row < n; row++)
        {
            for (var col = 0; col < n;)
            {
                if (!modules[row][col])
                {
                    col++;
                    continue;
                }
                var start = col;
                while (col < n && modules[row][col]) col++;
                var len = col - start;
                OverlayLayer.Box(qr, $"R{row}C{start}", OverlayLayer.At(across * (-QrSide / 2 + (start + len / 2f) * m), QrSide / 2 - (row + 0.5f) * m, len * m, m),
                    Color.Black, catchesPresses: false);
            }
        }
        return qr;
    }

    private void Close()
    {
        if (shown is null) return;
        shown.Destroy();
        shown = null;
        loop.Input.BlockBackKey = false;
    }
}
