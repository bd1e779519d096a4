using System.Diagnostics;
using System.Globalization;
using SDL;
using static SDL.SDL3;

namespace BareWindow;

/// <summary>
/// The baseline: an SDL window and renderer of the app's size that clear and present with vsync. With no
/// arguments it presents one frame and exits (start-up time); with <c>--run SECONDS</c> it presents every
/// vsync for that long (with <c>--run SECONDS --on-events</c>, only after events), reading events as it goes, and reports its frame count twice a second and how long
/// after each size change the first frame at the new size was presented.
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        var since = Stopwatch.StartNew();
        var seconds = args.Length >= 2 && args[0] == "--run" ? double.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        // With --on-events it presents only when an event arrives, as the app does at rest: a resize is then
        // drawn at once, not after the present that vsync holds.
        var onEvents = args.Length == 3 && args[2] == "--on-events";
        var atMain = since.Elapsed.TotalMilliseconds;
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) return 3;
        var atVideo = since.Elapsed.TotalMilliseconds;
        var window = SDL_CreateWindow("BareWindow", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        var atWindow = since.Elapsed.TotalMilliseconds;
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        var atRenderer = since.Elapsed.TotalMilliseconds;
        SDL_SetRenderVSync(renderer, 1);
        SDL_Event e;
        var frames = 0L;
        var reported = 0.0;
        var running = true;
        var resizedAt = -1L;
        while (running)
        {
            if (onEvents && frames > 0 && SDL_WaitEventTimeout(&e, 100))
            {
                running &= (SDL_EventType)e.type != SDL_EventType.SDL_EVENT_QUIT;
                if ((SDL_EventType)e.type == SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED && resizedAt < 0) resizedAt = Stopwatch.GetTimestamp();
            }
            while (SDL_PollEvent(&e))
            {
                running &= (SDL_EventType)e.type != SDL_EventType.SDL_EVENT_QUIT;
                if ((SDL_EventType)e.type == SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED && resizedAt < 0) resizedAt = Stopwatch.GetTimestamp();
            }
            SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
            SDL_RenderClear(renderer);
            SDL_RenderPresent(renderer);
            frames++;
            if (resizedAt >= 0)
            {
                // The floor of a resize: the window system's and the renderer's own cost of a frame at a new size.
                int w, h;
                SDL_GetRenderOutputSize(renderer, &w, &h);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"info: resize to {w}x{h} presented {Stopwatch.GetElapsedTime(resizedAt).TotalMilliseconds:0.0} ms after its event"));
                resizedAt = -1;
            }
            var t = since.Elapsed.TotalSeconds;
            if (frames == 1)
            {
                var atPresented = since.Elapsed.TotalMilliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"info: first frame presented {atPresented:0} ms after start"));
                // Where its time went, in the app's words, for its breakdown to be read against.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"info: start-up, ms since Main: main {atMain:0}, video {atVideo:0}, window made {atWindow:0}, renderer {atRenderer:0}, presented {atPresented:0}"));
                reported = t;
            }
            if (t - reported >= 0.5)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"info: frames {frames}"));
                reported = t;
            }
            if (t >= seconds) running = false;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"info: frames {frames}"));
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }
}
