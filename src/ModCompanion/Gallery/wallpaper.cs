using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Gallery;

/// <summary>
/// Saves wallpapers into the same album as the skins: directly from a button, taking a turn of the
/// interstitial alternation, or (through the controller's own instance) as the reward for a finished video.
/// </summary>
public sealed class wallpaper : Component
{
    private const double ToastSeconds = 2.0;

    // Pending saves of this launch: raised when a wallpaper is chosen, served by a finished rewarded video.
    public static bool wall1 { get => LaunchState.Current.PendingWalls[0]; set => LaunchState.Current.PendingWalls[0] = value; }
    public static bool wall2 { get => LaunchState.Current.PendingWalls[1]; set => LaunchState.Current.PendingWalls[1] = value; }

    public TextLabel toast = null!;

    // A confirmation cut short by leaving the page must not greet the user on the next visit.
    protected override void OnDeactivate() => toast.Object.SetActive(false);

    public void SaveWallpaperToGallery1() => Direct(savewall1);
    public void SaveWallpaperToGallery2() => Direct(savewall2);

    public IEnumerable<Wait?> savewall1(SaveOutcome? outcome = null) => LaunchState.Current.Pictures.Save(ModCatalog.Wallpaper1, outcome);
    public IEnumerable<Wait?> savewall2(SaveOutcome? outcome = null) => LaunchState.Current.Pictures.Save(ModCatalog.Wallpaper2, outcome);

    /// <summary>Shows what became of the save on this component's label, for two seconds, once it is known.</summary>
    public void Toast(SaveOutcome outcome) => StartSequence(e(outcome));

    private void Direct(Func<SaveOutcome?, IEnumerable<Wait?>> save)
    {
        SaveSkin.TakeAlternationTurn();
        var outcome = new SaveOutcome();
        StartSequence(save(outcome));
        Toast(outcome);
    }

    private IEnumerable<Wait?> e(SaveOutcome outcome)
    {
        if (!outcome.IsKnown) yield return Wait.For(outcome.Known);
        toast.Text = SaveTexts.For(outcome, LaunchState.Current.Pictures.Language);
        toast.Object.SetActive(true);
        yield return Wait.Seconds(ToastSeconds);
        toast.Object.SetActive(false);
    }
}
