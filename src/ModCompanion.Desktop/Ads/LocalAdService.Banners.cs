using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Ads;

/// <summary>Banners: at the top, at a side, or where the banner view is placed; one at a time.</summary>
public sealed partial class LocalAdService
{
    public void hide(int adType) => loop.RunOrPost(RemoveBanner);

    public bool showBannerView(int yAxis, int xGravity, string placement)
    {
        if (!Ready("showBannerView")) return false;
        var h = Math.Max(1, screenHeight());
        // The banner's top edge at yAxis pixels from the top of the screen.
        var fromTop = yAxis / (float)h * loop.Canvas.Y;
        ShowBanner(OverlayLayer.Strip(HouseAdViews.BannerHeight, top: true, offset: fromTop));
        return true;
    }

    public void hideBannerView() => loop.RunOrPost(RemoveBanner);

    public void destroy(int adType) => loop.RunOrPost(RemoveBanner);

    private void ShowBanner(RectPlacement rect)
    {
        if (!inventory.FillsBanner())
        {
            Call(() => bannerListener?.onBannerFailedToLoad());
            return;
        }
        loop.RunOrPost(() =>
        {
            RemoveBanner();
            var (texts, test, _) = Look();
            banner = HouseAdViews.Banner(overlays.Banners, rect, texts, test);
            var px = (int)Math.Round(HouseAdViews.BannerHeight / loop.Canvas.Y * Math.Max(1, screenHeight()));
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
}
