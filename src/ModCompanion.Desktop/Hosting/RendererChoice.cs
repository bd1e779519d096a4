namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// Which of SDL's renderers the window asks for. On X11 on Linux with no GPU device to render with, OpenGL could
/// only be Mesa's software rasteriser: SDL's own software renderer then draws the same frames straight into the
/// X server's shared memory, without loading OpenGL, Mesa and LLVM (some 85 MiB resident and 90 ms of start-up,
/// compiling shaders for every drawing state) and with less CPU per frame, since the app's labels and pictures
/// are put down 1:1. Elsewhere SDL chooses (Direct3D on Windows, OpenGL on a GPU, and on Wayland, whose SDL
/// driver has no surface of its own: its software renderer would hand every frame to OpenGL anyway).
/// </summary>
public static class RendererChoice
{
    public const string Software = "software";

    /// <summary>"software" where OpenGL would be software too; null to leave the choice to SDL.</summary>
    public static string? For(Func<string, string?> environment, bool isLinux, string? videoDriver, Func<bool> hasRenderDevice)
    {
        if (!isLinux || videoDriver != "x11") return null;
        // The user's (or a test's) own choice stands; the software renderer asked for by name draws into the X
        // server's surface as well.
        if (environment("SDL_RENDER_DRIVER") is { Length: > 0 } asked) return asked == Software ? Software : null;
        if (MesaSoftware(environment("LIBGL_ALWAYS_SOFTWARE"))) return Software;
        return hasRenderDevice() ? null : Software;
    }

    /// <summary>Mesa's own reading of a yes: 1, true, yes or y, in any case.</summary>
    private static bool MesaSoftware(string? value) =>
        value is not null && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase)
            || value.Equals("yes", StringComparison.OrdinalIgnoreCase) || value.Equals("y", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Whether the kernel offers a GPU to render with: a render node (/dev/dri/renderD128 and on), or NVIDIA's
    /// own device, which its driver draws through without one.
    /// </summary>
    public static bool HasRenderDevice()
    {
        try
        {
            return File.Exists("/dev/nvidiactl")
                || (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable: assume a GPU, which leaves SDL's own choice (OpenGL) as before.
            return true;
        }
    }
}
