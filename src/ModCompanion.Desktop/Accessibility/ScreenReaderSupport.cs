using System.Runtime.CompilerServices;
using ModCompanion.Desktop.Hosting;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Accessibility;

/// <summary>
/// Puts the app within a screen reader's reach where the desktop has a bridge for it (Linux: AT-SPI2). The
/// environment variable NO_AT_BRIDGE=1, as toolkits read it, keeps it off. Nothing of the bridge is loaded or
/// run before the first frame is drawn, so start-up is the same with it or without.
/// </summary>
public static class ScreenReaderSupport
{
    // Time for the first frame's present and the start-up's last work before the session bus is asked.
    private static readonly TimeSpan StartAfterFirstFrame = TimeSpan.FromMilliseconds(300);

    public static IDisposable? Attach(WindowHost host, FrameLoop loop, Log log, string appName)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("NO_AT_BRIDGE") == "1") return null;
        var attached = new Attached(loop, log, appName);
        host.AfterDraw = attached.Drawn;
        return attached;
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
