using ModCompanion.Catalog;
using ModCompanion.Engine.Core;

namespace ModCompanion.Gallery;

/// <summary>
/// Saves wallpapers into the same album as the skins: directly from a button, taking a turn of the
/// interstitial alternation, or (through the controller's own instance) as the reward for a finished video.
/// </summary>
public sealed class wallpaper : GallerySaver
{
    // Pending saves of this launch: raised when a wallpaper is chosen, served by a finished rewarded video.
    public static bool wall1 { get => LaunchState.Current.PendingWalls[0]; set => LaunchState.Current.PendingWalls[0] = value; }
    public static bool wall2 { get => LaunchState.Current.PendingWalls[1]; set => LaunchState.Current.PendingWalls[1] = value; }

    [LayoutApi]
    public void SaveWallpaperToGallery1() => Direct(savewall1);
    [LayoutApi]
    public void SaveWallpaperToGallery2() => Direct(savewall2);

    public IEnumerable<Wait?> savewall1(SaveOutcome? outcome = null) => Pictures.Save(ModCatalog.Wallpaper1, outcome);
    public IEnumerable<Wait?> savewall2(SaveOutcome? outcome = null) => Pictures.Save(ModCatalog.Wallpaper2, outcome);
}
