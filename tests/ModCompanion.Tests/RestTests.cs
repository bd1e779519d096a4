using ModCompanion.Engine.Core;

namespace ModCompanion.Tests;

public class RestTests
{
    [Theory]
    [InlineData("s2")]
    [InlineData("s3", "s2/Addon1")]
    [InlineData("s15", "s2/Skins")]
    [InlineData("s9", "s2/Skins", "s15/Skin1")]
    [InlineData("s11", "s2/Skins", "s15/Skin3")]
    [InlineData("s5", "s2/Wallpapers")]
    [InlineData("s6", "s2/Wallpapers", "s5/Wallpaper1")]
    [InlineData("s7", "s2/About")]
    public void Every_screen_left_alone_for_ten_seconds_asks_for_no_frame(string panel, params string[] clicks)
    {
        using var app = AppLaunch.OnMainPanel();
        foreach (var click in clicks)
        {
            app.Host.Click(click);
            app.Ads.Interstitial?.onInterstitialClosed();
            app.Host.Step();
        }
        Assert.Equal(new[] { panel }, app.ActivePanels());
        app.Host.StepSeconds(10);
        app.Host.Loop.MarkDrawn();
        var next = app.Host.Loop.NextFrame;
        // Nothing moves by itself any more: the next frame waits for input, or for something timed well past
        // the next ten seconds.
        Assert.True(next.Kind == FrameDemandKind.NextInput
            || next.Kind == FrameDemandKind.At && next.AtTicks > app.Host.Loop.TimeTicks + 10 * TimeSpan.TicksPerSecond, $"{panel}: {next}");
    }
}
