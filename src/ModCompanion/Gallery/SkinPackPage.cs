using ModCompanion.Engine.Core;

namespace ModCompanion.Gallery;

/// <summary>
/// On the skins page: each time the page shows, the skin pack's message of an earlier visit gives way to the
/// card it covered, unless the pack is still on its way.
/// </summary>
public sealed class SkinPackPage : Component
{
    [LayoutApi]
    public SkinPack pack = null!;

    protected override void OnActivate() => pack.PageShown();
}
