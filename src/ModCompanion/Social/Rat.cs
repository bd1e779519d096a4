using ModCompanion.Engine.Core;

namespace ModCompanion.Social;

/// <summary>The rating dialog's image: shown as soon as it first runs.</summary>
public sealed class Rat : Component
{
    [LayoutApi]
    public SceneObject rat = null!;

    protected override void OnFirstRun() => rat.SetActive(true);
}
