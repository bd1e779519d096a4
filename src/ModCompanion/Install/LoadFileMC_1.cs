using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Install;

/// <summary>
/// A bar without a percentage: a press fills it like the controller's and captions the button "INSTALL";
/// once it has filled, later presses leave it as it is.
/// </summary>
public sealed class LoadFileMC_1 : Component
{
    /// <summary>The bar of this class has completed once in this run.</summary>
    public static bool A
    {
        get => LaunchState.Current.FilledBars.Contains(nameof(LoadFileMC_1));
        set
        {
            if (value) LaunchState.Current.FilledBars.Add(nameof(LoadFileMC_1));
            else LaunchState.Current.FilledBars.Remove(nameof(LoadFileMC_1));
        }
    }

    public Image loadingImage = null!;
    public TextLabel btnText = null!;
    public Button btnInstall = null!;

    public void LoadingFile()
    {
        if (!A) StartSequence(load());
    }

    private IEnumerable<Wait?> load()
    {
        var i = 0.01f;
        yield return Wait.Seconds(0.05);
        while (true)
        {
            loadingImage.FillAmount = i;
            i += 0.01f;
            if (i < 1.0f)
            {
                yield return Wait.Seconds(0.05);
                continue;
            }
            btnText.Text = "INSTALL";
            A = true;
            yield break;
        }
    }
}
