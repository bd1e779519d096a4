using ModCompanion.Engine.Core;

namespace ModCompanion.Social;

/// <summary>
/// The rating dialog's stars: a choice of one to five lights the filled stars up to it; one to three stars
/// offer the close button, four or five the store button. The two variants differ in whether a lower choice
/// after a higher one puts the higher stars out.
/// </summary>
public abstract class StarRating : Component
{
    private readonly bool addOnly;

    protected StarRating(bool addOnly) => this.addOnly = addOnly;

    // The empty stars: the layout binds them to the handlers; the code never shows or hides them.
    [LayoutApi]
    public SceneObject button1 = null!, button2 = null!, button3 = null!, button4 = null!, button5 = null!;
    [LayoutApi]
    public SceneObject button11 = null!, button22 = null!, button33 = null!, button44 = null!, button55 = null!;
    [LayoutApi]
    public SceneObject close = null!;
    [LayoutApi]
    public SceneObject market = null!;

    /// <summary>The filled stars, first to fifth.</summary>
    protected SceneObject[] Filled => new[] { button11, button22, button33, button44, button55 };

    protected void Rate(int stars)
    {
        var filled = Filled;
        for (var i = 0; i < filled.Length; i++)
        {
            if (i < stars) filled[i].SetActive(true);
            else if (!addOnly) filled[i].SetActive(false);
        }
        var toStore = stars >= 4;
        if (toStore) close.SetActive(false);
        else market.SetActive(false);
        (toStore ? market : close).SetActive(true);
    }
}
