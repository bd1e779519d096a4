using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Social;

/// <summary>Shows the privacy policy: the app's own, in the window, where the platform ships one; else the studio's page.</summary>
public sealed class OpenPolicy : Component
{
    [LayoutApi]
    public void Click()
    {
        if (Loop is not { } loop) return;
        if (loop.Services.TryGet<IPrivacyPolicy>() is { } policy) policy.ShowPolicy();
        else loop.Services.TryGet<IUrlOpener>()?.OpenURL(ModCatalog.privacyPolicyURL);
    }
}
