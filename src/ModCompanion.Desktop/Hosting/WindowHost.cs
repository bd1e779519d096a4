using System.Diagnostics;
using System.Globalization;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using SDL;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// The window: SDL's event queue feeds the frame loop's input (every press kept, however short), the loop
/// runs on the real clock, and the scene is drawn after each frame, the canvas scaled to fit the window.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    // A frame that took longer than this (a stall, a debugger) advances app time by this much only.
    public static readonly TimeSpan MaxFrameDelta = TimeSpan.FromMilliseconds(250);
    private const double SteadyAfterSeconds = 2.0;

    private readonly Log log;
    private readonly DesktopOptions options;
    private SDL_Window* window;
    private SDL_Renderer* renderer;
    private SdlRenderer? drawer;

    public WindowHost(Log log, DesktopOptions options)
    {
        this.log = log;
        this.options = options;
    }

    /// <summary>The window's drawable height in pixels.</summary>
    public int PixelHeight
    {
        get
        {
            if (renderer == null) return options.Height;
            int w, h;
            SDL_GetRenderOutputSize(renderer, &w, &h);
            return h;
        }
    }

    /// <summary>Starts the window system and opens the window; false (logged) when it cannot.</summary>
    public bool Open()
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            log.Error($"the window system could not start: {SDL_GetError()}");
            return false;
        }
        window = SDL_CreateWindow("ModCompanion", options.Width, options.Height,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window == null)
        {
            log.Error($"the window could not be made: {SDL_GetError()}");
            return false;
        }
        SDL_SetWindowMinimumSize(window, 180, 320);
        renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            log.Error($"the renderer could not be made: {SDL_GetError()}");
            return false;
        }
        SDL_SetRenderVSync(renderer, 1);
        return true;
    }

    /// <summary>Runs the loop on the opened window from its first scene until the window closes (or the quit-after time).</summary>
    public int Run(FrameLoop loop, Scene first, string assetFolder, TextRasterizer text, Stopwatch sinceStart)
    {
        drawer = new SdlRenderer(renderer, assetFolder, text, log);
        loop.Scenes.Show(first);
        loop.SyncClock();

        var presented = 0L;
        long steadyFrom = -1, steadyBytes = 0;
        var running = true;
        SDL_Event e;
        while (running)
        {
            while (SDL_PollEvent(&e))
                running &= Handle(ref e, loop);
            if (!running) break;

            loop.RunFrame();
            drawer.Draw(loop.Scenes.Current);

            if (options.QuitAfter is { } quit && loop.Time >= quit)
            {
                if (options.Screenshot is { } file) SaveScreenshot(file);
                running = false;
            }
            SDL_RenderPresent(renderer);
            presented++;
            if (presented == 1)
                log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame presented {sinceStart.Elapsed.TotalMilliseconds:0} ms after start ({SDL_GetRendererName(renderer)}, {drawer.Mapping.Scale:0.###} px per unit)"));
            // Allocation in frames where nothing changes should be nil; measured once the start-up work is done.
            if (steadyFrom < 0 && loop.Time >= SteadyAfterSeconds)
            {
                steadyFrom = presented;
                steadyBytes = GC.GetAllocatedBytesForCurrentThread();
            }
        }
        if (steadyFrom > 0 && presented > steadyFrom)
        {
            var frames = presented - steadyFrom;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - steadyBytes;
            log.Info(string.Create(CultureInfo.InvariantCulture, $"steady frames: {frames}, managed bytes allocated per frame: {bytes / (double)frames:0.##}"));
        }
        return 0;
    }

    private bool Handle(ref SDL_Event e, FrameLoop loop)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                return false;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == 1:
                loop.Input.PointerDown(ToLayout(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == 1:
                loop.Input.PointerUp(ToLayout(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                var density = SDL_GetWindowPixelDensity(window);
                loop.Input.PointerMove(ToLayout(e.motion.x, e.motion.y), new System.Numerics.Vector2(e.motion.xrel * density, -e.motion.yrel * density));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN when e.key.key == SDL_Keycode.SDLK_ESCAPE && !e.key.repeat:
                loop.Input.BackKey();
                break;
        }
        return true;
    }

    private System.Numerics.Vector2 ToLayout(float x, float y)
    {
        // Mouse positions come in window points; the mapping is in drawable pixels.
        var density = SDL_GetWindowPixelDensity(window);
        return drawer!.Mapping.ToLayout(x * density, y * density);
    }

    private void SaveScreenshot(string file)
    {
        var surface = SDL_RenderReadPixels(renderer, null);
        if (surface == null)
        {
            log.Error($"screenshot failed: {SDL_GetError()}");
            return;
        }
        try
        {
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temp = full + ".tmp";
            if (!SDL_SavePNG(surface, temp))
            {
                log.Error($"screenshot could not be written to {full}: {SDL_GetError()}");
                return;
            }
            File.Move(temp, full, overwrite: true);
            log.Info($"screenshot saved to {full}");
        }
        finally
        {
            SDL_DestroySurface(surface);
        }
    }

    public void Dispose()
    {
        drawer?.Dispose();
        if (renderer != null) SDL_DestroyRenderer(renderer);
        if (window != null) SDL_DestroyWindow(window);
        renderer = null;
        window = null;
        SDL_Quit();
    }
}
