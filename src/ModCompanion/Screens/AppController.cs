using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Gallery;
using ModCompanion.Platform;

namespace ModCompanion.Screens;

/// <summary>
/// The main scene's controller: start-up, the splash, every panel switch that buttons ask for (every second
/// one behind an interstitial), and the listener of the consent and ad services. One class over several
/// files beside this one (AppController.Consent.cs, .Ads.cs, .Install.cs, .Reward.cs); this one holds its
/// state, start-up and switching.
/// </summary>
public sealed partial class AppController : Component, IConsentInfoUpdateListener, IConsentFormListener,
    IBannerListener, IInterstitialListener, IRewardedVideoListener
{
    // The launch's flags, shared with other components under these names.
    public static string appKey { get => LaunchState.Current.AppKey; set => LaunchState.Current.AppKey = value; }
    public static bool ads { get => LaunchState.Current.AdNext; set => LaunchState.Current.AdNext = value; }
    public static bool interIsShow { get => LaunchState.Current.InterstitialOver; set => LaunchState.Current.InterstitialOver = value; }
    public static bool isDown { get => LaunchState.Current.InstallWaitsForVideo; set => LaunchState.Current.InstallWaitsForVideo = value; }

    private bool LoadA { get => LaunchState.Current.ControllerBarPending; set => LaunchState.Current.ControllerBarPending = value; }

    // The ad service, kept with the launch so that a bare controller can still show an interstitial.
    private IAdSdk? adSdk { get => LaunchState.Current.Ads; set => LaunchState.Current.Ads = value; }

    private IConsentForm? consentForm;
    private IConsentManager? manager;
    private bool RequesT;
    private bool ConFormLoaded;
    // The form shown again from the privacy-choices entry, after the launch's consent flow.
    private bool reopened;
    // Back on the add-on's page from a hand-off screen: the launch's flag holds until every component of
    // the scene has first run (the selector keeps the chosen add-on), and is let go on the first frame.
    private bool resuming;
    public IConsent? currentConsent;
    private SaveSkin? saveskin;
    private wallpaper? savewall;

    [LayoutApi]
    public SceneObject backAds = null!;
    [LayoutApi]
    public Image loadingImage = null!;
    /// <summary>The percentage beside the controller's bar as it fills; none where the layout gives none.</summary>
    [LayoutApi]
    public TextLabel? loadingText;
    [LayoutApi]
    public TextLabel btnText = null!;
    [LayoutApi]
    public Button btnInstall = null!;
    [LayoutApi]
    public SceneObject s1 = null!, s2 = null!, s3 = null!, s4 = null!, s5 = null!, s6 = null!, s7 = null!, s8 = null!;
    [LayoutApi]
    public SceneObject s9 = null!, s10 = null!, s11 = null!, s12 = null!, s13 = null!, s14 = null!, s15 = null!, s16 = null!;
    [LayoutApi]
    public TextLabel toast = null!;

    // Start-up, when the component first runs.
    protected override void OnFirstRun()
    {
        manager = Loop!.Services.Get<IConsentManager>();
        adSdk = Loop.Services.Get<IAdSdk>();
        if (LaunchState.Current.ResumeAtAddonPage)
        {
            ResumeAtAddonPage();
            return;
        }
        requestConsentInfoUpdate();
        ads = false;
        interIsShow = false;
        isDown = false;
        saveskin = new SaveSkin();
        savewall = new wallpaper();
        LoadA = true;
    }

    /// <summary>The switch that buttons ask for: every second one waits behind an interstitial.</summary>
    [LayoutApi]
    public void LoadScene(SceneObject scene)
    {
        interIsShow = false;
        if (ads)
        {
            StartSequence(loadScene(scene));
            showInterstitial();
            ads = false;
        }
        else
        {
            ShowOnly(scene);
            ads = true;
        }
    }

    /// <summary>Switches to the panel with no ad and without touching the alternation.</summary>
    [LayoutApi]
    public void Back(SceneObject scene) => ShowOnly(scene);

    /// <summary>The ad-gated switch: waits for the interstitial to be over, then switches.</summary>
    public IEnumerable<Wait?> loadScene(SceneObject sc)
    {
        yield return Wait.Until(static () => interIsShow);
        ShowOnly(sc);
        interIsShow = false;
        yield return Wait.Seconds(0.1);
    }

    /// <summary>The splash after the consent form closed: ads start 2 s in with the form's record.</summary>
    public IEnumerable<Wait?> Splash1()
    {
        yield return Wait.Seconds(2);
        initialize();
        yield return Wait.Seconds(4);
        adSdk?.cache(AdType.INTERSTITIAL);
        adSdk?.cache(AdType.REWARDED_VIDEO);
        yield return Wait.Seconds(4);
        start2scene();
    }

    /// <summary>The splash when ads were set up at once.</summary>
    public IEnumerable<Wait?> Splash2()
    {
        yield return Wait.Seconds(5);
        adSdk?.cache(AdType.INTERSTITIAL);
        adSdk?.cache(AdType.REWARDED_VIDEO);
        yield return Wait.Seconds(5);
        start2scene();
    }

    /// <summary>
    /// Back from a hand-off screen: the consent outcome and the ad service are this run's already, so the
    /// add-on's page shows at once with the banner, the run's alternation and choices as they were.
    /// </summary>
    private void ResumeAtAddonPage()
    {
        resuming = true;
        saveskin = new SaveSkin();
        savewall = new wallpaper();
        interIsShow = false;
        if (adSdk is { } sdk)
        {
            ListenToAds(sdk);
            sdk.cache(AdType.INTERSTITIAL);
            sdk.cache(AdType.REWARDED_VIDEO);
        }
        backAds.SetActive(true);
        showBanner();
        ShowOnly(s3);
    }

    /// <summary>The end of the splash: the banner and the main panel.</summary>
    public void start2scene()
    {
        backAds.SetActive(true);
        showBanner();
        s1.SetActive(false);
        s2.SetActive(true);
    }

    protected override void OnDestroy() => adSdk?.destroy(AdType.BANNER);

    /// <summary>Every panel off in index order, then the target on.</summary>
    private void ShowOnly(SceneObject scene) => PanelNavigator.For(this).ShowOnly(scene);

    /// <summary>SDK reports may come from any thread; they act on the frame loop.</summary>
    private void OnLoop(Action work)
    {
        // A controller whose scene another replaced still hears the services until the next one registers;
        // what it hears then is for no screen and goes unanswered.
        if (Loop is { } loop) loop.RunOrPost(() =>
        {
            if (State != ComponentState.Destroyed) work();
        });
    }

    private void Log(string message) => Loop?.Log.Info(message);
}
