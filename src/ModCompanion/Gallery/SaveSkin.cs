using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Screens;

namespace ModCompanion.Gallery;

/// <summary>
/// Saves skins into the gallery: directly from a button, taking a turn of the interstitial alternation, or
/// (through the controller's own instance) as the reward for a finished video.
/// </summary>
public sealed class SaveSkin : GallerySaver
{
    // Pending saves of this launch: raised when a skin is chosen, served by a finished rewarded video.
    public static bool isSkin1 { get => Pending[0]; set => Pending[0] = value; }
    public static bool isSkin2 { get => Pending[1]; set => Pending[1] = value; }
    public static bool isSkin3 { get => Pending[2]; set => Pending[2] = value; }
    public static bool isSkin4 { get => Pending[3]; set => Pending[3] = value; }
    public static bool isSkin5 { get => Pending[4]; set => Pending[4] = value; }
    public static bool isSkin6 { get => Pending[5]; set => Pending[5] = value; }

    private static bool[] Pending => LaunchState.Current.PendingSkins;

    [LayoutApi]
    public void SaveSkinToGallery1() => Direct(save1);
    [LayoutApi]
    public void SaveSkinToGallery2() => Direct(save2);
    [LayoutApi]
    public void SaveSkinToGallery3() => Direct(save3);
    [LayoutApi]
    public void SaveSkinToGallery4() => Direct(save4);
    [LayoutApi]
    public void SaveSkinToGallery5() => Direct(save5);
    [LayoutApi]
    public void SaveSkinToGallery6() => Direct(save6);

    public IEnumerable<Wait?> save1(SaveOutcome? outcome = null) => Pictures.Save(ModCatalog.Skin1, outcome);
    public IEnumerable<Wait?> save2(SaveOutcome? outcome = null) => Pictures.Save(ModCatalog.Skin2, outcome, "SKIN NOT DOWNLOAD", "SKIN DOWNLOAD");
    public IEnumerable<Wait?> save3(SaveOutcome? outcome = null) => Pictures.Save(ModCatalog.Skin3, outcome);
    public IEnumerable<Wait?> save4(SaveOutcome? outcome = null) => Pictures.Save(ModCatalog.Skin4, outcome);
    public IEnumerable<Wait?> save5(SaveOutcome? outcome = null) => Pictures.Save(ModCatalog.Skin5, outcome);
    public IEnumerable<Wait?> save6(SaveOutcome? outcome = null) => Pictures.Save(ModCatalog.Skin6, outcome);

    /// <summary>Copies the packaged resource pack into the app's storage folder.</summary>
    public void Save() => StartSequence(Pictures.CopyToStorage("furn.mcpack"));

    /// <summary>A direct save counts in the same every-second-time alternation as the panel switches.</summary>
    internal static void TakeAlternationTurn()
    {
        var state = LaunchState.Current;
        if (state.AdNext)
        {
            AppController.showInterstitial();
            state.AdNext = false;
        }
        else
        {
            state.AdNext = true;
        }
    }
}
