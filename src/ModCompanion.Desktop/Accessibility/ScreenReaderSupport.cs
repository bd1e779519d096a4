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
/// the environment variable NO_AT_BRIDGE=1 keeps off as toolkits read it; Windows: UI Automation). Nothing of
/// a bridge is loaded or run before the first frame is drawn, so start-up is the same with it or without.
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

    [SupportedOSPlatform("windows")]
    private sealed class AttachedOnWindows(WindowHost host, FrameLoop loop, Log log, string appName) : IDisposable
    {
        private IDisposable? bridge;
        private Action<Scene?, CanvasMapping>? drawn;

        public void Drawn(Scene? scene, CanvasMapping mapping, (int X, int Y, int Width, int Height) window)
        {
            if (drawn is null) Create();
            drawn!(scene, mapping);
        }

        // The provider's types load here, after the first frame, and only on Windows.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Create()
        {
            var model = new AccessibilityModel(new KeyboardFocus(loop));
            var uia = Windows.UiaBridge.Start(loop, model, log, host.Win32Handle, appName);
            bridge = uia;
            drawn = uia is null ? static (_, _) => { } : uia.Drawn;
        }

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
            drawn = (scene, mapping, window) => atSpi.Drawn(scene, new AtSpiBridge.WindowPlace(window.X, window.Y, window.Width, window.Height, mapping));
            _ = Task.Run(async () =>
            {
                await Task.Delay(StartAfterFirstFrame).ConfigureAwait(false);
                await atSpi.StartAsync().ConfigureAwait(false);
            });
        }

        public void Dispose() => bridge?.Dispose();
    }
}
