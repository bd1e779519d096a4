using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The install screen's bar: a press fills it from 1% to 100% in 100 steps of 0.05 s; at the end the rating dialog shows over the screen, the
/// button reads "Install" in the user's language, and from then on a press opens scene 11 instead.
/// </summary>
public sealed class LoadFile : Component
{
    /// <summary>The bar of this class has completed once in this run.</summary>
    public static bool A
    {
        get => LaunchState.Current.FilledBars.Contains(nameof(LoadFile));
        set
        {
            if (value) LaunchState.Current.FilledBars.Add(nameof(LoadFile));
            else LaunchState.Current.FilledBars.Remove(nameof(LoadFile));
        }
    }

    public Image loadingImage = null!;
    public TextLabel loadingText = null!;
    public TextLabel btnText = null!;
    public Button btnInstall = null!;
    public Image Rat = null!;
    public Image grey = null!;

    public void LoadingFile()
    {
        if (A)
        {
            Loop?.Scenes.Load(11);
            return;
        }
        StartSequence(load());
    }

    private IEnumerable<Wait?> load()
    {
        // Single precision on purpose: the counter then stays below 1 for exactly 100 steps.
        var i = 0.01f;
        yield return Wait.Seconds(0.05);
        while (true)
        {
            loadingImage.FillAmount = i;
            loadingText.Text = InstallLabel.Percent(i);
            i += 0.01f;
            if (i < 1.0f)
            {
                yield return Wait.Seconds(0.05);
                continue;
            }
        Rat.Object.SetActive(true);
        grey.Object.SetActive(true);
            btnText.Text = InstallLabel.For(LanguageRule.Current(Loop!.Services.Get<IDevice>()));
            A = true;
            yield break;
        }
    }
}
