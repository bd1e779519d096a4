using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Social;

/// <summary>Closes the rating dialog with its backdrop, or opens the app's store page (the dialog stays).</summary>
public sealed class CloseRat : Component
{
    [LayoutApi]
    public SceneObject rat = null!;
    [LayoutApi]
    public SceneObject grey = null!;

    [LayoutApi]
    public void CloseRate()
    {
        rat.SetActive(false);
        grey.SetActive(false);
    }

    [LayoutApi]
    public void Open() => Loop?.Services.TryGet<IUrlOpener>()?.OpenURL(StoreLink.For(Loop.Services.TryGet<IDevice>()));
}
