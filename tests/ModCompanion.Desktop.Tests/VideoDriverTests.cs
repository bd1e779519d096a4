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
    // X11 on Linux with no GPU device: OpenGL would be software, so SDL's own software renderer draws.
    [InlineData(true, "x11", false, null, null, "software")]
    // A GPU device: SDL's choice (OpenGL on the GPU).
    [InlineData(true, "x11", true, null, null, null)]
    // Mesa told to rasterise in software even with a GPU, in any of the ways Mesa reads a yes.
    [InlineData(true, "x11", true, null, "1", "software")]
    [InlineData(true, "x11", true, null, "true", "software")]
    [InlineData(true, "x11", true, null, "Yes", "software")]
    [InlineData(true, "x11", true, null, "y", "software")]
    [InlineData(true, "x11", true, null, "0", null)]
    // The user's own renderer stands, whatever the machine.
    [InlineData(true, "x11", false, "opengl", null, null)]
    [InlineData(true, "x11", false, "", null, "software")]
    [InlineData(true, "x11", true, "software", null, "software")]
    // Wayland: SDL's software renderer there goes through OpenGL anyway.
    [InlineData(true, "wayland", false, null, null, null)]
    [InlineData(true, "wayland", false, null, "1", null)]
    // Windows and others: SDL's choice (Direct3D, Metal).
    [InlineData(false, "windows", false, null, null, null)]
    public void Software_is_chosen_only_where_OpenGL_would_be_software_too(bool linux, string driver, bool gpu, string? asked, string? mesaSoftware, string? expected)
    {
        var env = new Dictionary<string, string?> { ["SDL_RENDER_DRIVER"] = asked, ["LIBGL_ALWAYS_SOFTWARE"] = mesaSoftware };
        Assert.Equal(expected, RendererChoice.For(n => env.GetValueOrDefault(n), linux, driver, () => gpu));
    }
}
