using ModCompanion.Desktop.Hosting;

namespace ModCompanion.Desktop.Tests;

public class VideoDriverTests
{
    [Theory]
    [InlineData(":0", "wayland-0", null, true, "wayland")]
    [InlineData(":0", null, null, true, "x11")]
    [InlineData(":0", "", null, true, "x11")]
    [InlineData(null, null, null, true, null)]
    [InlineData(":0", "wayland-0", "x11", true, null)]
    [InlineData(":0", null, null, false, null)]
    public void The_session_picks_the_driver(string? display, string? wayland, string? asked, bool linux, string? expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEO_DRIVER"] = asked };
        Assert.Equal(expected, VideoDriver.ForSession(n => env.GetValueOrDefault(n), linux));
    }
}
