using SDL;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// The window system, a hidden window and its renderer, made on the main thread from the first moment while
/// the command line is read and the app set up beside it: they are most of the time to the first frame. The
/// window shows only once the app runs; --help or a bad option closes it unseen.
/// </summary>
public sealed unsafe class EarlyWindow : IDisposable
{
    private SDL_Window* window;
    private SDL_Renderer* renderer;
    private bool taken;

    private EarlyWindow() { }

    /// <summary>What failed, in SDL's words (logged by the host once there is a log); null when all was made.</summary>
    public string? Error { get; private set; }

    /// <summary>Which step failed: "video", "window" or "renderer".</summary>
    public string? FailedStep { get; private set; }

    private const string X11XInput2 = "SDL_VIDEO_X11_XINPUT2";

    public static EarlyWindow Start(int width, int height, StartupMarks marks)
    {
        var early = new EarlyWindow();
        if (VideoDriver.ForSession(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()) is { } driver)
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, driver);
        SoftwareRendererThreads.Choose(width, height);
        // The click that brings the window back to the front also presses what it lands on.
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        // On X11 the pointer is read from the core events: through XInput2, under a window manager that grabs the
        // button (openbox), SDL delivers a quick click twice, and the copy presses what the first click opened
        // under the pointer. The app uses nothing XInput2 adds (touch still comes as the pointer).
        SDL_SetHint(X11XInput2, "0");
        marks.Mark("video asked");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) return early.Fail("video");
        marks.Mark("video");
        // SDL reads the app id as it makes the window (the X11 class, the Wayland app id); the id is read off the
        // main thread meanwhile.
        AppIdentity.Declare(Program.ApplicationId);
        early.window = SDL_CreateWindow("ModCompanion", width, height,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (early.window == null) return early.Fail("window");
        marks.Mark("window made");
        if (RendererChoice.For(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), SDL_GetCurrentVideoDriver(), RendererChoice.HasRenderDevice) is { } chosen)
        {
            // Without this SDL would put the software renderer's frames through an OpenGL texture, Mesa and all.
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
            early.renderer = SDL_CreateRenderer(early.window, chosen);
            // A window system that offers no surface of its own still has SDL's choice.
            if (early.renderer == null) SDL_ResetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION);
        }
        if (early.renderer == null) early.renderer = SDL_CreateRenderer(early.window, (byte*)null);
        if (early.renderer == null) return early.Fail("renderer");
        marks.Mark("renderer");
        return early;
    }

    private EarlyWindow Fail(string step)
    {
        FailedStep = step;
        Error = SDL_GetError();
        return this;
    }

    /// <summary>Hands the window and renderer to the host, which then owns them (and the window system).</summary>
    public (IntPtr Window, IntPtr Renderer) Take()
    {
        taken = true;
        return ((IntPtr)window, (IntPtr)renderer);
    }

    public void Dispose()
    {
        if (taken) return;
        taken = true;
        if (renderer != null) SDL_DestroyRenderer(renderer);
        if (window != null) SDL_DestroyWindow(window);
        SDL_Quit();
    }
}
