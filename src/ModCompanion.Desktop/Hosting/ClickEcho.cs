namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// Drops the copy of a quick click that some X11 window managers' button grabs make SDL deliver: a second press
/// and release at the same spot, with no move between, from under a millisecond to a frame or two after the
/// release. No hand clicks again that fast (a quick double click leaves 60 ms or more between), and without
/// this a click that opens a page would also press what the page puts under the pointer.
/// </summary>
public sealed class ClickEcho
{
    /// <summary>How soon after a release a press at the same spot counts as its copy.</summary>
    public const ulong WithinNanoseconds = 40_000_000;

    private ulong releasedAt;
    private float releasedX = float.NaN, releasedY = float.NaN;
    private bool droppingRelease;

    /// <summary>Whether a press at this time (SDL's nanoseconds) and window point is a real one.</summary>
    public bool Press(ulong at, float x, float y)
    {
        var echo = at >= releasedAt && at - releasedAt < WithinNanoseconds && MathF.Abs(x - releasedX) < 1 && MathF.Abs(y - releasedY) < 1;
        releasedX = releasedY = float.NaN; // one copy at most per release
        droppingRelease = echo;
        return !echo;
    }

    /// <summary>Whether a release is a real one (not the end of a dropped copy).</summary>
    public bool Release(ulong at, float x, float y)
    {
        if (droppingRelease)
        {
            droppingRelease = false;
            return false;
        }
        (releasedAt, releasedX, releasedY) = (at, x, y);
        return true;
    }

    /// <summary>The pointer moved: a press after a move is never a copy.</summary>
    public void Moved() => releasedX = releasedY = float.NaN;
}
