using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Social;

/// <summary>Shares the app's store link as plain text through the share chooser titled "Share".</summary>
public sealed class Share : Component
{
    // The same title in every language.
    public const string ChooserTitle = "Share";

    [LayoutApi]
    public void OnShareClicked()
    {
        var services = Loop?.Services;
        if (services?.TryGet<IShareSheet>() is not { } sheet) return;
        sheet.Share(new ShareIntent(StoreLink.For(services.TryGet<IDevice>()), "text/plain"), ChooserTitle);
    }
}
