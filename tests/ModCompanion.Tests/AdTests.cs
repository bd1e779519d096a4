/*
 * Tests how the app answers its ad callbacks and asks for ads. Each test launches its own app on
 * the main panel, then plays the ad service by calling the callbacks by hand, or calls the
 * controller directly. Results are read from two records: app.Ads.Calls for requests made and
 * app.Log for lines written.
 */
using ModCompanion.Screens;

namespace ModCompanion.Tests;

public class AdTests
{
    [Fact]
    public void Failed_loads_are_requested_again_after_ten_seconds_every_time()
    {
        using var app = AppLaunch.OnMainPanel();
        // The second round shows that a retry which fails again is itself retried.
        for (var round = 0; round < 2; round++)
        {
            // Drops the previous round's two cache calls, which would break the exact comparisons
            // below.
            app.Ads.Clear();
            app.Ads.Interstitial!.onInterstitialFailedToLoad();
            app.Ads.Video!.onRewardedVideoFailedToLoad();
            // 9.9 seconds must bring no request; 0.15 more passes the ten-second mark at 10.05.
            app.Host.StepSeconds(9.9);
            Assert.Empty(app.Ads.Calls);
            app.Host.StepSeconds(0.15);
            Assert.Equal(new[] { "cache(3)", "cache(128)" }, app.Ads.Calls);
        }
        Assert.Equal(2, app.Log.Count(l => l == "onInterstitialFailedToLoad"));
    }

    [Fact]
    public void A_closed_video_is_requested_again_and_an_early_close_serves_nothing()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Get<AppController>("Controller").showRewardedVideo();
        Assert.Equal(new[] { "show(128,rewardPlacement)" }, app.Ads.Calls);
        app.Ads.Video!.onRewardedVideoClosed(false);
        Assert.Equal("cache(128)", app.Ads.Calls.Last());
        Assert.Contains("onRewardedVideoClosed. Finished - False", app.Log);
        Assert.DoesNotContain(app.Log, l => l.StartsWith("onRewardedVideoFinished"));
        Assert.Equal(new[] { "s2" }, app.ActivePanels());

        app.Ads.VideoReady = false;
        app.Ads.Clear();
        app.Host.Get<AppController>("Controller").showRewardedVideo(); // none ready: nothing at all
        Assert.Empty(app.Ads.Calls);
    }

    /// <summary>
    /// The 1085 row pins the rounding: nine tenths is 976.5 and must give 977, so neither cutting
    /// off nor rounding half to even (976) passes.
    /// </summary>
    [Theory]
    [InlineData(1920, 1728)]
    [InlineData(1085, 977)]
    [InlineData(1080, 972)]
    public void The_banner_view_sits_a_tenth_of_the_screen_above_the_bottom(int height, int y)
    {
        using var app = AppLaunch.OnMainPanel();
        // Set after launch, so the position has to come from the height at the time of the call.
        app.Device.ScreenHeight = height;
        app.Host.Get<AppController>("Controller").showBannerView();
        Assert.Equal(new[] { $"showBannerView({y},-2,default)" }, app.Ads.Calls);
    }

    [Fact]
    public void Callbacks_log_their_lines()
    {
        using var app = AppLaunch.OnMainPanel();
        // Launching has already logged lines, so the comparison skips those.
        var before = app.Log.Count;
        app.Ads.Banner!.onBannerLoaded(50, false);
        app.Ads.Banner.onBannerShown();
        app.Ads.Interstitial!.onInterstitialLoaded(true);
        app.Ads.Interstitial.onInterstitialShown();
        app.Ads.Video!.onRewardedVideoClosed(true);
        var c = app.Host.Get<AppController>("Controller");
        c.writeExternalStorageResponse(0);
        c.accessCoarseLocationResponse(-1);
        // Seven calls give seven lines, but not one each: onInterstitialLoaded(true) writes two
        // and onInterstitialShown none. For the permission answers, 0 is logged as granted and -1
        // as refused.
        Assert.Equal(new[]
        {
            "onBannerLoaded", "onBannerShown", "onInterstitialLoaded: a precached interstitial is ready", "onInterstitialLoaded",
            "onRewardedVideoClosed. Finished - True", "WRITE_EXTERNAL_STORAGE permission granted", "ACCESS_COARSE_LOCATION permission grant refused",
        }, app.Log.Skip(before));
    }
}
