using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Screens;

// The consent flow and the ad service's set-up that its outcome decides.
public sealed partial class AppController
{
    // A fixed test vendor for the custom-vendor diagnostics.
    private const string TestVendorName = "Test vendor";
    private const string TestVendorBundle = "com.modcompanion.testvendor";
    private const string TestVendorPolicy = "https://violetforge.example/test-vendor-policy";

    public void requestConsentInfoUpdate() => manager?.RequestConsentInfoUpdate(appKey, this);

    // The per-frame check: the follow-up work of the two callbacks that only set flags.
    protected override void OnFrame()
    {
        if (resuming)
        {
            resuming = false;
            LaunchState.Current.ResumeAtAddonPage = false;
        }
        if (RequesT)
        {
            if (manager?.ShouldShowConsentDialog() == ShouldShow.TRUE)
            {
                loadConsentForm();
            }
            else
            {
                // A decision stored at an earlier launch reaches the ads as it was made: a stored Reject must
                // not turn into "consent given". Only where nothing was ever asked is consent taken as given.
                SetUpAds(fullSettings: true, consent: HasDecision(currentConsent) ? currentConsent : null, consentGiven: true);
                StartSequence(Splash2());
            }
            RequesT = false;
        }
        if (ConFormLoaded)
        {
            showFormAsDialog();
            ConFormLoaded = false;
        }
    }

    public void loadConsentForm()
    {
        consentForm = manager?.CreateFormBuilder().WithListener(this).Build();
        if (consentForm is not null) consentForm.Load();
        else StartWithoutForm();
    }

    public void showFormAsDialog()
    {
        if (consentForm is not null) consentForm.ShowAsDialog();
        else Log("showForm - false");
    }

    public void showFormAsActivity()
    {
        if (consentForm is not null) consentForm.ShowAsActivity();
        else Log("showForm - false");
    }

    public void onConsentInfoUpdated(IConsent consent) => OnLoop(() =>
    {
        RequesT = true;
        currentConsent = consent;
    });

    public void onFailedToUpdateConsentInfo(ConsentError error) => OnLoop(() =>
    {
        Log("onFailedToUpdateConsentInfo");
        Log("onFailedToUpdateConsentInfo Reason: " + error.Reason);
        var line = error.Code switch
        {
            ConsentError.UNKNOWN => "onFailedToUpdateConsentInfo - UNKNOWN",
            ConsentError.INTERNAL => "onFailedToUpdateConsentInfo - INTERNAL - Error on SDK side. Includes JS-bridge or encoding/decoding errors",
            ConsentError.NETWORKING => "onFailedToUpdateConsentInfo - NETWORKING - HTTP errors, parse request/response ",
            ConsentError.INCONSISTENT => "onFailedToUpdateConsentInfo - INCONSISTENT - Incorrect SDK API usage",
            _ => null,
        };
        if (line is not null) Log(line);
        SetUpAds(fullSettings: false, consent: null, consentGiven: false);
        StartSequence(Splash2());
    });

    public void onConsentFormLoaded() => OnLoop(() =>
    {
        Log("ConsentFormListener - onConsentFormLoaded");
        ConFormLoaded = true;
    });

    public void onConsentFormError(ConsentError error) => OnLoop(() =>
    {
        Log("ConsentFormListener - onConsentFormError, reason - " + error.Reason);
        if (reopened)
        {
            // The ads already run with the earlier decision, which stays.
            reopened = false;
            return;
        }
        // Without a form there is no decision to wait for: ads start as when the request fails, and the
        // splash ends, rather than leaving the app on the splash for good.
        StartWithoutForm();
    });

    public void onConsentFormOpened() => OnLoop(() => Log("ConsentFormListener - onConsentFormOpened"));

    public void onConsentFormClosed(IConsent? consent) => OnLoop(() =>
    {
        currentConsent = consent;
        Log("ConsentFormListener - onConsentFormClosed, consentStatus - " + (consent?.Status ?? ConsentStatus.UNKNOWN));
        if (reopened)
        {
            // A changed decision takes effect at once; the splash and the set-up are long over.
            reopened = false;
            if (consent is not null) adSdk?.updateConsent(consent);
            return;
        }
        StartSequence(Splash1());
    });

    /// <summary>The privacy-choices entry: the consent form again, its new decision replacing the old one.</summary>
    [LayoutApi]
    public void showPrivacyChoices()
    {
        if (reopened || manager is null) return;
        reopened = true;
        consentForm = manager.CreateFormBuilder().WithListener(this).Build();
        if (consentForm is not null) consentForm.Load();
        else reopened = false;
    }

    private static bool HasDecision(IConsent? consent) => consent is not null && consent.Status != ConsentStatus.UNKNOWN;

    /// <summary>Route 2, 2 s into the splash after the form: with the form's record when there is one.</summary>
    public void initialize() => initWithConsent(currentConsent is not null);

    public void initWithConsent(bool isConsent) =>
        SetUpAds(fullSettings: true, consent: isConsent ? currentConsent : null, consentGiven: true);

    // Diagnostics: they write to the log only.

    public void shouldShowForm() => Log("shouldShowConsentDialog: " + (manager?.ShouldShowConsentDialog() ?? ShouldShow.UNKNOWN));

    public void getConsentZone() => Log("getConsentZone: " + (manager?.GetConsentZone() ?? ConsentZone.UNKNOWN));

    public void getConsentStatus() => Log("getConsentStatus: " + (manager?.GetConsentStatus() ?? ConsentStatus.UNKNOWN));

    public void isLoadedConsentForm()
    {
        if (consentForm is not null) Log("isLoadedConsentForm:  " + consentForm.IsLoaded);
    }

    public void printIABString() => Log("Consent IAB String is: " + manager?.GetConsent()?.IabConsentString);

    public void printCurrentConsent()
    {
        if (manager?.GetConsent() is not { } consent) return;
        Log("consent.getIabConsentString() - " + consent.IabConsentString);
        Log("consent.hasConsentForVendor() - " + consent.HasConsentForVendor(TestVendorBundle));
        Log("consent.getStatus() - " + consent.Status);
        Log("consent.getZone() - " + consent.Zone);
    }

    public void setCustomVendor()
    {
        if (manager is null) return;
        var vendor = new ConsentVendorBuilder(TestVendorName, TestVendorBundle, TestVendorPolicy)
            .SetPurposeIds(100, 200, 300)
            .SetFeatureIds(400, 500, 600)
            .SetLegitimateInterestPurposeIds(700, 800, 900)
            .Build();
        manager.SetCustomVendor(vendor);
        if (manager.GetCustomVendor(TestVendorBundle) is not { } found) return;
        Log("Vendor getName: " + found.Name);
        Log("Vendor getBundle: " + found.Bundle);
        Log("Vendor getPolicyUrl: " + found.PolicyUrl);
        foreach (var id in found.PurposeIds) Log("Vendor getPurposeIds: " + id);
        foreach (var id in found.FeatureIds) Log("Vendor getFeatureIds: " + id);
        foreach (var id in found.LegitimateInterestPurposeIds) Log("Vendor getLegitimateInterestPurposeIds: " + id);
    }

    /// <summary>No form to show (the builder gave none, or the form failed): reduced settings, consent not given, the splash as usual.</summary>
    private void StartWithoutForm()
    {
        SetUpAds(fullSettings: false, consent: null, consentGiven: false);
        StartSequence(Splash2());
    }

    /// <summary>One of the three set-up routes: the settings block, initialisation, then the listeners.</summary>
    private void SetUpAds(bool fullSettings, IConsent? consent, bool consentGiven)
    {
        if (adSdk is not { } sdk) return;
        sdk.setTesting(ModCatalog.TESTADS);
        sdk.disableLocationPermissionCheck();
        if (fullSettings)
        {
            sdk.setTriggerOnLoadedOnPrecache(AdType.INTERSTITIAL, true);
            sdk.setSmartBanners(true);
            sdk.setBannerAnimation(false);
            sdk.setTabletBanners(false);
            sdk.setBannerBackground(false);
            sdk.setChildDirectedTreatment(false);
            sdk.muteVideosIfCallsMuted(true);
            sdk.setSharedAdsInstanceAcrossActivities(false);
        }
        sdk.setAutoCache(AdType.INTERSTITIAL, false);
        sdk.setAutoCache(AdType.REWARDED_VIDEO, false);
        if (consent is not null) sdk.initialize(appKey, AdType.InitialisedTypes, consent);
        else sdk.initialize(appKey, AdType.InitialisedTypes, consentGiven);
        ListenToAds(sdk);
        LaunchState.Current.AdsSetUp = true;
    }

    private void ListenToAds(IAdSdk sdk)
    {
        sdk.setBannerCallbacks(this);
        sdk.setInterstitialCallbacks(this);
        sdk.setRewardedVideoCallbacks(this);
    }
}
