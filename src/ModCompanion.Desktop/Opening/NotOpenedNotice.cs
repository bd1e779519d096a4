using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Opening;

/// <summary>
/// Tells in the window that no program opened a link or a folder, in one sentence with the way on: the link
/// or the folder's path (shown short) with a Copy button. Safe to call from any thread.
/// </summary>
public sealed class NotOpenedNotice
{
    public const string Name = "NotOpened";
    private const int LinkChars = 50;

    private static readonly Color Ink = OverlayLayer.CardInk;
    private static readonly Color Face = OverlayLayer.ButtonFace;
    private static readonly Color FaceInk = OverlayLayer.ButtonInk;

    private readonly FrameLoop loop;
    private readonly OverlayLayer overlays;
    private readonly Func<StringTable> texts;
    private readonly IClipboard clipboard;
    private readonly Log log;
    private readonly string? home;
    private SceneObject? shown;
    private bool backKeyBefore;

    public NotOpenedNotice(FrameLoop loop, OverlayLayer overlays, Func<StringTable> texts, IClipboard clipboard, Log log, string? home = null)
    {
        this.loop = loop;
        this.overlays = overlays;
        this.texts = texts;
        this.clipboard = clipboard;
        this.log = log;
        this.home = home ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>Shows the notice for what was not opened; <paramref name="target"/> is what Copy puts on the clipboard.</summary>
    public void Tell(NotOpened what, string target) => loop.RunOrPost(() => Show(what, target));

    /// <summary>A path as it fits on one line: the home folder as ~, and past that only its last two folders.</summary>
    public static string Short(string path, string? home) => ModCompanion.Catalog.ShownPath.Of(path, home);

    /// <summary>A link as it fits on one line: without its scheme, and past that its host, "…" and its end.</summary>
    public static string ShortLink(string link)
    {
        var text = link;
        foreach (var scheme in new[] { "https://", "http://" })
            if (text.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) text = text[scheme.Length..];
        if (text.Length <= LinkChars) return text;
        var slash = text.IndexOf('/');
        var host = slash > 0 && slash < LinkChars / 2 ? text[..slash] : "";
        return host + "/…" + text[^(LinkChars - host.Length - 2)..];
    }

    private void Show(NotOpened what, string target)
    {
        // A newer failure replaces the one on show: only the last press is the user's question.
        if (shown is not null) Close();
        var table = texts();
        var isPath = what is NotOpened.Folder or NotOpened.FolderMissing;
        var root = OverlayLayer.Box(overlays.Modals, Name, RectPlacement.Fill, new Color(0, 0, 0, 0.62f));
        // Larger than the dialog it may come over (the rating dialog, 920 x 820), which it hides whole: an edge
        // of that one left showing beside it looks broken.
        var card = OverlayLayer.Box(root, "Card", OverlayLayer.At(0, 0, 960, 860), OverlayLayer.CardFace);
        OverlayLayer.Label(card, "Text", OverlayLayer.At(0, 230, 800, 260), Sentence(table, what), 42, Ink).Wrap = true;
        OverlayLayer.Label(card, "Target", OverlayLayer.At(0, 30, 820, 120), isPath ? Short(target, home) : ShortLink(target), 28, Ink);
        SceneObject? copy = null;
        copy = OverlayLayer.Button(card, "Copy", OverlayLayer.At(0, -140, 600, 130), table["notopened.copy"], 42, Face, FaceInk, () =>
        {
            var ok = clipboard.SetText(target);
            if (!ok) log.Error("the clipboard refused the text to copy");
            copy!.Find("Label")!.Label!.Text = ok ? table["notopened.copied"] : table["notopened.copy_failed"];
        });
        var close = OverlayLayer.Button(card, "Close", OverlayLayer.At(0, -300, 400, 130), table["notopened.close"], 42, Face, FaceInk, Close);
        // The topmost dialog takes the keys: Escape closes the notice, not the chooser under it.
        root.AddComponent(new Dialog { Escape = close.Button });
        shown = root;
        backKeyBefore = loop.Input.BlockBackKey;
        loop.Input.BlockBackKey = true;
    }

    /// <summary>The notice's sentence for what was not opened: one sentence per case, with the way on.</summary>
    public static string Sentence(StringTable table, NotOpened what) => what switch
    {
        NotOpened.Mail => table["notopened.mail"],
        NotOpened.Folder => table["notopened.folder"],
        NotOpened.FolderMissing => table["notopened.folder_missing"],
        _ => table["notopened.link"],
    };

    private void Close()
    {
        if (shown is null) return;
        shown.Destroy();
        shown = null;
        // What was open under it (the share chooser) keeps the back key as it had it.
        loop.Input.BlockBackKey = backKeyBefore;
    }
}
