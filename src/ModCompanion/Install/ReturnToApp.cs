using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The way out of a scene outside the main one: its button, or the back key, opens the main scene again on
/// the add-on's page. Only a run whose consent outcome and ads are not yet set up starts over from the splash.
/// </summary>
public sealed class ReturnToApp : Component
{
    /// <summary>The main scene's number in the scene list.</summary>
    public const int MainScene = 0;

    protected override void OnFrame()
    {
        if (Loop is { } loop && loop.Input.BackKeyDown && loop.Services.TryGet<IDevice>() is { HasBackKey: true }) Return();
    }

    [LayoutApi]
    public void Return()
    {
        if (Loop is not { } loop) return;
        if (LaunchState.Of(loop).AdsSetUp) LaunchState.Of(loop).ResumeAtAddonPage = true;
        loop.Scenes.Load(MainScene);
    }
}
