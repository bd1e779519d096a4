using System.Globalization;
using System.Numerics;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Ads;

/// <summary>Interstitials and rewarded videos: loading, showing, and the modal that holds the input while one shows.</summary>
public sealed partial class LocalAdService
{
    public void cache(int adType)
    {
        if (!Ready($"cache({adType})")) return;
        if ((adType & AdType.INTERSTITIAL) == AdType.INTERSTITIAL)
        {
            inventory.Load(FullScreenAd.Interstitial, filled =>
            {
                if (filled) interListener?.onInterstitialLoaded(false);
                else interListener?.onInterstitialFailedToLoad();
            });
        }
        if ((adType & AdType.REWARDED_VIDEO) == AdType.REWARDED_VIDEO)
        {
            inventory.Load(FullScreenAd.RewardedVideo, filled =>
            {
                if (filled) videoListener?.onRewardedVideoLoaded(false);
                else videoListener?.onRewardedVideoFailedToLoad();
            });
        }
    }

    public bool canShow(int adType) => canShow(adType, "default");

    public bool canShow(int adType, string placement)
    {
        lock (gate)
        {
            if (!initialized) return false;
        }
        return adType switch
        {
            AdType.INTERSTITIAL => inventory.IsReady(FullScreenAd.Interstitial),
            AdType.REWARDED_VIDEO => inventory.IsReady(FullScreenAd.RewardedVideo),
            _ => true,
        };
    }

    public bool show(int adType) => show(adType, "default");

    public bool show(int adType, string placement)
    {
        if (!Ready($"show({adType})")) return false;
        switch (adType)
        {
            case AdType.INTERSTITIAL:
                if (!TakeReady(FullScreenAd.Interstitial, () => interListener?.onInterstitialShowFailed())) return false;
                loop.RunOrPost(ShowInterstitial);
                return true;
            case AdType.REWARDED_VIDEO:
                if (!TakeReady(FullScreenAd.RewardedVideo, () => videoListener?.onRewardedVideoShowFailed())) return false;
                loop.RunOrPost(ShowVideo);
                return true;
            case AdType.BANNER or AdType.BANNER_TOP:
                ShowBanner(OverlayLayer.Strip(HouseAdViews.BannerHeight, top: true));
                return true;
            case AdType.BANNER_LEFT or AdType.BANNER_RIGHT:
                var left = adType == AdType.BANNER_LEFT;
                ShowBanner(RectPlacement.Default with
                {
                    Anchor = new Vector2(left ? 0 : 1, 0.5f),
                    Pivot = new Vector2(left ? 0 : 1, 0.5f),
                    Size = new Vector2(HouseAdViews.BannerHeight, 1000),
                });
                return true;
            default:
                log.Error(string.Create(CultureInfo.InvariantCulture, $"ads: show({adType}) refused: not an ad type this service shows"));
                return false;
        }
    }

    /// <summary>Uses up a loaded ad for a show; when none is loaded, or another full-screen ad shows, the show fails.</summary>
    private bool TakeReady(FullScreenAd ad, Action showFailed)
    {
        bool free;
        lock (gate) free = modal is null;
        if (free && inventory.Take(ad)) return true;
        Call(showFailed);
        return false;
    }

    private void ShowInterstitial()
    {
        var (texts, test, picture) = Look();
        var ad = HouseAdViews.Interstitial(overlays.Modals, texts, test, picture, options.CloseAfterSeconds, () =>
        {
            CloseModal();
            Call(() => interListener?.onInterstitialClosed());
        });
        // Escape presses the close button once it shows, as a click on it would; during the countdown it does nothing.
        Open(ad, ad.Find("Close")?.Button);
        Call(() => interListener?.onInterstitialShown());
    }

    private void ShowVideo()
    {
        var finished = false;
        var (texts, test, picture) = Look();
        Open(HouseAdViews.RewardedVideo(overlays.Modals, texts, test, picture, options.VideoSeconds,
            onFinished: () =>
            {
                finished = true;
                Call(() => videoListener?.onRewardedVideoFinished(1, "reward"));
            },
            onClose: () =>
            {
                CloseModal();
                Call(() => videoListener?.onRewardedVideoClosed(finished));
            }));
        Call(() => videoListener?.onRewardedVideoShown());
    }

    private void Open(SceneObject root, Button? escape = null)
    {
        lock (gate) modal = root;
        // Keyboard focus stays on the ad too; Escape never skips it: it closes an interstitial only where its
        // close button shows, and a video not at all (a stray key would throw its reward away).
        root.AddComponent(new Dialog { Escape = escape });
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
}
