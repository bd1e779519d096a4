using ModCompanion.Desktop.Hosting;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;

namespace ModCompanion.Desktop.Accessibility;

/// <summary>
/// Puts the app within a screen reader's reach where the desktop has a bridge for it (Linux: AT-SPI2). The
/// environment variable NO_AT_BRIDGE=1, as toolkits read it, keeps it off.
/// </summary>
public static class ScreenReaderSupport
{
    public static IDisposable? Attach(WindowHost host, FrameLoop loop, Log log, string appName)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("NO_AT_BRIDGE") == "1") return null;
        var model = new AccessibilityModel(new PointerFocus(loop));
        var language = loop.Services.TryGet<ITextLanguage>()?.Code ?? "en";
        var bridge = new AtSpiBridge(loop, model, log, appName, language);
        host.AfterDraw = (scene, mapping, window) => bridge.Drawn(scene, new AtSpiBridge.WindowPlace(window.X, window.Y, window.Width, window.Height, mapping));
        // Off the frame loop: the session bus is asked while the first frame is made.
        _ = Task.Run(bridge.StartAsync);
        return bridge;
    }
}
