using System.Runtime.CompilerServices;
using System.Runtime.Versioning;
using ModCompanion.Desktop.Hosting;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Accessibility;

/// <summary>
/// Puts the app within a screen reader's reach where the desktop has a bridge for it (Linux: AT-SPI2, which
/// the environment variable NO_AT_BRIDGE=1 keeps off as toolkits read it; Windows: UI Automation). On Linux
/// nothing of the bridge is loaded or run before the first frame is drawn, so start-up is the same with it or
/// without; on Windows only the window's procedure is wrapped before it.
/// </summary>
public static class ScreenReaderSupport
{
    // Time for the first frame's present and the start-up's last work before the session bus is asked.
    private static readonly TimeSpan StartAfterFirstFrame = TimeSpan.FromMilliseconds(300);

    public static IDisposable? Attach(WindowHost host, FrameLoop loop, Log log, string appName)
    {
        if (OperatingSystem.IsWindows())
        {
            var onWindows = new AttachedOnWindows(host, loop, log, appName);
            host.AfterDraw = onWindows.Drawn;
            return onWindows;
        }
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("NO_AT_BRIDGE") == "1") return null;
        var attached = new Attached(loop, log, appName);
        host.AfterDraw = attached.Drawn;
        return attached;
    }

    /// <summary>
    /// On Windows the window's procedure is wrapped at once, before the first frame: a screen reader that
    /// runs asks as soon as the window shows, and one unanswered question would leave it reading an empty
    /// window. Wrapping costs one call; the model is read only once a client asks.
    /// </summary>
    [SupportedOSPlatform("windows")]
    private sealed class AttachedOnWindows : IDisposable
    {
        private readonly Windows.UiaBridge? bridge;

        public AttachedOnWindows(WindowHost host, FrameLoop loop, Log log, string appName)
        {
            bridge = Windows.UiaBridge.Start(loop, new AccessibilityModel(new KeyboardFocus(loop)), log, host.Win32Handle, appName);
        }

        public void Drawn(Scene? scene, CanvasMapping mapping, (int X, int Y, int Width, int Height) window) => bridge?.Drawn(scene, mapping);

        public void Dispose() => bridge?.Dispose();
    }

    private sealed class Attached(FrameLoop loop, Log log, string appName) : IDisposable
    {
        private IDisposable? bridge;
        private Action<Scene?, CanvasMapping, (int X, int Y, int Width, int Height)>? drawn;

        public void Drawn(Scene? scene, CanvasMapping mapping, (int X, int Y, int Width, int Height) window)
        {
            if (drawn is null) Create();
            drawn!(scene, mapping, window);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Create()
        {
            var model = new AccessibilityModel(new KeyboardFocus(loop));
            var language = loop.Services.TryGet<ITextLanguage>()?.Code ?? "en";
            var atSpi = new AtSpiBridge(loop, model, log, appName, language);
            bridge = atSpi;
            drawn = (scene, mapping, window) => atSpi.Drawn(scene, window.X, window.Y, window.Width, window.Height, mapping);
            _ = Task.Run(async () =>
            {
                await Task.Delay(StartAfterFirstFrame).ConfigureAwait(false);
                await atSpi.StartAsync().ConfigureAwait(false);
            });
        }

        public void Dispose() => bridge?.Dispose();
    }
}
