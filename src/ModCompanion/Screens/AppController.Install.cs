using ModCompanion.Engine.Core;
using ModCompanion.Install;

namespace ModCompanion.Screens;

// The controller's install progress: the offer panel before a video, then its own bar.
public sealed partial class AppController
{
    /// <summary>The install button: to the offer panel while an install waits for its video, else to s9.</summary>
    [LayoutApi]
    public void LoadingFile()
    {
        if (LoadA)
        {
            isDown = true;
            Back(s16);
            return;
        }
        PanelNavigator.For(this).ShowOnlyInPlace(s9);
        LoadA = true;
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
