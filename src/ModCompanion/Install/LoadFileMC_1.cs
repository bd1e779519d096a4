namespace ModCompanion.Install;

/// <summary>
/// A bar without a percentage: a press fills it like the controller's and captions the button "INSTALL";
/// once it has filled, later presses leave it as it is.
/// </summary>
public sealed class LoadFileMC_1() : InstallBar(sceneWhenFilled: null, localizedCaption: false)
{
    /// <summary>The bar of this class has completed once in this run.</summary>
    public static bool A { get => Filled(nameof(LoadFileMC_1)); set => SetFilled(nameof(LoadFileMC_1), value); }
}
