using ModCompanion.Engine.Core;

namespace ModCompanion.Social;

/// <summary>
/// Star rating that only ever adds filled stars: a lower choice after a higher one leaves the higher stars lit.
/// It starts with no filled star and neither button.
/// </summary>
public sealed class Stars() : StarRating(addOnly: true)
{
    protected override void OnFirstRun()
    {
        close.SetActive(false);
        market.SetActive(false);
        foreach (var star in Filled) star.SetActive(false);
    }

    [LayoutApi]
    public void Close1() => Rate(1);
    [LayoutApi]
    public void Close2() => Rate(2);
    [LayoutApi]
    public void Close3() => Rate(3);
    [LayoutApi]
    public void Market1() => Rate(4);
    [LayoutApi]
    public void Market2() => Rate(5);
}
