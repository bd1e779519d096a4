using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Gallery;

/// <summary>
/// What the skin and wallpaper savers share: a direct save from a button, which takes a turn of the
/// interstitial alternation, and its confirmation on the component's label once the outcome is known.
/// </summary>
public abstract class GallerySaver : Component
{
    private const double ToastSeconds = 2.0;

    [LayoutApi]
    public TextLabel toast = null!;

    /// <summary>The gallery saves of the running launch.</summary>
    protected static PictureSaving Pictures => LaunchState.Current.Pictures;

    // A confirmation cut short by leaving the page must not greet the user on the next visit.
    protected override void OnDeactivate() => toast.Object.SetActive(false);

    /// <summary>Shows what became of the save on this component's label, for two seconds, once it is known.</summary>
    public void Toast(SaveOutcome outcome) => StartSequence(Confirm(toast, outcome, delaySeconds: 0));

    protected void Direct(Func<SaveOutcome?, IEnumerable<Wait?>> save)
    {
        SaveSkin.TakeAlternationTurn();
        var outcome = new SaveOutcome();
        StartSequence(save(outcome));
        Toast(outcome);
    }

    /// <summary>
    /// The confirmation of a save: after the delay, once the outcome is known, its line on the label for two
    /// seconds. It never claims a save that failed. Nothing is said under an interstitial or a video: the line
    /// waits until nothing covers the screen, and an ad that comes over it while it shows makes it start its
    /// full time again once the ad has gone. A label shared by panels is put in place by
    /// <paramref name="place"/> each time before it shows.
    /// </summary>
    public static IEnumerable<Wait?> Confirm(TextLabel label, SaveOutcome outcome, double delaySeconds, Action? place = null)
    {
        var state = LaunchState.Current;
        if (delaySeconds > 0) yield return Wait.Seconds(delaySeconds);
        if (!outcome.IsKnown) yield return Wait.For(outcome.Known);
        label.Text = SaveTexts.For(outcome, Pictures.Language);
        while (true)
        {
            if (state.AdCovers) yield return Wait.Until(() => !state.AdCovers);
            place?.Invoke();
            label.Object.SetActive(true);
            var covering = state.Covering;
            yield return Wait.For(covering, ToastSeconds);
            if (!covering.IsCompleted) break;
            label.Object.SetActive(false);
        }
        label.Object.SetActive(false);
    }
}
