using SDL;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Hosting;

/// <summary>Brings the app's window to the front, restored if it was minimised. Call on the main thread (the frame loop).</summary>
public static unsafe class WindowRaise
{
    /// <summary>True when there was a window to raise.</summary>
    public static bool Raise()
    {
        int count;
        var windows = SDL_GetWindows(&count);
        if (windows == null) return false;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = windows[i];
                if ((SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_HIDDEN) != 0) continue;
                if ((SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0) SDL_RestoreWindow(window);
                SDL_RaiseWindow(window);
            }
            return count > 0;
        }
        finally
        {
            SDL_free(windows);
        }
    }
}
