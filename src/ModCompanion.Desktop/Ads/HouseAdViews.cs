using System.Globalization;
using System.Numerics;
using ModCompanion.Catalog;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Ads;

/// <summary>The house ads on screen, built from overlay objects in the build's colours and the user's language.</summary>
public static class HouseAdViews
{
    public const float BannerHeight = 150;
    private static readonly Color Ink = Color.ParseHtml("#F1D6F8");
    private static readonly Color Face = Color.ParseHtml("#2D0238");

    /// <summary>A full-screen ad whose close button appears after a countdown.</summary>
    public static SceneObject Interstitial(SceneObject modals, AdTexts texts, bool testing, string? picture, double closeAfterSeconds, Action onClose)
    {
        var root = Creative(modals, "Interstitial", testing ? texts.TestAd : texts.Ad, testing, picture);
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
        var root = Creative(modals, "RewardedVideo", testing ? texts.TestAd : texts.VideoAd, testing, picture);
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

    public static SceneObject Banner(SceneObject banners, RectSpec rect, AdTexts texts, bool testing)
    {
        var b = OverlayLayer.Box(banners, "Banner", rect, Color.ParseHtml("#3B0A4A"));
        var line = string.Format(CultureInfo.InvariantCulture, texts.Banner, $"{ModCatalog.AppName1} {ModCatalog.AppName2}");
        OverlayLayer.Label(b, "Text", RectSpec.Fill, testing ? $"{texts.TestAd} · {line}" : line, 40, Ink);
        return b;
    }

    /// <summary>The build's backdrop: its wallpaper when packaged, its title and its two add-ons.</summary>
    private static SceneObject Creative(SceneObject modals, string name, string kind, bool testing, string? picture)
    {
        var root = OverlayLayer.Box(modals, name, RectSpec.Fill, Color.ParseHtml("#0B0210"));
        if (picture is not null)
            OverlayLayer.Picture(root, "Picture", RectSpec.Fill, picture).Image!.Color = new Color(1, 1, 1, 0.55f);
        OverlayLayer.Label(root, "Kind", OverlayLayer.At(-220, 860, 560, 80), kind, 40, Ink, TextAlign.Left, bold: testing);
        OverlayLayer.Label(root, "Title", OverlayLayer.At(0, 200, 1000, 200), $"{ModCatalog.AppName1} {ModCatalog.AppName2}", 110, Ink, bold: true);
        OverlayLayer.Label(root, "Line", OverlayLayer.At(0, 20, 900, 120), $"{ModCatalog.ModName1EN} · {ModCatalog.ModName2EN}", 48, Ink);
        return root;
    }

    private static RectSpec CornerButton() => RectSpec.Default with
    {
        Anchor = new Vector2(1, 1),
        Position = new Vector2(-110, -110),
        Size = new Vector2(140, 140),
    };
}
