using System.Globalization;
using ModCompanion.Engine.Core;
using ModCompanion.Gallery;
using ModCompanion.Platform;

namespace ModCompanion.Screens;

// Showing ads, requesting new ones, and the ad service's reports.
public sealed partial class AppController
{
    private const string BannerPlacement = "default";
    private const string RewardPlacement = "rewardPlacement";
    private const double RetrySeconds = 10;

    /// <summary>Shows an interstitial when one is ready; otherwise releases a waiting ad-gated switch at once.</summary>
    public static void showInterstitial()
    {
        var state = LaunchState.Current;
        if (state.Ads is { } sdk && sdk.canShow(AdType.INTERSTITIAL))
        {
            // Covering from the moment it is asked for: the shown report comes a frame or more later.
            if (sdk.show(AdType.INTERSTITIAL)) state.SetAdCovers(true);
        }
        else interIsShow = true;
    }

    [LayoutApi]
    public void showRewardedVideo()
    {
        if (adSdk is { } sdk && sdk.canShow(AdType.REWARDED_VIDEO, RewardPlacement))
        {
            if (sdk.show(AdType.REWARDED_VIDEO, RewardPlacement)) LaunchState.Current.SetAdCovers(true);
            return;
        }
        // Nothing to watch: say so, and what to do instead, rather than nothing.
        Log("showRewardedVideo: no video is ready");
        StartSequence(Say(isDown ? SaveTexts.NoVideoForInstall(LaunchState.Current.Pictures.Language) : SaveTexts.NoVideoForSave(LaunchState.Current.Pictures.Language)));
    }

    public void showBanner() => adSdk?.show(AdType.BANNER_TOP, BannerPlacement);

    public void hideBanner() => adSdk?.hide(AdType.BANNER);

    public void showBannerView()
    {
        var height = Loop?.Services.TryGet<IDevice>()?.ScreenHeight ?? 0;
        adSdk?.showBannerView(BannerViewY(height), -2, BannerPlacement);
    }

    /// <summary>The banner view's vertical position: a tenth of the screen above its bottom edge.</summary>
    public static int BannerViewY(int screenHeight) => screenHeight - screenHeight / 10;

    public void hideBannerView() => adSdk?.hideBannerView();

    public void showBannerLeft() => adSdk?.show(AdType.BANNER_LEFT);

    public void showBannerRight() => adSdk?.show(AdType.BANNER_RIGHT);

    public IEnumerable<Wait?> cacheInter()
    {
        yield return Wait.Seconds(RetrySeconds);
        adSdk?.cache(AdType.INTERSTITIAL);
    }

    public IEnumerable<Wait?> cacheRewa()
    {
        yield return Wait.Seconds(RetrySeconds);
        adSdk?.cache(AdType.REWARDED_VIDEO);
    }

    public void onBannerLoaded(int height, bool precache) => OnLoop(() => Log("onBannerLoaded"));

    public void onBannerFailedToLoad() => OnLoop(() => Log("onBannerFailedToLoad"));

    public void onBannerShown() => OnLoop(() => Log("onBannerShown"));

    public void onBannerClicked() => OnLoop(() => Log("onBannerClicked"));

    public void onBannerExpired() => OnLoop(() => Log("onBannerExpired"));

    public void onInterstitialLoaded(bool isPrecache) => OnLoop(() =>
    {
        if (isPrecache) Log("onInterstitialLoaded: a precached interstitial is ready");
        Log("onInterstitialLoaded");
    });

    public void onInterstitialFailedToLoad() => OnLoop(() =>
    {
        Log("onInterstitialFailedToLoad");
        interIsShow = true;
        StartSequence(cacheInter());
    });

    public void onInterstitialShowFailed() => OnLoop(() =>
    {
        Log("onInterstitialShowFailed");
        LaunchState.Current.SetAdCovers(false);
        interIsShow = true;
    });

    public void onInterstitialShown() { }

    public void onInterstitialClosed() => OnLoop(() =>
    {
        LaunchState.Current.SetAdCovers(false);
        interIsShow = true;
        adSdk?.cache(AdType.INTERSTITIAL);
    });

    public void onInterstitialClicked() => OnLoop(() => Log("onInterstitialClicked"));

    public void onInterstitialExpired() => OnLoop(() => Log("onInterstitialExpired"));

    public void onRewardedVideoLoaded(bool isPrecache) => OnLoop(() => Log("onRewardedVideoLoaded"));

    public void onRewardedVideoFailedToLoad() => OnLoop(() =>
    {
        Log("onRewardedVideoFailedToLoad");
        StartSequence(cacheRewa());
    });

    public void onRewardedVideoShowFailed() => OnLoop(() =>
    {
        LaunchState.Current.SetAdCovers(false);
        Log("onRewardedVideoShowFailed");
    });

    public void onRewardedVideoShown() => OnLoop(() => Log("onRewardedVideoShown"));

    public void onRewardedVideoClosed(bool finished) => OnLoop(() =>
    {
        LaunchState.Current.SetAdCovers(false);
        adSdk?.cache(AdType.REWARDED_VIDEO);
        Log("onRewardedVideoClosed. Finished - " + (finished ? "True" : "False"));
        if (!finished) VideoClosedEarly();
    });

    public void onRewardedVideoExpired() => OnLoop(() => Log("onRewardedVideoExpired"));

    public void onRewardedVideoClicked() => OnLoop(() => Log("onRewardedVideoClicked"));

    public void writeExternalStorageResponse(int result) =>
        Log(result == 0 ? "WRITE_EXTERNAL_STORAGE permission granted" : "WRITE_EXTERNAL_STORAGE permission grant refused");

    public void accessCoarseLocationResponse(int result) =>
        Log(result == 0 ? "ACCESS_COARSE_LOCATION permission granted" : "ACCESS_COARSE_LOCATION permission grant refused");

    private static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);
}
