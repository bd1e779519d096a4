using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Gallery;
using ModCompanion.Platform;
using ModCompanion.Screens;

namespace ModCompanion;

/// <summary>
/// What the app keeps for one whole run: the selections, the pending saves, the interstitial alternation,
/// the bars that have filled, the splash's progress. The host makes one per launch (a service of its loop);
/// it survives scene loads and ends with the launch. The class-wide names the screens use (such as
/// <c>SelectMod.MOD</c>) are properties that read <see cref="Current"/>.
/// </summary>
public sealed class LaunchState
{
    public LaunchState(FrameLoop loop)
    {
        Loop = loop;
        Pictures = new PictureSaving(loop);
    }

    public FrameLoop Loop { get; }

    /// <summary>
    /// The state of the launch the running code belongs to: the launch whose frame runs, or the one its host
    /// started on this flow (see <see cref="FrameLoop.Current"/>).
    /// </summary>
    public static LaunchState Current => FrameLoop.Current is { } loop
        ? Of(loop)
        : throw new InvalidOperationException("no launch runs on this thread or flow: the launch state is read inside a launch only");

    public static LaunchState Of(FrameLoop loop) =>
        loop.Services.TryGet<LaunchState>() ?? throw new InvalidOperationException("this launch has no app state: its host did not run the registry's launch hooks");

    /// <summary>Gives a new launch its state: the registry's launch hook.</summary>
    public static void MakeFor(FrameLoop loop) => loop.Services.Add(new LaunchState(loop));

    // The choices: mod 1 to 4, skin 1 to 6, wallpaper 1 or 2 (0: none yet).
    public int Mod;
    public int Skin;
    public int Wall;

    /// <summary>Pending saves, raised when a skin (index 0 to 5) is chosen and served by a finished video.</summary>
    public readonly bool[] PendingSkins = new bool[6];

    /// <summary>Pending saves of the two wallpapers (index 0 and 1).</summary>
    public readonly bool[] PendingWalls = new bool[2];

    /// <summary>The alternation: true when the next switch or direct save takes an interstitial.</summary>
    public bool AdNext;

    /// <summary>Set when the interstitial is over (or none could show), releasing a waiting switch.</summary>
    public bool InterstitialOver;

    /// <summary>An install waits for its rewarded video.</summary>
    public bool InstallWaitsForVideo;

    /// <summary>The controller's bar has not yet filled (an install press goes to the offer panel).</summary>
    public bool ControllerBarPending = true;

    /// <summary>The ad application key the ads are set up with.</summary>
    public string AppKey = ModCatalog.adAppKey;

    /// <summary>The ad service, as the controller took it at its start; null before.</summary>
    public IAdSdk? Ads;

    /// <summary>The ad service was set up with this run's consent outcome.</summary>
    public bool AdsSetUp;

    /// <summary>The main scene, loaded again from a hand-off screen, opens on the add-on's page: no second splash.</summary>
    public bool ResumeAtAddonPage;

    /// <summary>The bars (by their component's name) that have filled in this run.</summary>
    public readonly HashSet<string> FilledBars = new(StringComparer.Ordinal);

    // The splash: which of its loads have happened, and whether the studio splash has shown.
    public int SplashScene;
    public int SplashScene1 = 1;
    public bool SplashShown;

    /// <summary>The panel switch of the scene last switched in (found again when the scene changes).</summary>
    public PanelNavigator? Panels;

    /// <summary>The gallery saves of this launch.</summary>
    public PictureSaving Pictures { get; }

    private TaskCompletionSource covering = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>An interstitial or a rewarded video covers the screen: what is said now would go unseen.</summary>
    public bool AdCovers { get; private set; }

    /// <summary>Completes when a full-screen ad next covers the screen (already complete while one does).</summary>
    public Task Covering => covering.Task;

    /// <summary>The controller tells when a full-screen ad starts and stops covering the screen. Frame loop only.</summary>
    public void SetAdCovers(bool covers)
    {
        if (covers == AdCovers) return;
        AdCovers = covers;
        if (covers) covering.TrySetResult();
        else covering = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
