namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// Which of SDL's video drivers the session asks for. Left to itself SDL probes Wayland first, and on an X11
/// session of a machine that has Wayland's libraries that probe prints libwayland's complaint about
/// XDG_RUNTIME_DIR on every start. The session's own variables say which display it has.
/// </summary>
public static class VideoDriver
{
    /// <summary>"wayland" when a Wayland display is given, else "x11" when an X display is; null (SDL decides) elsewhere.</summary>
    public static string? ForSession(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrEmpty(environment("SDL_VIDEO_DRIVER"))) return null;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return "wayland";
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return "x11";
        return null;
    }
}
