using ModCompanion.Engine.Core;
using ModCompanion.Install;

namespace ModCompanion.Screens;

// The controller's install progress: the offer panel before a video, then its own bar.
public sealed partial class AppController
{
    /// <summary>
    /// The install button: to the offer panel, where a video unlocks the install. Every press shows the
    /// offer, also once the controller's bar has filled (a skin's page is no answer to an install button).
    /// </summary>
    [LayoutApi]
    public void LoadingFile()
    {
        isDown = true;
        LoadA = true;
        Back(s16);
    }

    public void loadFile()
    {
        StartSequence(load());
        isDown = false;
    }

    /// <summary>The controller's bar: the install bars' fill with its percentage, then the caption "INSTALL" in the user's language.</summary>
    private IEnumerable<Wait?> load() => InstallBar.Fill(loadingImage, loadingText, () =>
    {
        btnText.Text = InstallBar.UpperCaption(Loop);
        LoadA = false;
    });
}
