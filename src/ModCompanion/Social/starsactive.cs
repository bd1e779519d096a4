using ModCompanion.Engine.Core;

namespace ModCompanion.Social;

/// <summary>Star rating that shows exactly the chosen number of filled stars. Its buttons start as the layout has them.</summary>
public sealed class starsactive() : StarRating(addOnly: false)
{
    [LayoutApi]
    public void Close11() => Rate(1);
    [LayoutApi]
    public void Close22() => Rate(2);
    [LayoutApi]
    public void Close33() => Rate(3);
    [LayoutApi]
    public void Market11() => Rate(4);
    [LayoutApi]
    public void Market22() => Rate(5);
}
