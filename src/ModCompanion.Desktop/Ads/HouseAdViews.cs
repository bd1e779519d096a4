using System.Globalization;
using System.Numerics;
using ModCompanion.Catalog;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Ads;

/// <summary>
/// The house ads on screen, built from overlay objects in the build's colours and the user's language. Each
/// carries the small "Ad" mark in its corner, so it reads as an ad at a glance.
/// </summary>
public static class HouseAdViews
{
    public const float BannerHeight = 150;
    private static readonly Color Ink = Color.ParseHtml("#F1D6F8");
    private static readonly Color Face = Color.ParseHtml("#2D0238");

    /// <summary>A full-screen ad whose close button appears after a countdown.</summary>
    public static SceneObject Interstitial(SceneObject modals, AdTexts texts, bool testing, string? picture, double closeAfterSeconds, Action onClose)
    {
        var root = Creative(modals, "Interstitial", texts, testing ? texts.TestAd : "", testing, picture);
        var close = OverlayLayer.Button(root, "Close", CornerButton(), "×", 70, Face, Ink, onClose);
        close.AddComponent(new AccessibleInfo { Name = texts.Close });
        close.SetActive(false);
        var countdown = OverlayLayer.Label(root, "Countdown", CornerButton(), "", 44, Ink);
        root.AddComponent(new AdTimer
        {
            Seconds = closeAfterSeconds,
            Tick = left => countdown.Text = left.ToString(CultureInfo.InvariantCulture),
            Done = () =>
            {
                countdown.Object.SetActive(false);
                close.SetActive(true);
            },
        });
        return root;
    }

    /// <summary>A video that counts down to its reward; it can be closed at any time, with or without it.</summary>
    public static SceneObject RewardedVideo(SceneObject modals, AdTexts texts, bool testing, string? picture, double seconds, Action onFinished, Action onClose)
    {
        var root = Creative(modals, "RewardedVideo", texts, testing ? texts.TestAd : texts.VideoAd, testing, picture);
        var remaining = OverlayLayer.Label(root, "Remaining", OverlayLayer.At(0, -720, 900, 100), "", 46, Ink);
        OverlayLayer.Button(root, "Close", CornerButton(), "×", 70, Face, Ink, onClose).AddComponent(new AccessibleInfo { Name = texts.Close });
        root.AddComponent(new AdTimer
        {
            Seconds = seconds,
            Tick = left => remaining.Text = string.Format(CultureInfo.InvariantCulture, texts.RewardIn, left),
            Done = () =>
            {
                // Only the outcome is announced, not each second of the countdown.
                remaining.Object.AddComponent(new AccessibleInfo { Live = true });
                remaining.Text = texts.RewardEarned;
                onFinished();
            },
        });
        return root;
    }

    public static SceneObject Banner(SceneObject banners, RectPlacement rect, AdTexts texts, bool testing)
    {
        var b = OverlayLayer.Box(banners, "Banner", rect, Color.ParseHtml("#3B0A4A"));
        Mark(b, texts.Ad, RectPlacement.Default with { Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Position = new Vector2(24, 0), Size = MarkSize });
        var line = string.Format(CultureInfo.InvariantCulture, texts.Banner, $"{ModCatalog.AppName1} {ModCatalog.AppName2}");
        // Clear of the mark on both sides, so the line stays centred.
        var text = OverlayLayer.Label(b, "Text", RectPlacement.Fill with { Size = new Vector2(-2 * (24 + MarkSize.X + 24), -20) },
            testing ? $"{texts.TestAd} · {line}" : line, 40, Ink);
        // One line, drawn smaller if need be; the test marker's longer line may take two.
        (text.Shrink, text.Wrap) = (true, testing);
        b.AddComponent(new DimUnderDialogs());
        return b;
    }

    /// <summary>The build's backdrop: its wallpaper when packaged, its title and its two add-ons.</summary>
    private static SceneObject Creative(SceneObject modals, string name, AdTexts texts, string kind, bool testing, string? picture)
    {
        var root = OverlayLayer.Box(modals, name, RectPlacement.Fill, Color.ParseHtml("#0B0210"));
        if (picture is not null)
        {
            // The wallpaper is drawn at the reference canvas's aspect; a window of another shape crops it.
            var art = OverlayLayer.Picture(root, "Picture", RectPlacement.Covering(RectPlacement.CanvasWidth / RectPlacement.CanvasHeight), picture).Image!;
            art.Color = new Color(1, 1, 1, 0.55f);
        }
        var corner = RectPlacement.Default with { Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f), Position = new Vector2(40, -110), Size = MarkSize };
        Mark(root, texts.Ad, corner);
        if (kind.Length > 0)
        {
            var beside = corner with { Position = corner.Position + new Vector2(MarkSize.X + 24, 0), Size = new Vector2(560, 80) };
            OverlayLayer.Label(root, "Kind", beside, kind, 40, Ink, TextAlign.Left, bold: testing);
        }
        OverlayLayer.Label(root, "Title", OverlayLayer.At(0, 200, 1000, 200), $"{ModCatalog.AppName1} {ModCatalog.AppName2}", 110, Ink, bold: true);
        OverlayLayer.Label(root, "Line", OverlayLayer.At(0, 20, 960, 160), texts.Addons, 48, Ink);
        return root;
    }

    private static readonly Vector2 MarkSize = new(190, 64);

    /// <summary>The "Ad" mark: a small light tag with the word in the user's language.</summary>
    private static void Mark(SceneObject parent, string word, RectPlacement rect)
    {
        var mark = OverlayLayer.Box(parent, "AdMark", rect, Ink, catchesPresses: false);
        OverlayLayer.Label(mark, "Label", RectPlacement.Fill with { Size = new Vector2(-16, 0) }, word, 32, Face, bold: true).Shrink = true;
    }

    private static RectPlacement CornerButton() => RectPlacement.Default with
    {
        Anchor = new Vector2(1, 1),
        Position = new Vector2(-110, -110),
        Size = new Vector2(140, 140),
    };
}
