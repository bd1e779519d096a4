using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Install;

/// <summary>
/// The install screen's bar with its percentage: at the end the button reads "Install" in the user's
/// language, and from then on a press opens scene 21 instead.
/// </summary>
public sealed class LoadFileMC_3() : InstallBar(sceneWhenFilled: 21, localizedCaption: true)
{
    /// <summary>The bar of this class has completed once in this run.</summary>
    public static bool A { get => Filled(nameof(LoadFileMC_3)); set => SetFilled(nameof(LoadFileMC_3), value); }

    [LayoutApi]
    public TextLabel loadingText = null!;
    // Laid out beside the others but not used by this variant.
    [LayoutApi]
    public Image? Rat;
    [LayoutApi]
    public Image? grey;

    protected override TextLabel? Percent => loadingText;
}
