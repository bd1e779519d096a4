using ModCompanion.Platform;
using ModCompanion.Screens;
using ModCompanion.Tests.Scripted;

namespace ModCompanion.Tests;

public class ConsentFlowTests
{
    private static readonly string[] FullSettings =
    {
        "setTesting(false)", "disableLocationPermissionCheck", "setTriggerOnLoadedOnPrecache(3,true)", "setSmartBanners(true)",
        "setBannerAnimation(false)", "setTabletBanners(false)", "setBannerBackground(false)", "setChildDirectedTreatment(false)",
        "muteVideosIfCallsMuted(true)", "setSharedAdsInstanceAcrossActivities(false)", "setAutoCache(3,false)", "setAutoCache(128,false)",
    };

    private static readonly string[] ReducedSettings =
    {
        "setTesting(false)", "disableLocationPermissionCheck", "setAutoCache(3,false)", "setAutoCache(128,false)",
    };

    private static readonly string[] Listeners = { "setBannerCallbacks", "setInterstitialCallbacks", "setRewardedVideoCallbacks" };

    private static string[] Route(string[] settings, string init) => settings.Append(init).Concat(Listeners).ToArray();

    /// <summary>Runs the splash from the moment of the consent outcome, checking what happens when.</summary>
    private static void ExpectSplash(AppLaunch app, double cacheAt, string[] before)
    {
        var t0 = app.Host.Time;
        app.Host.StepUntil(() => app.Ads.Calls.Contains("cache(3)"));
        Assert.Equal(cacheAt, app.Host.Time - t0, 1);
        Assert.Equal(before.Concat(new[] { "cache(3)", "cache(128)" }), app.Ads.Calls);
        Assert.Equal(new[] { "s1" }, app.ActivePanels());
        app.Host.StepUntil(() => app.Panel("s2").ActiveSelf);
        Assert.Equal(10.0, app.Host.Time - t0, 1);
        Assert.Equal(new[] { "s2" }, app.ActivePanels());
        Assert.True(app.Host.Find("backAds").ActiveSelf);
        Assert.Equal("show(16,default)", app.Ads.Calls.Last());
    }

    [Theory]
    [InlineData(ShouldShow.FALSE)]
    [InlineData(ShouldShow.UNKNOWN)] // handled like false
    public void Without_a_form_ads_start_with_consent_given_and_the_splash_runs_five_and_five(ShouldShow answer)
    {
        using var app = AppLaunch.Start((c, _, _) => c.Answer = answer);
        app.Host.Step();
        Assert.Equal(new[] { "request" }, app.Consent.Calls);
        Assert.Equal(AppController.appKey, app.Consent.RequestedKey);
        var record = new ScriptedConsent(ConsentStatus.UNKNOWN, ConsentZone.NONE);
        app.Consent.InfoListener!.onConsentInfoUpdated(record);
        Assert.Empty(app.Ads.Calls); // the per-frame check decides, not the callback
        app.Host.Step();
        var route1 = Route(FullSettings, "initialize(key,135,true)");
        Assert.Equal(route1, app.Ads.Calls);
        Assert.Null(app.Ads.InitialisedWith); // the record is kept, but only the form route passes it on
        Assert.Same(record, app.Host.Get<AppController>("Controller").currentConsent);
        ExpectSplash(app, 5.0, route1);
    }

    [Fact]
    public void With_a_form_ads_start_two_seconds_after_closing_with_its_record_and_the_splash_ends_at_ten()
    {
        using var app = AppLaunch.Start((c, _, _) => c.Answer = ShouldShow.TRUE);
        app.Host.Step();
        app.Consent.InfoListener!.onConsentInfoUpdated(new ScriptedConsent(ConsentStatus.UNKNOWN, ConsentZone.GDPR));
        app.Host.Step();
        Assert.Equal(new[] { "request", "build", "load" }, app.Consent.Calls);
        app.Consent.FormListener!.onConsentFormLoaded();
        Assert.Contains("ConsentFormListener - onConsentFormLoaded", app.Log);
        app.Host.Step();
        Assert.Equal("dialog", app.Consent.Calls.Last());
        app.Consent.FormListener.onConsentFormOpened();
        app.Host.StepSeconds(3); // the user reads the form
        Assert.Empty(app.Ads.Calls);

        var decided = new ScriptedConsent(ConsentStatus.PERSONALIZED, ConsentZone.GDPR);
        var t0 = app.Host.Time;
        app.Consent.FormListener.onConsentFormClosed(decided);
        Assert.Contains("ConsentFormListener - onConsentFormClosed, consentStatus - PERSONALIZED", app.Log);
        app.Host.StepUntil(() => app.Ads.Calls.Count > 0);
        Assert.Equal(2.0, app.Host.Time - t0, 1);
        var route2 = Route(FullSettings, "initialize(key,135,record)");
        Assert.Equal(route2, app.Ads.Calls);
        Assert.Same(decided, app.Ads.InitialisedWith);
        app.Host.StepUntil(() => app.Ads.Calls.Contains("cache(3)"));
        Assert.Equal(6.0, app.Host.Time - t0, 1);
        app.Host.StepUntil(() => app.Panel("s2").ActiveSelf);
        Assert.Equal(10.0, app.Host.Time - t0, 1);
        Assert.Equal("show(16,default)", app.Ads.Calls.Last());
    }

    [Theory]
    [InlineData(ConsentStatus.NON_PERSONALIZED)]
    [InlineData(ConsentStatus.PARTLY_PERSONALIZED)]
    [InlineData(ConsentStatus.PERSONALIZED)]
    public void A_decision_stored_at_an_earlier_launch_reaches_the_ads_as_made_not_as_consent_given(ConsentStatus stored)
    {
        using var app = AppLaunch.Start((c, _, _) => c.Answer = ShouldShow.FALSE);
        app.Host.Step();
        var record = new ScriptedConsent(stored, ConsentZone.GDPR);
        app.Consent.InfoListener!.onConsentInfoUpdated(record);
        app.Host.Step();
        var route1 = Route(FullSettings, "initialize(key,135,record)");
        Assert.Equal(route1, app.Ads.Calls);
        Assert.Same(record, app.Ads.InitialisedWith);
        ExpectSplash(app, 5.0, route1);
    }

    [Fact]
    public void The_privacy_choices_show_the_form_again_and_its_new_decision_reaches_the_ads_at_once()
    {
        using var app = AppLaunch.OnMainPanel((c, _, _) => c.Answer = ShouldShow.FALSE);
        var controller = app.Host.Get<AppController>("Controller");
        controller.showPrivacyChoices();
        controller.showPrivacyChoices(); // a second press while the form is on its way shows one form
        Assert.Equal(new[] { "request", "build", "load" }, app.Consent.Calls);
        app.Consent.FormListener!.onConsentFormLoaded();
        app.Host.Step();
        Assert.Equal("dialog", app.Consent.Calls.Last());

        var withdrawn = new ScriptedConsent(ConsentStatus.NON_PERSONALIZED, ConsentZone.GDPR);
        app.Consent.FormListener.onConsentFormClosed(withdrawn);
        app.Host.Step();
        Assert.Equal(new[] { "updateConsent(NON_PERSONALIZED)" }, app.Ads.Calls);
        Assert.Same(withdrawn, app.Ads.UpdatedWith);
        Assert.Same(withdrawn, controller.currentConsent);
        // No second splash and no second set-up: the app stays where it was.
        app.Host.StepSeconds(11);
        Assert.Equal(new[] { "updateConsent(NON_PERSONALIZED)" }, app.Ads.Calls);
        Assert.Equal(new[] { "s2" }, app.ActivePanels());

        // A form that fails when shown again leaves the ads with the decision they have.
        controller.showPrivacyChoices();
        app.Consent.FormListener.onConsentFormError(new ConsentError("form page failed", 1));
        app.Host.StepSeconds(11);
        Assert.Equal(new[] { "updateConsent(NON_PERSONALIZED)" }, app.Ads.Calls);
        Assert.Equal(new[] { "s2" }, app.ActivePanels());
    }

    [Fact]
    public void A_form_closing_with_no_record_starts_ads_with_consent_given()
    {
        using var app = AppLaunch.Start((c, _, _) => c.Answer = ShouldShow.TRUE);
        app.Host.Step();
        app.Consent.InfoListener!.onConsentInfoUpdated(new ScriptedConsent(ConsentStatus.UNKNOWN, ConsentZone.GDPR));
        app.Host.Step();
        app.Consent.FormListener!.onConsentFormClosed(null);
        app.Host.StepSeconds(2.05);
        Assert.Contains("initialize(key,135,true)", app.Ads.Calls);
    }

    [Theory]
    [InlineData(0, "onFailedToUpdateConsentInfo - UNKNOWN")]
    [InlineData(1, "onFailedToUpdateConsentInfo - INTERNAL - Error on SDK side. Includes JS-bridge or encoding/decoding errors")]
    [InlineData(2, "onFailedToUpdateConsentInfo - NETWORKING - HTTP errors, parse request/response ")]
    [InlineData(3, "onFailedToUpdateConsentInfo - INCONSISTENT - Incorrect SDK API usage")]
    [InlineData(7, null)]
    public void A_failed_request_logs_its_code_and_starts_ads_without_consent(int code, string? codeLine)
    {
        using var app = AppLaunch.Start();
        app.Host.Step();
        app.Consent.InfoListener!.onFailedToUpdateConsentInfo(new ConsentError("no network", code));
        var expected = new List<string> { "onFailedToUpdateConsentInfo", "onFailedToUpdateConsentInfo Reason: no network" };
        if (codeLine is not null) expected.Add(codeLine);
        Assert.Equal(expected, app.Log);
        var route3 = Route(ReducedSettings, "initialize(key,135,false)");
        Assert.Equal(route3, app.Ads.Calls);
        ExpectSplash(app, 5.0, route3);
    }

    [Fact]
    public void A_form_error_no_longer_leaves_the_app_on_the_splash()
    {
        using var app = AppLaunch.Start((c, _, _) => c.Answer = ShouldShow.TRUE);
        app.Host.Step();
        app.Consent.InfoListener!.onConsentInfoUpdated(new ScriptedConsent(ConsentStatus.UNKNOWN, ConsentZone.GDPR));
        app.Host.Step();
        app.Consent.FormListener!.onConsentFormError(new ConsentError("form page failed", 1));
        Assert.Contains("ConsentFormListener - onConsentFormError, reason - form page failed", app.Log);
        var route3 = Route(ReducedSettings, "initialize(key,135,false)");
        Assert.Equal(route3, app.Ads.Calls);
        ExpectSplash(app, 5.0, route3);
    }

    [Fact]
    public void A_builder_that_yields_no_form_no_longer_leaves_the_app_on_the_splash()
    {
        using var app = AppLaunch.Start((c, _, _) =>
        {
            c.Answer = ShouldShow.TRUE;
            c.BuildsNoForm = true;
        });
        app.Host.Step();
        app.Consent.InfoListener!.onConsentInfoUpdated(new ScriptedConsent(ConsentStatus.UNKNOWN, ConsentZone.GDPR));
        app.Host.Step();
        var route3 = Route(ReducedSettings, "initialize(key,135,false)");
        Assert.Equal(route3, app.Ads.Calls);
        ExpectSplash(app, 5.0, route3);
    }

    [Fact]
    public void Reports_from_another_thread_act_on_the_frame_loop()
    {
        using var app = AppLaunch.Start();
        app.Host.Step();
        // A thread of its own: a pooled task could run on the very thread that runs the frames.
        var sdk = new Thread(() => app.Consent.InfoListener!.onFailedToUpdateConsentInfo(new ConsentError("x", 2)));
        sdk.Start();
        sdk.Join();
        Assert.Empty(app.Log);
        app.Host.Step();
        Assert.Equal(3, app.Log.Count);
        Assert.Equal(Route(ReducedSettings, "initialize(key,135,false)"), app.Ads.Calls);
    }

    [Fact]
    public void Diagnostics_write_only_to_the_log()
    {
        using var app = AppLaunch.Start();
        var controller = app.Host.Get<AppController>("Controller");
        app.Host.Step();
        controller.isLoadedConsentForm(); // no form yet: nothing
        controller.showFormAsDialog();
        controller.printCurrentConsent(); // no record yet: nothing
        app.Consent.Current = new ScriptedConsent(ConsentStatus.PERSONALIZED, ConsentZone.GDPR, "CQabc");
        controller.printCurrentConsent();
        controller.getConsentZone();
        controller.setCustomVendor();
        Assert.Equal(new[]
        {
            "showForm - false",
            "consent.getIabConsentString() - CQabc", "consent.hasConsentForVendor() - TRUE", "consent.getStatus() - PERSONALIZED",
            "consent.getZone() - GDPR", "getConsentZone: GDPR",
            "Vendor getName: Test vendor", "Vendor getBundle: com.modcompanion.testvendor",
            "Vendor getPolicyUrl: https://violetforge.example/test-vendor-policy",
            "Vendor getPurposeIds: 100", "Vendor getPurposeIds: 200", "Vendor getPurposeIds: 300",
            "Vendor getFeatureIds: 400", "Vendor getFeatureIds: 500", "Vendor getFeatureIds: 600",
            "Vendor getLegitimateInterestPurposeIds: 700", "Vendor getLegitimateInterestPurposeIds: 800", "Vendor getLegitimateInterestPurposeIds: 900",
        }, app.Log);
        Assert.Empty(app.Ads.Calls);
    }
}
