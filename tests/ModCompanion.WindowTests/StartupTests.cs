using ModCompanion.Desktop.Hosting;

namespace ModCompanion.WindowTests;

[Collection("window")]
public class StartupTests
{
    /// <summary>The frame the app writes when it quits after the seconds given (0: the first), through the renderer given (null: the default).</summary>
    private static Screenshot Frame(string? renderDriver, int seconds)
    {
        var file = Path.Combine(Path.GetTempPath(), $"mc-first-{Guid.NewGuid():N}.png");
        var env = renderDriver is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["SDL_RENDER_DRIVER"] = renderDriver };
        using var app = new AppProcess(env, "--consent-zone", "none", "--ad-fill", "0", "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        try
        {
            return new Screenshot(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// A frame of the app through OpenGL against the same through SDL's software renderer: pixels more than one
    /// level apart in a channel, and how much of it is light (its texts).
    /// </summary>
    private static (int Unlike, int Light) Alike(int seconds)
    {
        using var drawn = Frame("opengl", seconds);
        using var reference = Frame("software", seconds);
        Assert.Equal((reference.Width, reference.Height), (drawn.Width, drawn.Height));
        var unlike = 0;
        for (var y = 0; y < drawn.Height; y++)
            for (var x = 0; x < drawn.Width; x++)
            {
                var (a, b) = (drawn.At(x, y), reference.At(x, y));
                if (Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue))) > 1) unlike++;
            }
        return (unlike, drawn.CountLight(0, 0, drawn.Width, drawn.Height));
    }

    [Fact]
    public void Home_is_drawn_alike_by_OpenGL_and_the_software_renderer()
    {
        // The machines with a GPU and those without see the same screen: fills and pictures held at their size
        // land on the same pixels (an odd layout unit falls between two), pictures are not blurred by either.
        var (unlike, light) = Alike(11);
        Assert.Equal(0, unlike);
        Assert.True(light > 2000, "home's texts are drawn");
    }

    [Fact]
    public void The_first_frame_is_the_whole_splash_as_the_software_renderer_draws_it()
    {
        // OpenGL (where there is a GPU, and asked for here) compiles its drawing states on another thread and
        // takes the renderer back to draw; SDL's own software renderer does neither. Both frames must agree to
        // rounding: nothing of the warm-up shows and nothing of the splash is missing.
        var (unlike, light) = Alike(0);
        Assert.Equal(0, unlike);
        Assert.True(light > 500, "the splash's texts are drawn");
    }

    [SkippableFact]
    public void Without_a_GPU_the_window_draws_without_loading_OpenGL()
    {
        Skip.If(RendererChoice.HasRenderDevice(), "a machine with a GPU keeps SDL's choice (the tests above draw through it)");
        Skip.If(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_RENDER_DRIVER")), "a renderer is asked for by name");
        using var app = new AppProcess("--consent-zone", "none", "--quit-after", "5");
        var first = app.WaitForLine(l => l.Contains("first frame presented"), TimeSpan.FromSeconds(60));
        Assert.Contains("(software, ", first);
        // The point of it: neither OpenGL, Mesa's rasteriser nor LLVM is in the process.
        var maps = File.ReadAllText($"/proc/{app.Pid}/maps");
        foreach (var library in new[] { "libGLX", "libgallium", "swrast_dri", "libLLVM" }) Assert.DoesNotContain(library, maps);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void A_renderer_that_cannot_be_made_is_logged_and_the_program_exits_3()
    {
        using var app = new AppProcess(new Dictionary<string, string> { ["SDL_RENDER_DRIVER"] = "none-such" }, "--consent-zone", "none", "--quit-after", "5");
        Assert.Equal(3, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(app.Lines, l => l.StartsWith("error: the renderer could not be made: ", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Lines, l => l.Contains("first frame presented"));
    }
}
