using ModCompanion.Catalog;
using ModCompanion.Desktop.Ads;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Tests;

public class AdServiceTests
{
    private static (HeadlessHost Host, LocalAdService Ads, Events Events) Make(AdServiceOptions options, bool init = true, DisplayLanguage language = DisplayLanguage.English)
    {
        var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"), frameDelta: TimeSpan.FromMilliseconds(50));
        var ads = new LocalAdService(options, host.Loop, new OverlayLayer(host.Loop), host.Loop.Log, () => 1920, _ => false, () => ShippedTexts.For(language));
        var events = new Events();
        ads.setBannerCallbacks(events);
        ads.setInterstitialCallbacks(events);
        ads.setRewardedVideoCallbacks(events);
        if (init) ads.initialize("0123456789abcdef0123456789abcdef0123456789abcdef", AdType.InitialisedTypes, true);
        return (host, ads, events);
    }

    [Fact]
    public void Requests_before_initialisation_are_refused_with_a_log_line()
    {
        var (host, ads, events) = Make(new AdServiceOptions(), init: false);
        using var _ = host;
        ads.cache(AdType.INTERSTITIAL);
        Assert.False(ads.show(AdType.BANNER_TOP, "default"));
        Assert.False(ads.canShow(AdType.INTERSTITIAL));
        Assert.Contains("ads: cache(3) refused: the ad service is not initialised", host.LogLines);
        Assert.Empty(events.Names);
    }

    [Fact]
    public void Loads_take_their_latency_and_fail_at_the_fill_rate()
    {
        var (host, ads, events) = Make(new AdServiceOptions { Latency = TimeSpan.FromMilliseconds(150), FillRate = 1 });
        using (host)
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            ads.cache(AdType.INTERSTITIAL);
            Assert.False(ads.canShow(AdType.INTERSTITIAL));
            events.WaitFor(host, nameof(events.onInterstitialLoaded));
            Assert.True(started.Elapsed >= TimeSpan.FromMilliseconds(140));
            Assert.True(ads.canShow(AdType.INTERSTITIAL));
        }
        var (host2, ads2, events2) = Make(new AdServiceOptions { Latency = TimeSpan.FromMilliseconds(5), FillRate = 0 });
        using (host2)
        {
            ads2.cache(AdType.REWARDED_VIDEO);
            events2.WaitFor(host2, nameof(events2.onRewardedVideoFailedToLoad));
            Assert.False(ads2.canShow(AdType.REWARDED_VIDEO, "rewardPlacement"));
            Assert.False(ads2.show(AdType.REWARDED_VIDEO, "rewardPlacement"));
            events2.WaitFor(host2, nameof(events2.onRewardedVideoShowFailed));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_covers_the_window_and_closes_only_after_its_countdown(bool escape)
    {
        var (host, ads, events) = Make(new AdServiceOptions { Latency = TimeSpan.FromMilliseconds(5), CloseAfterSeconds = 3 });
        using var _ = host;
        ads.cache(AdType.INTERSTITIAL);
        events.WaitFor(host, nameof(events.onInterstitialLoaded));
        var backKey = BackKeyWatcher.On(host.Scene);
        Assert.True(ads.show(AdType.INTERSTITIAL));
        host.Step();
        host.PressBack(); // only the ad takes input while it shows
        Assert.Equal(0, backKey.Seen);
        Assert.False(host.Find("(modals)/Interstitial/Close").ActiveSelf);
        host.Loop.Input.Key(Engine.Input.NavigationKey.Escape); // nothing during the countdown
        host.Loop.Input.Key(Engine.Input.NavigationKey.Escape, down: false);
        host.Step();
        Assert.NotNull(host.Scene.Find("(modals)/Interstitial"));
        host.StepSeconds(3.1);
        if (escape)
        {
            host.Loop.Input.Key(Engine.Input.NavigationKey.Escape);
            host.Loop.Input.Key(Engine.Input.NavigationKey.Escape, down: false);
            host.Step();
        }
        else host.Click("(modals)/Interstitial/Close");
        events.WaitFor(host, nameof(events.onInterstitialClosed));
        Assert.Null(host.Scene.Find("(modals)/Interstitial"));
        host.PressBack();
        Assert.Equal(1, backKey.Seen);
        Assert.False(ads.canShow(AdType.INTERSTITIAL)); // shown once: a new one must be requested
    }

    [Fact]
    public void A_rewarded_video_closed_early_gives_no_reward_and_one_watched_to_the_end_does()
    {
        var (host, ads, events) = Make(new AdServiceOptions { Latency = TimeSpan.FromMilliseconds(5), VideoSeconds = 2 });
        using var _ = host;
        ads.cache(AdType.REWARDED_VIDEO);
        events.WaitFor(host, nameof(events.onRewardedVideoLoaded));
        ads.show(AdType.REWARDED_VIDEO, "rewardPlacement");
        host.StepSeconds(1.1);
        Assert.Equal("Reward in 1 s", host.Find("(modals)/RewardedVideo/Remaining").Label!.Text);
        host.Click("(modals)/RewardedVideo/Close");
        events.WaitFor(host, "onRewardedVideoClosed(False)");

        ads.cache(AdType.REWARDED_VIDEO);
        events.WaitFor(host, nameof(events.onRewardedVideoLoaded), times: 2);
        ads.show(AdType.REWARDED_VIDEO, "rewardPlacement");
        host.StepSeconds(2.2);
        events.WaitFor(host, "onRewardedVideoFinished(1,reward)");
        host.Click("(modals)/RewardedVideo/Close");
        events.WaitFor(host, "onRewardedVideoClosed(True)");
        Assert.Single(events.Names, n => n.StartsWith("onRewardedVideoFinished"));
    }

    [Fact]
    public void Banners_sit_at_the_top_or_where_the_view_is_placed_and_test_mode_marks_them()
    {
        var (host, ads, events) = Make(new AdServiceOptions());
        using var _ = host;
        ads.setTesting(true);
        ads.show(AdType.BANNER_TOP, "default");
        host.Step();
        events.WaitFor(host, nameof(events.onBannerShown));
        var banner = host.Find("(banners)/Banner");
        Assert.Equal(1920f, banner.WorldRect.Top);
        Assert.StartsWith("TEST AD", banner.Find("Text")!.Label!.Text);
        ads.showBannerView(1728, -2, "default");
        host.Step();
        Assert.Equal(1920f - 1728f, host.Find("(banners)/Banner").WorldRect.Top, 1);
        ads.hide(AdType.BANNER);
        host.Step();
        Assert.Null(host.Scene.Find("(banners)/Banner"));
    }
    [Fact]
    public void A_banner_is_dimmed_while_a_dialog_of_the_app_s_screens_is_on_top_and_only_then()
    {
        var (host, ads, events) = Make(new AdServiceOptions());
        using var _ = host;
        var overlays = new OverlayLayer(host.Loop);
        var rating = new SceneObject("Rating", active: false);
        rating.AddComponent(new Engine.UI.Dialog());
        host.Scene.Root.AddChild(rating);
        ads.show(AdType.BANNER_TOP, "default");
        host.Step();
        events.WaitFor(host, nameof(events.onBannerShown));
        bool Dimmed() => host.Find("(banners)/Banner/Dim").ActiveSelf;
        Assert.False(Dimmed());

        rating.SetActive(true);
        host.Step();
        Assert.True(Dimmed());
        Assert.Equal(DimUnderDialogs.Backdrop, host.Find("(banners)/Banner/Dim").Image!.Color);
        // A dialog of the window's own above it brings its own backdrop over the banner.
        var chooser = new SceneObject("Chooser");
        chooser.AddComponent(new Engine.UI.Dialog());
        overlays.Modals.AddChild(chooser);
        host.Step();
        Assert.False(Dimmed());
        chooser.Destroy();
        host.Step();
        Assert.True(Dimmed());
        rating.SetActive(false);
        host.Step();
        Assert.False(Dimmed());
    }

    [Fact]
    public void The_house_ads_speak_the_users_language()
    {
        var (host, ads, events) = Make(new AdServiceOptions { Latency = TimeSpan.FromMilliseconds(5), VideoSeconds = 2 }, language: DisplayLanguage.Russian);
        using var _ = host;
        ads.show(AdType.BANNER_TOP, "default");
        host.Step();
        Assert.Equal("Dragon Realms: скины и обои", host.Find("(banners)/Banner/Text").Label!.Text);
        ads.cache(AdType.REWARDED_VIDEO);
        events.WaitFor(host, nameof(events.onRewardedVideoLoaded));
        ads.show(AdType.REWARDED_VIDEO, "rewardPlacement");
        host.StepSeconds(1.1);
        Assert.Equal(("Видеореклама", "Награда через 1 с"),
            (host.Find("(modals)/RewardedVideo/Kind").Label!.Text, host.Find("(modals)/RewardedVideo/Remaining").Label!.Text));
        host.StepSeconds(1.1);
        Assert.Equal("Награда получена", host.Find("(modals)/RewardedVideo/Remaining").Label!.Text);
    }
}
