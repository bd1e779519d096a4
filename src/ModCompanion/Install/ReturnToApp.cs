using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The way out of a scene outside the main one: its button, or the back key, opens the main scene again,
/// which starts over from its splash.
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
    public void Return() => Loop?.Scenes.Load(MainScene);
}
