using ModCompanion.Desktop.Hosting;

namespace ModCompanion.Desktop.Tests;

public class ClickEchoTests
{
    private const ulong Ms = 1_000_000;

    // Events as SDL delivered them: (d)own, (u)p or (m)ove, at a time in ms and an x; y stays put. The
    // letters are what reaches the app: the copy a window manager's focus grab made of a quick click is dropped.
    [Theory]
    [InlineData("d0 u0.25 d0.5 u0.56", "du", "a tap and its copy half a millisecond after the release")]
    [InlineData("d0 u80 d80.6 u80.7", "du", "a held click's copy")]
    [InlineData("d0 u80 d200 u280", "dudu", "a quick double click by hand")]
    [InlineData("d0 u1 d30.5 u30.6", "du", "a copy that came a frame later")]
    [InlineData("d0 u80 d130 u210", "dudu", "a press 50 ms after the release: as fast as a hand goes")]
    [InlineData("d0 u1 m1.2 d1.5 u1.6", "dudu", "a move between: a new press")]
    [InlineData("d0 u1 d1.5@30 u1.6@30", "dudu", "a press elsewhere")]
    [InlineData("d0 u0.2 d0.4 u0.5 d0.7 u0.8", "dudu", "one copy at most per release")]
    public void The_copy_of_a_quick_click_is_dropped_and_every_click_by_hand_arrives(string events, string delivered, string why)
    {
        var echo = new ClickEcho();
        var seen = "";
        foreach (var e in events.Split(' '))
        {
            var at = e[1..].Split('@');
            var time = (ulong)(double.Parse(at[0], System.Globalization.CultureInfo.InvariantCulture) * Ms);
            var x = at.Length > 1 ? float.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture) : 112f;
            switch (e[0])
            {
                case 'd' when echo.Press(time, x, 830):
                    seen += "d";
                    break;
                case 'u' when echo.Release(time, x, 830):
                    seen += "u";
                    break;
                case 'm':
                    echo.Moved();
                    break;
            }
        }
        Assert.True(delivered == seen, $"{why}: {seen}");
    }
}
