using System.Globalization;
using System.Reflection;
using ModCompanion.Catalog;
using ModCompanion.Desktop.Opening;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Privacy;

/// <summary>
/// The app's own privacy policy, shipped beside it in the five languages (content/policy), shown over the
/// window with the folders it names filled in, and the build's web address for it beside it when one is set.
/// </summary>
public sealed class PolicyViewer : IPrivacyPolicy
{
    public const string Name = "PrivacyPolicy";
    public const float CardWidth = 1000, CardHeight = 1760;

    private static readonly Color CardColor = OverlayLayer.CardFace;
    private static readonly Color Ink = OverlayLayer.CardInk;
    private static readonly Color BodyInk = Color.ParseHtml("#3A2E40");
    private static readonly Color Face = OverlayLayer.ButtonFace;
    private static readonly Color FaceInk = OverlayLayer.ButtonInk;

    private readonly FrameLoop loop;
    private readonly OverlayLayer overlays;
    private readonly Func<StringTable> texts;
    private readonly string folder;
    private readonly PolicyPlaces places;
    private readonly IUrlOpener? urls;
    private readonly Log log;
    private SceneObject? shown;
    private bool backKeyBefore;

    // texts: The string table of the user's language; the policy's file is the one of the same language.
    // folder: Where the policy files are, privacy-policy.{en,ru,es,pt,ar}.txt.
    // places: The folders and the months that the policy names.
    // webAddress: The build's web address of the policy; empty for none.
    public PolicyViewer(FrameLoop loop, OverlayLayer overlays, Func<StringTable> texts, string folder, PolicyPlaces places,
        string webAddress, IUrlOpener? urls, Log log)
    {
        this.loop = loop;
        this.overlays = overlays;
        this.texts = texts;
        this.folder = folder;
        this.places = places;
        this.urls = urls;
        this.log = log;
        // Only a web page is offered to open; anything else would be a build mistake.
        WebAddress = Uri.TryCreate(webAddress, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" ? webAddress : null;
        if (WebAddress is null && !string.IsNullOrEmpty(webAddress)) log.Error($"the build's privacy policy address '{webAddress}' is no web address: it is not shown");
    }

    /// <summary>The build setting PrivacyPolicyWebAddress; empty when the build sets none.</summary>
    public static string BuildWebAddress =>
        typeof(PolicyViewer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "PrivacyPolicyWebAddress")?.Value ?? "";

    public string? WebAddress { get; }

    public bool IsShown => shown is not null;

    /// <summary>The policy's file for a language.</summary>
    public static string FileFor(string folder, DisplayLanguage language) =>
        Path.Combine(folder, $"privacy-policy.{DisplayTextLanguage.CodeOf(language)}.txt");

    /// <summary>The policy's title and text in a language, the places filled in; null when its file cannot be read.</summary>
    public (string Title, string Body)? Read(DisplayLanguage language)
    {
        string text;
        try
        {
            text = File.ReadAllText(FileFor(folder, language));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"the privacy policy cannot be read from {FileFor(folder, language)}: {ex.Message}");
            return null;
        }
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Trim().Split('\n', 2);
        var body = (lines.Length > 1 ? lines[1] : "").Trim()
            .Replace("{data}", places.DataFolder, StringComparison.Ordinal)
            .Replace("{album}", places.Album, StringComparison.Ordinal)
            .Replace("{months}", places.Months.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return (lines[0].Trim(), body);
    }

    public void ShowPolicy()
    {
        var table = texts();
        var now = LanguageRule.Of(table.Language);
        // The file is read off the frame loop; the card is built on it.
        _ = Task.Run(() =>
        {
            var policy = Read(now);
            loop.RunOrPost(() => Show(table, policy));
        });
    }

    private void Show(StringTable table, (string Title, string Body)? policy)
    {
        if (shown is not null) return;
        var root = OverlayLayer.Box(overlays.Modals, Name, RectPlacement.Fill, new Color(0, 0, 0, 0.62f));
        var card = OverlayLayer.Box(root, "Card", OverlayLayer.At(0, 0, CardWidth, CardHeight), CardColor);
        // Without its file the policy is titled as About's button names it.
        OverlayLayer.Label(card, "Title", OverlayLayer.At(0, 790, 900, 110), policy?.Title ?? table["about.policy"], 46, Ink, bold: true);
        var body = OverlayLayer.Label(card, "Body", OverlayLayer.At(0, 40, 900, 1360), policy?.Body ?? table["policy.unreadable"], 30, BodyInk, TextAlign.Left);
        body.Wrap = true;
        body.VerticalAlign = VerticalAlign.Top;
        if (WebAddress is { } web)
        {
            OverlayLayer.Label(card, "Web", OverlayLayer.At(-130, -670, 640, 90), table["policy.on_the_web"] + " " + NotOpenedNotice.ShortLink(web), 26, Ink, TextAlign.Left).Wrap = true;
            OverlayLayer.Button(card, "OpenWeb", OverlayLayer.At(330, -670, 260, 100), table["policy.open"], 34, Face, FaceInk, () => urls?.OpenURL(web));
        }
        // Clear of the card's edge as of the web row above it.
        var close = OverlayLayer.Button(card, "Close", OverlayLayer.At(0, -800, 400, 110), table["policy.close"], 40, Face, FaceInk, Close);
        // The topmost dialog takes the keys: Escape closes the policy, not the form under it.
        root.AddComponent(new Dialog { Escape = close.Button });
        shown = root;
        backKeyBefore = loop.Input.BlockBackKey;
        loop.Input.BlockBackKey = true;
        log.Info("privacy policy: shown");
    }

    public void Close()
    {
        if (shown is null) return;
        shown.Destroy();
        shown = null;
        // The consent form under it keeps the back key blocked.
        loop.Input.BlockBackKey = backKeyBefore;
    }
}
