using System.Diagnostics;
using System.Globalization;
using SDL;
using static SDL.SDL3;

namespace BareWindow;

/// <summary>The baseline for start-up time: an SDL window and renderer that present one cleared frame.</summary>
public static unsafe class Program
{
    public static int Main()
    {
        var since = Stopwatch.StartNew();
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) return 3;
        var window = SDL_CreateWindow("BareWindow", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        SDL_SetRenderVSync(renderer, 1);
        SDL_Event e;
        while (SDL_PollEvent(&e)) { }
        SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        SDL_RenderClear(renderer);
        SDL_RenderPresent(renderer);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"info: first frame presented {since.Elapsed.TotalMilliseconds:0} ms after start"));
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }
}
