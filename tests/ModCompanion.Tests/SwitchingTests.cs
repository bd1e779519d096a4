using ModCompanion.Screens;

namespace ModCompanion.Tests;

public class SwitchingTests
{
    private static void Switch(AppLaunch app, string target) => app.Host.Get<AppController>("Controller").LoadScene(app.Panel(target));

    [Fact]
    public void Every_second_switch_waits_for_its_interstitial_to_close()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/Addon1"); // first: at once, no ad
        Assert.Equal(new[] { "s3" }, app.ActivePanels());
        Assert.Empty(app.Ads.Calls);

        app.Host.Click("s3/Download"); // second: behind an interstitial
        Assert.Equal(new[] { "show(3)" }, app.Ads.Calls);
        app.Host.StepSeconds(5);
        Assert.Equal(new[] { "s3" }, app.ActivePanels()); // no time-out: it waits for the ad
        app.Ads.Interstitial!.onInterstitialClosed();
        Assert.Equal("cache(3)", app.Ads.Calls.Last());
        app.Host.Step();
        Assert.Equal(new[] { "s4" }, app.ActivePanels());
        Assert.False(AppController.interIsShow);

        app.Host.Click("s4/Back"); // back: no ad, no turn
        app.Host.Click("s3/Download"); // third: at once
        Assert.Equal(new[] { "s4" }, app.ActivePanels());
        Assert.Equal(2, app.Ads.Calls.Count);
    }

    [Theory]
    [InlineData("show failed")]
    [InlineData("load failed")]
    public void A_failing_interstitial_releases_the_waiting_switch(string failure)
    {
        using var app = AppLaunch.OnMainPanel();
        Switch(app, "s5");
        Switch(app, "s7");
        if (failure == "show failed") app.Ads.Interstitial!.onInterstitialShowFailed();
        else app.Ads.Interstitial!.onInterstitialFailedToLoad();
        app.Host.Step();
        Assert.Equal(new[] { "s7" }, app.ActivePanels());
    }

    [Fact]
    public void With_no_interstitial_ready_the_gated_switch_completes_on_the_next_frame_and_the_next_is_at_once()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Ads.InterstitialReady = false;
        Switch(app, "s5");
        Switch(app, "s7");
        Assert.Equal(new[] { "s5" }, app.ActivePanels());
        app.Host.Step();
        Assert.Equal(new[] { "s7" }, app.ActivePanels());
        Assert.Empty(app.Ads.Calls);
        Switch(app, "s2");
        Assert.Equal(new[] { "s2" }, app.ActivePanels());
    }

    [Fact]
    public void A_second_switch_while_one_waits_happens_at_once_and_the_waiting_one_still_lands_later()
    {
        using var app = AppLaunch.OnMainPanel();
        Switch(app, "s5");
        Switch(app, "s7"); // waits
        Switch(app, "s15"); // the flag is false by now: at once, and sets it
        Assert.Equal(new[] { "s15" }, app.ActivePanels());
        Assert.True(AppController.ads);
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal(new[] { "s7" }, app.ActivePanels());
    }

    [Fact]
    public void A_stale_release_from_a_failed_load_cannot_open_the_next_gate_early()
    {
        using var app = AppLaunch.OnMainPanel();
        Switch(app, "s5");
        app.Ads.Interstitial!.onInterstitialFailedToLoad(); // nothing waits
        Assert.True(AppController.interIsShow);
        Switch(app, "s7"); // clears it first
        app.Host.Step(3);
        Assert.Equal(new[] { "s5" }, app.ActivePanels());
    }

    [Fact]
    public void Switching_to_the_active_panel_leaves_only_it_active()
    {
        using var app = AppLaunch.OnMainPanel();
        Switch(app, "s2");
        Assert.Equal(new[] { "s2" }, app.ActivePanels());
        app.Host.Get<AppController>("Controller").Back(app.Panel("s2"));
        Assert.Equal(new[] { "s2" }, app.ActivePanels());
    }

    [Fact]
    public void Leaving_the_scene_destroys_the_banner()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Loop.Scenes.Show(new Engine.Core.Scene(app.Host.Loop, "elsewhere"));
        Assert.Equal(new[] { "destroy(4)" }, app.Ads.Calls);
    }
}
