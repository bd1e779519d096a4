using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The install screen's bar: a press fills it from 1% to 100% in 100 steps of 0.05 s; at the end the
/// button reads "Install" in the user's language, and from then on a press opens scene 21 instead.
/// </summary>
public sealed class LoadFileMC_3 : Component
{
    /// <summary>The bar of this class has completed once in this run.</summary>
    public static bool A
    {
        get => LaunchState.Current.FilledBars.Contains(nameof(LoadFileMC_3));
        set
        {
            if (value) LaunchState.Current.FilledBars.Add(nameof(LoadFileMC_3));
            else LaunchState.Current.FilledBars.Remove(nameof(LoadFileMC_3));
        }
    }

    public Image loadingImage = null!;
    public TextLabel loadingText = null!;
    public TextLabel btnText = null!;
    public Button btnInstall = null!;
    // Laid out beside the others but not used by this variant.
    public Image? Rat;
    public Image? grey;

    public void LoadingFile()
    {
        if (A)
        {
            Loop?.Scenes.Load(21);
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
            btnText.Text = InstallLabel.For(LanguageRule.Current(Loop!.Services.Get<IDevice>()));
            A = true;
            yield break;
        }
    }
}
