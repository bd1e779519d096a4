using System.Globalization;
using ModCompanion.Catalog;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Ads;

/// <summary>
/// The desktop's ad service: house ads for the build, drawn in the window. Loads take a set latency and fail
/// at a set rate; an interstitial covers the window with a close button after a countdown; a rewarded video
/// plays for a set time, reports finished when it plays to the end and closed either way; banners sit at the
/// top, the sides, or where the banner view is placed. Listeners are called from a background thread.
/// </summary>
public sealed class LocalAdService : IAdSdk
{
    private const float BannerHeight = 150;
    private static readonly Color Ink = Color.ParseHtml("#F1D6F8");
    private static readonly Color Face = Color.ParseHtml("#2D0238");

    private readonly AdServiceOptions options;
    private readonly FrameLoop loop;
    private readonly OverlayLayer overlays;
    private readonly Log log;
    private readonly Func<int> screenHeight;
    private readonly Func<string, bool> hasPicture;
    private readonly Random random;
    private readonly object gate = new();
    private bool initialized, testing;
    private bool interReady, interLoading, videoReady, videoLoading;
    private IBannerListener? bannerListener;
    private IInterstitialListener? interListener;
    private IRewardedVideoListener? videoListener;
    private SceneObject? banner, modal;

    public LocalAdService(AdServiceOptions options, FrameLoop loop, OverlayLayer overlays, Log log, Func<int> screenHeight, Func<string, bool> hasPicture)
    {
        this.options = options;
        this.loop = loop;
        this.overlays = overlays;
        this.log = log;
        this.screenHeight = screenHeight;
        this.hasPicture = hasPicture;
        random = new Random(options.Seed);
    }

    public void setTesting(bool flag)
    {
        lock (gate) testing = flag;
    }

    // House ads have nothing behind these settings: they are accepted and change nothing.
    public void disableLocationPermissionCheck() { }
    public void setTriggerOnLoadedOnPrecache(int adType, bool flag) { }
    public void setSmartBanners(bool flag) { }
    public void setBannerAnimation(bool flag) { }
    public void setTabletBanners(bool flag) { }
    public void setBannerBackground(bool flag) { }
    public void setChildDirectedTreatment(bool flag) { }
    public void muteVideosIfCallsMuted(bool flag) { }
    public void setSharedAdsInstanceAcrossActivities(bool flag) { }
    public void setAutoCache(int adType, bool flag) { }

    public void initialize(string appKey, int adTypes, bool hasConsent) => Initialize(adTypes, hasConsent ? "consent given" : "consent not given");

    public void initialize(string appKey, int adTypes, IConsent consent) => Initialize(adTypes, $"consent record {consent.Status}");

    // The key is never written anywhere: only what was asked for.
    private void Initialize(int adTypes, string consent)
    {
        lock (gate) initialized = true;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"ads: initialised for types {adTypes}, {consent}{(testing ? ", test mode" : "")}"));
    }

    public void setBannerCallbacks(IBannerListener listener)
    {
        lock (gate) bannerListener = listener;
    }

    public void setInterstitialCallbacks(IInterstitialListener listener)
    {
        lock (gate) interListener = listener;
    }

    public void setRewardedVideoCallbacks(IRewardedVideoListener listener)
    {
        lock (gate) videoListener = listener;
    }

    public void cache(int adType)
    {
        if (!Ready($"cache({adType})")) return;
        if ((adType & AdType.INTERSTITIAL) == AdType.INTERSTITIAL) Load(interstitial: true);
        if ((adType & AdType.REWARDED_VIDEO) == AdType.REWARDED_VIDEO) Load(interstitial: false);
    }

    public bool canShow(int adType) => canShow(adType, "default");

    public bool canShow(int adType, string placement)
    {
        lock (gate)
        {
            if (!initialized) return false;
            return adType switch
            {
                AdType.INTERSTITIAL => interReady,
                AdType.REWARDED_VIDEO => videoReady,
                _ => true,
            };
        }
    }

    public bool show(int adType) => show(adType, "default");

    public bool show(int adType, string placement)
    {
        if (!Ready($"show({adType})")) return false;
        switch (adType)
        {
            case AdType.INTERSTITIAL:
                if (!TakeReady(ref interReady, () => interListener?.onInterstitialShowFailed())) return false;
                loop.RunOrPost(ShowInterstitial);
                return true;
            case AdType.REWARDED_VIDEO:
                if (!TakeReady(ref videoReady, () => videoListener?.onRewardedVideoShowFailed())) return false;
                loop.RunOrPost(ShowVideo);
                return true;
            case AdType.BANNER or AdType.BANNER_TOP:
                ShowBanner(OverlayLayer.Strip(BannerHeight, top: true));
                return true;
            case AdType.BANNER_LEFT or AdType.BANNER_RIGHT:
                var left = adType == AdType.BANNER_LEFT;
                ShowBanner(RectSpec.Default with
                {
                    Anchor = new System.Numerics.Vector2(left ? 0 : 1, 0.5f),
                    Pivot = new System.Numerics.Vector2(left ? 0 : 1, 0.5f),
                    Size = new System.Numerics.Vector2(BannerHeight, 1000),
                });
                return true;
            default:
                log.Error(string.Create(CultureInfo.InvariantCulture, $"ads: show({adType}) refused: not an ad type this service shows"));
                return false;
        }
    }

    public void hide(int adType) => loop.RunOrPost(RemoveBanner);

    public bool showBannerView(int yAxis, int xGravity, string placement)
    {
        if (!Ready("showBannerView")) return false;
        var h = Math.Max(1, screenHeight());
        // The banner's top edge at yAxis pixels from the top of the screen.
        var fromTop = yAxis / (float)h * RectSpec.CanvasHeight;
        ShowBanner(OverlayLayer.Strip(BannerHeight, top: true, offset: fromTop));
        return true;
    }

    public void hideBannerView() => loop.RunOrPost(RemoveBanner);

    public void destroy(int adType) => loop.RunOrPost(RemoveBanner);

    /// <summary>Uses up a loaded ad for a show; when none is loaded, or another full-screen ad shows, the show fails.</summary>
    private bool TakeReady(ref bool ready, Action showFailed)
    {
        lock (gate)
        {
            if (ready && modal is null)
            {
                ready = false;
                return true;
            }
        }
        Call(showFailed);
        return false;
    }

    private void Load(bool interstitial)
    {
        lock (gate)
        {
            if (interstitial ? interReady || interLoading : videoReady || videoLoading) return;
            if (interstitial) interLoading = true;
            else videoLoading = true;
        }
        _ = Task.Run(async () =>
        {
            await Task.Delay(options.Latency).ConfigureAwait(false);
            bool filled;
            lock (gate)
            {
                filled = random.NextDouble() < options.FillRate;
                if (interstitial)
                {
                    interLoading = false;
                    interReady = filled;
                }
                else
                {
                    videoLoading = false;
                    videoReady = filled;
                }
            }
            if (interstitial)
            {
                if (filled) interListener?.onInterstitialLoaded(false);
                else interListener?.onInterstitialFailedToLoad();
            }
            else
            {
                if (filled) videoListener?.onRewardedVideoLoaded(false);
                else videoListener?.onRewardedVideoFailedToLoad();
            }
        });
    }

    private void ShowInterstitial()
    {
        var root = Creative("Interstitial", "Ad");
        var close = OverlayLayer.Button(root, "Close", CornerButton(), "×", 70, Face, Ink, () =>
        {
            CloseModal();
            Call(() => interListener?.onInterstitialClosed());
        });
        close.SetActive(false);
        var countdown = OverlayLayer.Label(root, "Countdown", CornerButton(), "", 44, Ink);
        root.AddComponent(new AdTimer
        {
            Seconds = options.CloseAfterSeconds,
            Tick = left => countdown.Text = left.ToString(CultureInfo.InvariantCulture),
            Done = () =>
            {
                countdown.Object.SetActive(false);
                close.SetActive(true);
            },
        });
        Open(root);
        Call(() => interListener?.onInterstitialShown());
    }

    private void ShowVideo()
    {
        var finished = false;
        var root = Creative("RewardedVideo", "Video ad");
        var remaining = OverlayLayer.Label(root, "Remaining", OverlayLayer.At(0, -720, 900, 100), "", 46, Ink);
        OverlayLayer.Button(root, "Close", CornerButton(), "×", 70, Face, Ink, () =>
        {
            CloseModal();
            Call(() => videoListener?.onRewardedVideoClosed(finished));
        });
        root.AddComponent(new AdTimer
        {
            Seconds = options.VideoSeconds,
            Tick = left => remaining.Text = string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s"),
            Done = () =>
            {
                finished = true;
                remaining.Text = "Reward earned";
                Call(() => videoListener?.onRewardedVideoFinished(1, "reward"));
            },
        });
        Open(root);
        Call(() => videoListener?.onRewardedVideoShown());
    }

    /// <summary>A full-screen house ad for this build: its wallpaper when packaged, its title, its colours.</summary>
    private SceneObject Creative(string name, string kind)
    {
        var root = OverlayLayer.Box(overlays.Modals, name, RectSpec.Fill, Color.ParseHtml("#0B0210"));
        if (hasPicture(ModCatalog.Wallpaper1))
            OverlayLayer.Picture(root, "Picture", RectSpec.Fill, ModCatalog.Wallpaper1).Image!.Color = new Color(1, 1, 1, 0.55f);
        OverlayLayer.Label(root, "Kind", OverlayLayer.At(-330, 860, 360, 80), testing ? "TEST AD" : kind, 40, Ink, TextAlign.Left, bold: testing);
        OverlayLayer.Label(root, "Title", OverlayLayer.At(0, 200, 1000, 200), $"{ModCatalog.AppName1} {ModCatalog.AppName2}", 110, Ink, bold: true);
        OverlayLayer.Label(root, "Line", OverlayLayer.At(0, 20, 900, 120), $"{ModCatalog.ModName1EN} · {ModCatalog.ModName2EN}", 48, Ink);
        return root;
    }

    private static RectSpec CornerButton() => RectSpec.Default with
    {
        Anchor = new System.Numerics.Vector2(1, 1),
        Position = new System.Numerics.Vector2(-110, -110),
        Size = new System.Numerics.Vector2(140, 140),
    };

    private void Open(SceneObject root)
    {
        lock (gate) modal = root;
        // Only the ad takes input while it shows: its backdrop catches presses, and the back key is held.
        loop.Input.BlockBackKey = true;
    }

    private void CloseModal()
    {
        SceneObject? m;
        lock (gate)
        {
            m = modal;
            modal = null;
        }
        m?.Destroy();
        loop.Input.BlockBackKey = false;
    }

    private void ShowBanner(RectSpec rect)
    {
        bool filled;
        lock (gate) filled = random.NextDouble() < options.FillRate;
        if (!filled)
        {
            Call(() => bannerListener?.onBannerFailedToLoad());
            return;
        }
        loop.RunOrPost(() =>
        {
            RemoveBanner();
            var b = OverlayLayer.Box(overlays.Banners, "Banner", rect, Color.ParseHtml("#3B0A4A"));
            OverlayLayer.Label(b, "Text", RectSpec.Fill, $"{(testing ? "TEST AD · " : "")}{ModCatalog.AppName1} {ModCatalog.AppName2}: skins and wallpapers", 40, Ink);
            banner = b;
            var px = (int)Math.Round(BannerHeight / RectSpec.CanvasHeight * Math.Max(1, screenHeight()));
            Call(() =>
            {
                bannerListener?.onBannerLoaded(px, false);
                bannerListener?.onBannerShown();
            });
        });
    }

    private void RemoveBanner()
    {
        banner?.Destroy();
        banner = null;
    }

    private bool Ready(string what)
    {
        lock (gate)
        {
            if (initialized) return true;
        }
        log.Error($"ads: {what} refused: the ad service is not initialised");
        return false;
    }

    private void Call(Action listener) => _ = Task.Run(() =>
    {
        try
        {
            listener();
        }
        catch (Exception ex)
        {
            log.Error($"ads: a listener failed: {ex.GetType().Name}: {ex.Message}");
        }
    });
}
