using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Catalog;

/// <summary>Holds the splash's two title labels; it does nothing of its own.</summary>
public sealed class SetSplashName : Component
{
    [LayoutApi]
    public TextLabel GameName1 = null!;
    [LayoutApi]
    public TextLabel GameName2 = null!;
}
