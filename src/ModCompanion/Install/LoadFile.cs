using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Install;

/// <summary>
/// The install screen's bar with its percentage: at the end the rating dialog shows over the screen, the
/// button reads "Install" in the user's language, and from then on a press opens scene 11 instead.
/// </summary>
public sealed class LoadFile() : InstallBar(sceneWhenFilled: 11, localizedCaption: true)
{
    /// <summary>The bar of this class has completed once in this run.</summary>
    public static bool A { get => Filled(nameof(LoadFile)); set => SetFilled(nameof(LoadFile), value); }

    [LayoutApi]
    public TextLabel loadingText = null!;
    [LayoutApi]
    public Image Rat = null!;
    [LayoutApi]
    public Image grey = null!;

    protected override TextLabel? Percent => loadingText;

    protected override void WhenFilled()
    {
        Rat.Object.SetActive(true);
        grey.Object.SetActive(true);
    }
}
