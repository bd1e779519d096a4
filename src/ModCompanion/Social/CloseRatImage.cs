using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Social;

/// <summary>Closes the rating dialog's image only (the backdrop stays), or opens the app's store page.</summary>
public sealed class CloseRatImage : Component
{
    [LayoutApi]
    public SceneObject rat = null!;

    public void CloseRate() => rat.SetActive(false);

    [LayoutApi]
    public void Open() => Loop?.Services.TryGet<IUrlOpener>()?.OpenURL(StoreLink.For(Loop.Services.TryGet<IDevice>()));
}
