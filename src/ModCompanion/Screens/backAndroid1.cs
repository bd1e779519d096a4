using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Screens;

/// <summary>
/// The back key: switches to this instance's target panel with no ad and without a turn of the controller's
/// alternation. Its switch is public so buttons can switch without an ad too; it is the scene's one panel
/// switch, which knows the sixteen panels itself.
/// </summary>
public sealed class backAndroid1 : Component
{
    [LayoutApi]
    public SceneObject NumberScene = null!;

    protected override void OnFrame()
    {
        // Platforms without a back key ignore it.
        if (Loop is { } loop && loop.Input.BackKeyDown && loop.Services.TryGet<IDevice>() is { HasBackKey: true })
            NotAd(NumberScene);
    }

    public void NotAd(SceneObject scene) => PanelNavigator.For(this).ShowOnly(scene);
}
