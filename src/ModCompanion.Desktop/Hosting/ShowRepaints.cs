namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// Under Wine the window appears on screen a while after it is shown, and what was presented before then is
/// lost with no expose to ask for it again: a still splash stayed black until its next change, 7 s in. On
/// Windows the window is therefore drawn again a few times in its first seconds (a handful of presents),
/// whether or not anything changed.
/// </summary>
public sealed class ShowRepaints
{
    private static readonly TimeSpan[] AfterShow =
        [TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4)];

    private readonly TimeSpan[] times;
    private int next;

    public ShowRepaints(bool enabled) => times = enabled ? AfterShow : [];

    /// <summary>For this system: on Windows (and so under Wine) only; elsewhere the window system sends exposes.</summary>
    public static ShowRepaints ForThisSystem() => new(OperatingSystem.IsWindows());

    /// <summary>The time since the window was shown at which the next repaint is due, or null when none is left.</summary>
    public long? NextTicks => next < times.Length ? times[next].Ticks : null;

    /// <summary>Whether a repaint is due at this time since the window was shown; each due one counts once.</summary>
    public bool Due(long sinceShownTicks)
    {
        var due = false;
        while (next < times.Length && times[next].Ticks <= sinceShownTicks)
        {
            next++;
            due = true;
        }
        return due;
    }
}
