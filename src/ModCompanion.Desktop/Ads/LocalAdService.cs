using System.Globalization;
using ModCompanion.Catalog;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Ads;

/// <summary>
/// The desktop's ad service: house ads for the build, drawn in the window in the user's language. Loads take
/// a set latency and fail at a set rate; an interstitial covers the window with a close button after a
/// countdown; a rewarded video plays for a set time, reports finished when it plays to the end and closed
/// either way; banners sit at the top, the sides, or where the banner view is placed. Listeners are called
/// from a background thread. The full-screen ads and the banners each have their own file.
/// </summary>
public sealed partial class LocalAdService : IAdSdk
{
    private readonly AdServiceOptions options;
    private readonly FrameLoop loop;
    private readonly OverlayLayer overlays;
    private readonly Log log;
    private readonly Func<int> screenHeight;
    private readonly Func<string, bool> hasPicture;
    private readonly Func<StringTable> texts;
    private readonly AdInventory inventory;
    private readonly object gate = new();
    private bool initialized, testing;
    private IBannerListener? bannerListener;
    private IInterstitialListener? interListener;
    private IRewardedVideoListener? videoListener;
    private SceneObject? banner, modal;

    public LocalAdService(AdServiceOptions options, FrameLoop loop, OverlayLayer overlays, Log log, Func<int> screenHeight,
        Func<string, bool> hasPicture, Func<StringTable> texts)
    {
        this.options = options;
        this.loop = loop;
        this.overlays = overlays;
        this.log = log;
        this.screenHeight = screenHeight;
        this.hasPicture = hasPicture;
        this.texts = texts;
        inventory = new AdInventory(options);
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

    public void updateConsent(IConsent consent) => log.Info($"ads: consent updated, consent record {consent.Status}");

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

    private (AdTexts Texts, bool Testing, string? Picture) Look()
    {
        bool t;
        lock (gate) t = testing;
        return (AdTexts.From(texts()), t, hasPicture(ModCatalog.Wallpaper1) ? ModCatalog.Wallpaper1 : null);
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
