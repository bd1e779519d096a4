using System.Runtime.InteropServices;
using ModCompanion.Engine.Logging;
using SDL;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// What the desktop knows the window by: the app id (the window class a menu entry's StartupWMClass names,
/// the Wayland app id) and the app's icon, shipped beside the executable at the sizes a desktop asks for.
/// </summary>
public static unsafe class AppIdentity
{
    public const string Name = "ModCompanion";
    private static readonly int[] IconSizes = { 256, 128, 64, 48, 32, 16 };

    /// <summary>Before the window is made: SDL names the window class (the Wayland app id) after the app id.</summary>
    public static void Declare(string appId) => SDL_SetAppMetadata(Name, null, appId);

    /// <summary>
    /// On X11, SDL gives the window's class its app id but names the instance after the executable, which is
    /// "dotnet" when the app runs from its folder, and sets it as it maps the window: both are set to the app id
    /// right after, so the desktop matches the window to its menu entry and icon however it was started.
    /// </summary>
    public static void NameX11Class(SDL_Window* window, string appId)
    {
        if (!OperatingSystem.IsLinux() || SDL_GetCurrentVideoDriver() != "x11") return;
        var props = SDL_GetWindowProperties(window);
        var display = SDL_GetPointerProperty(props, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
        var xid = SDL_GetNumberProperty(props, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        if (display == IntPtr.Zero || xid == 0) return;
        var name = Marshal.StringToHGlobalAnsi(appId);
        try
        {
            var hint = new ClassHint { Name = name, Class = name };
            XSetClassHint(display, (nuint)xid, &hint);
            XFlush(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libX11 of our own to call: the class stays as SDL set it.
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public IntPtr Name;
        public IntPtr Class;
    }

    [DllImport("libX11.so.6")]
    private static extern int XSetClassHint(IntPtr display, nuint window, ClassHint* hint);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    /// <summary>Sets the window's icon, the largest picture with the smaller ones as alternates; a missing file is logged, not fatal.</summary>
    public static void SetIcon(SDL_Window* window, string iconFolder, Log log)
    {
        SDL_Surface* main = null;
        try
        {
            foreach (var size in IconSizes)
            {
                var path = Path.Combine(iconFolder, $"icon-{size}.png");
                if (!File.Exists(path)) continue;
                var surface = SDL_LoadPNG(path);
                if (surface == null) continue;
                if (main == null)
                {
                    main = surface;
                    continue;
                }
                SDL_AddSurfaceAlternateImage(main, surface);
                SDL_DestroySurface(surface);
            }
            if (main == null)
            {
                log.Error($"the app icon could not be read from {iconFolder}");
                return;
            }
            if (!SDL_SetWindowIcon(window, main)) log.Info($"the window system took no icon: {SDL_GetError()}");
        }
        finally
        {
            if (main != null) SDL_DestroySurface(main);
        }
    }
}
