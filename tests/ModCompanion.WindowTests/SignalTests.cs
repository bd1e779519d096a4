/*
 * Resizes the app's window, ends the process with SIGTERM, then checks the exit code, the log
 * lines and the size saved in window.json.
 */
using System.Text.Json;

namespace ModCompanion.WindowTests;

[Collection("window")]
public class SignalTests
{
    [Fact]
    public void A_signal_to_end_closes_the_app_as_the_window_does_and_its_place_is_kept()
    {
        using var app = new AppProcess("--consent-zone", "none", "--ad-fill", "0", "--quit-after", "120");
        app.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40));
        var w = app.WindowId();
        AppProcess.Run("xdotool", "windowsize", w, "700", "900");
        // The signal must wait until a picture shows the new size, or the app could end before it
        // has taken the resize in.
        app.Expect(w, "signal-resized", s => s.Width == 700 && s.Height == 900, "the window at 700 x 900").Dispose();
        AppProcess.Run("kill", "-TERM", app.Pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // With --quit-after at 120, an exit within these 20 seconds comes from the signal rather
        // than the timer.
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Contains(app.Lines, l => l.Contains("SIGTERM received"));
        Assert.Contains(app.Lines, l => l.Contains("frames:")); // the loop's own end, not the runtime's
        using var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.DataDir, "window.json")));
        Assert.Equal((700, 900), (placement.RootElement.GetProperty("Width").GetInt32(), placement.RootElement.GetProperty("Height").GetInt32()));
    }
}
