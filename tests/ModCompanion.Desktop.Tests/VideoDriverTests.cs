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

public class RendererChoiceTests
{
    [Theory]
    // Linux with no GPU device: OpenGL would be software, so SDL's own software renderer draws.
    [InlineData(true, false, null, null, "software")]
    // A GPU device: SDL's choice (OpenGL on the GPU).
    [InlineData(true, true, null, null, null)]
    // Mesa told to rasterise in software even with a GPU.
    [InlineData(true, true, null, "1", "software")]
    [InlineData(true, true, null, "true", "software")]
    [InlineData(true, true, null, "0", null)]
    // The user's own renderer stands, whatever the machine.
    [InlineData(true, false, "opengl", null, null)]
    [InlineData(true, false, "", null, "software")]
    // Windows and others: SDL's choice (Direct3D, Metal).
    [InlineData(false, false, null, null, null)]
    public void Software_is_chosen_only_where_OpenGL_would_be_software_too(bool linux, bool gpu, string? asked, string? mesaSoftware, string? expected)
    {
        var env = new Dictionary<string, string?> { ["SDL_RENDER_DRIVER"] = asked, ["LIBGL_ALWAYS_SOFTWARE"] = mesaSoftware };
        Assert.Equal(expected, RendererChoice.For(n => env.GetValueOrDefault(n), linux, () => gpu));
    }
}
