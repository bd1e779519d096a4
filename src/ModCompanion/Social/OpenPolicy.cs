using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Social;

/// <summary>Opens the studio's privacy-policy page in the browser.</summary>
public sealed class OpenPolicy : Component
{
    [LayoutApi]
    public void Click() => Loop?.Services.TryGet<IUrlOpener>()?.OpenURL(ModCatalog.privacyPolicyURL);
}
