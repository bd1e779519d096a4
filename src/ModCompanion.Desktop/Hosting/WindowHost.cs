using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Input;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;
using SDL;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// The window: SDL's event queue feeds the frame loop's input (every press kept, however short), the loop
/// runs on the real clock, and the scene is drawn, the canvas scaled to fit the window. Frames run only when
/// the engine asks for one, input or posted work arrives, or the window needs repainting; between them the
/// host sleeps in SDL's event wait, so a screen where nothing moves costs next to nothing.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    // A frame that took longer than this (a stall, a debugger) advances app time by this much only.
    public static readonly TimeSpan MaxFrameDelta = TimeSpan.FromMilliseconds(250);
    private const double SteadyAfterSeconds = 2.0;

    private readonly Log log;
    private readonly DesktopOptions options;
    private SDL_Window* window;
    private SDL_Renderer* renderer;
    private SdlRenderer? drawer;
    private TextRasterizer? text;
    private uint wakeEvent;
    private long settledAllocated, settledAt;
    private const long SettleAfterBytes = 64 * 1024;
    // A wait at least this long counts as rest.
    private static readonly long SettleAfterRest = TimeSpan.FromMilliseconds(500).Ticks;
    private bool pace;
    private long minFrameTicks;
    private PointerShape cursorShape;
    private readonly string? placementFile;
    private Task<WindowPlacement?>? placementRead;
    // When the window's drawable size last changed and was not yet drawn at (stopwatch ticks), for --log-frames.
    private long resizedAt = -1;
    // The same, while labels and pictures at the new size are still being made behind the frames (the old size stands in).
    private long completingAt = -1;
    // The size and position the window has when neither maximised nor fullscreen: what the next launch restores.
    private WindowPlacement restored = new(EarlyWindowSize.Width, EarlyWindowSize.Height);
    private readonly SDL_Cursor*[] cursors = new SDL_Cursor*[(int)SDL_SystemCursor.SDL_SYSTEM_CURSOR_COUNT];

    public WindowHost(Log log, DesktopOptions options, string? placementFile = null)
    {
        this.log = log;
        this.options = options;
        this.placementFile = placementFile;
    }

    /// <summary>
    /// Called on the frame loop after each presented frame, with the scene, its mapping onto the window, and the
    /// window's place on the screen and size in pixels (the screen reader bridge reads the scene then).
    /// </summary>
    public Action<Scene?, CanvasMapping, (int X, int Y, int Width, int Height)>? AfterDraw { get; set; }

    /// <summary>The window's Win32 handle (HWND) on Windows, for the screen reader bridge; zero elsewhere and before Open.</summary>
    public nint Win32Handle => window == null || !OperatingSystem.IsWindows() ? 0
        : SDL_GetPointerProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_WIN32_HWND_POINTER, IntPtr.Zero);

    /// <summary>The window's drawable height in pixels.</summary>
    public int PixelHeight
    {
        get
        {
            if (renderer == null) return options.Height;
            int w, h;
            SDL_GetRenderOutputSize(renderer, &w, &h);
            return h;
        }
    }

    /// <summary>
    /// Starts reading the placement the last launch left on a worker, so the file and its parser (some 30 ms to
    /// start) take nothing from the way to the first frame; <see cref="Open"/> waits for it.
    /// </summary>
    public void ReadPlacementBeside() =>
        placementRead = placementFile is null ? null : Task.Run(() => WindowPlacement.Read(placementFile, log));

    /// <summary>Takes the early window (or starts the window system and makes one now) and shows it; false (logged) when it cannot.</summary>
    public bool Open(EarlyWindow early)
    {
        if (early.Error is { } error)
        {
            log.Error(early.FailedStep switch
            {
                "video" => $"the window system could not start: {error}",
                "window" => $"the window could not be made: {error}",
                _ => $"the renderer could not be made: {error}",
            });
            return false;
        }
        var (w, r) = early.Take();
        window = (SDL_Window*)w;
        renderer = (SDL_Renderer*)r;
        vsync = SDL_SetRenderVSync(renderer, 1);
        placementRead ??= placementFile is null ? null : Task.FromResult(WindowPlacement.Read(placementFile, log));
        // Blocking is fine: the frame loop has not started yet, and the read began well before.
        var saved = placementRead is null ? null : StartupWait.Result(placementRead)?.OnScreen(Displays());
        restored = saved ?? Scaled(new WindowPlacement(options.Width, options.Height));
        if (restored.Width != EarlyWindowSize.Width || restored.Height != EarlyWindowSize.Height) SDL_SetWindowSize(window, restored.Width, restored.Height);
        if (restored is { X: { } x, Y: { } y }) SDL_SetWindowPosition(window, x, y);
        // The least window is as large to the eye on a scaled display: text at its floor still fits the layout.
        var least = Scaled(new WindowPlacement(WindowPlacement.MinWidth, WindowPlacement.MinHeight), quiet: true);
        SDL_SetWindowMinimumSize(window, least.Width, least.Height);
        SDL_ShowWindow(window);
        AppIdentity.NameX11Class(window, Program.ApplicationId);
        if (saved is { Maximized: true }) SDL_MaximizeWindow(window);
        if (saved is { Fullscreen: true }) SDL_SetWindowFullscreen(window, true);
        // Only now, with every call on the window made: SDL's renderer follows the window's changes from this
        // thread (its size, its showing), which must not happen while a worker draws with it. Until the worker
        // hands it back no event is read either (see Run).
        warmingBeside = WarmUpBeside();
        wakeEvent = SDL_RegisterEvents(1);
        ChoosePacing();
        return true;
    }

    /// <summary>
    /// Compiles the first frame's drawing states while the caller would wait for other work anyway; false when
    /// there is nothing to do here (no renderer, or they are being compiled beside already).
    /// </summary>
    public bool WarmUpRenderer(Func<bool> enough)
    {
        // SDL's software renderer compiles nothing.
        if (renderer == null || warmingBeside is not null || SDL_GetRendererName(renderer) == RendererChoice.Software) return false;
        SdlRenderer.WarmUp(renderer, enough);
        return true;
    }

    private bool vsync;
    private Task<string?>? warmingBeside;

    /// <summary>
    /// Where the renderer draws through an OpenGL context, which another thread may hold while this one does not,
    /// the first frame's drawing states are compiled on a worker while this thread shows the window and builds
    /// the first frame: a software renderer spends some 15 ms on them. This thread takes the context back at
    /// <see cref="JoinWarmUp"/>, before it draws. Null where the renderer is another.
    /// </summary>
    private Task<string?>? WarmUpBeside()
    {
        if (SDL_GetRendererName(renderer) != "opengl" || SDL_GL_GetCurrentContext() == null) return null;
        if (!SDL_GL_MakeCurrent(window, null)) return null;
        var r = (IntPtr)renderer;
        var w = (IntPtr)window;
        return Task.Run(() =>
        {
            try
            {
                SdlRenderer.WarmUp((SDL_Renderer*)r, static () => false);
                return null;
            }
            catch (Exception ex)
            {
                // Only a head start is lost: the first frame compiles what it needs itself.
                return ex.Message;
            }
            finally
            {
                // Let go of the context, so that the window's thread can take it back.
                SDL_GL_MakeCurrent((SDL_Window*)w, null);
            }
        });
    }

    /// <summary>Waits for the warm-up beside, if one runs: the renderer is this thread's again after it. Never throws.</summary>
    private void JoinWarmUp()
    {
        if (warmingBeside is not { } warming) return;
        warmingBeside = null;
        // Blocking is fine: it is before the first frame, or as the window closes.
        if (StartupWait.Result(warming) is { } failed) log.Info($"the renderer's warm-up stopped early: {failed}");
    }

    /// <summary>
    /// A first window on a scaled display is as large to the eye as at 1x. Where the system scales the window
    /// itself (Wayland, macOS: pixel density above 1) sizes are in points already; where it does not (X11 with
    /// a scale factor) the size in pixels is multiplied by the display's scale.
    /// </summary>
    private WindowPlacement Scaled(WindowPlacement p, bool quiet = false)
    {
        var scale = SDL_GetWindowDisplayScale(window);
        var density = SDL_GetWindowPixelDensity(window);
        var factor = density > 0 ? scale / density : 1;
        if (!(factor > 1.01f) || !float.IsFinite(factor)) return p;
        if (!quiet) log.Info(string.Create(CultureInfo.InvariantCulture, $"window: the display is scaled {scale:0.##}x, the window made {factor:0.##}x larger"));
        return p with
        {
            Width = Math.Clamp((int)MathF.Round(p.Width * factor), WindowPlacement.MinWidth, WindowPlacement.MaxSide),
            Height = Math.Clamp((int)MathF.Round(p.Height * factor), WindowPlacement.MinHeight, WindowPlacement.MaxSide),
        };
    }

    // An array, not a list: a list of tuples is compiled when first used, here on the way to the first frame.
    private static (int X, int Y, int W, int H)[] Displays()
    {
        int count;
        var ids = SDL_GetDisplays(&count);
        if (ids == null) return [];
        var found = new (int X, int Y, int W, int H)[count];
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            SDL_Rect r;
            if (SDL_GetDisplayBounds(ids[i], &r)) found[n++] = (r.x, r.y, r.w, r.h);
        }
        SDL_free(ids);
        return found[..n];
    }

    /// <summary>Notes the window's restored size and position while it is in neither maximised nor fullscreen state.</summary>
    private void NotePlacement()
    {
        if ((SDL_GetWindowFlags(window) & (SDL_WindowFlags.SDL_WINDOW_MAXIMIZED | SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MINIMIZED)) != 0) return;
        int w, h, x, y;
        if (!SDL_GetWindowSize(window, &w, &h) || !SDL_GetWindowPosition(window, &x, &y)) return;
        restored = restored with { Width = w, Height = h, X = x, Y = y };
    }

    private void SavePlacement()
    {
        if (placementFile is null || window == null) return;
        var flags = SDL_GetWindowFlags(window);
        restored = restored with
        {
            Maximized = (flags & SDL_WindowFlags.SDL_WINDOW_MAXIMIZED) != 0,
            Fullscreen = (flags & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0,
        };
        restored.Write(placementFile, log);
    }

    /// <summary>The size the early window is made at: the options' default.</summary>
    public static (int Width, int Height) EarlyWindowSize => (new DesktopOptions().Width, new DesktopOptions().Height);

    /// <summary>
    /// Vsync paces presents where the renderer grants it and the display runs near the cap; otherwise (refused,
    /// or a display far above the cap) frames are paced to the cap by the same timed wait as the rest.
    /// </summary>
    private void ChoosePacing()
    {
        var cap = Math.Clamp(options.FrameCap, 1, 1000);
        minFrameTicks = TimeSpan.TicksPerSecond / cap;
        var refresh = 0f;
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(window));
        if (mode != null) refresh = mode->refresh_rate;
        pace = !vsync || refresh > cap * 1.2f;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frames: vsync {(vsync ? "on" : "refused")}, display {(refresh > 0 ? $"{refresh:0.#} Hz" : "rate unknown")}, {(pace ? $"paced to {cap} per second" : "paced by vsync")}"));
    }

    /// <summary>Runs the loop on the opened window from its first scene until the window closes (or the quit-after time).</summary>
    public int Run(FrameLoop loop, Scene first, string assetFolder, TextRasterizer text, StartupMarks marks)
    {
        marks.Mark("ready");
        // The bitmaps the frames and the workers make come and go in mappings of their own: see MapLargeBlocks.
        if (OperatingSystem.IsLinux()) NativeHeap.MapLargeBlocks();
        // A resize makes every label and picture again: a few spare cores make them side by side.
        drawer = new SdlRenderer(renderer, assetFolder, text, log, workers: Math.Clamp(Environment.ProcessorCount - 1, 0, 4));
        this.text = text;
        FitTextFloor();
        // A label or picture made at a new size behind the frames asks for the frame that puts it in place.
        drawer.Redraw = () => loop.Queue.Post(loop.Invalidate);
        var wake = wakeEvent;
        // Work posted from other threads (ad and consent callbacks) wakes the event wait.
        loop.Queue.Wake = () =>
        {
            var ev = default(SDL_Event);
            ev.type = wake;
            SDL_PushEvent(&ev);
        };
        // A signal to end (a logout, a kill, Ctrl+C in the terminal) ends the app as closing the window does:
        // the window's place is saved and the log closed, rather than the runtime stopping it mid-frame.
        using var terminate = EndOnSignal(PosixSignal.SIGTERM);
        using var interrupt = EndOnSignal(PosixSignal.SIGINT);
        using var hangUp = EndOnSignal(PosixSignal.SIGHUP);
        // This thread runs the launch from here on: code it runs outside a frame (the overlays' input) is the launch's too.
        loop.MakeCurrent();
        FitCanvas(loop);
        loop.Scenes.Show(first);
        loop.SyncClock();
        var clock = Stopwatch.StartNew();

        var presented = 0L;
        long steadyFrames = 0, steadyBytes = 0;
        long lastDraw = long.MinValue / 2;
        var windowChanged = true;
        var repaints = ShowRepaints.ForThisSystem();
        var running = true;
        var status = 0;
        SDL_Event e;
        while (running)
        {
            if (options.QuitAfter is { } quitAt) loop.RequestFrameAt((long)Math.Round(quitAt * TimeSpan.TicksPerSecond));

            // Wait for the next frame: an event, a posted callback, or the time the engine asks for. A drawn
            // frame is followed by at least the cap's interval when vsync does not pace presents.
            var anyEvent = false;
            while (true)
            {
                // Events wait while a worker holds the renderer: SDL's renderer takes the window's events as they are read.
                while (warmingBeside is null && SDL_PollEvent(&e))
                {
                    anyEvent = true;
                    running &= Handle(ref e, loop, ref windowChanged);
                }
                if (!running || warmingBeside is not null) break;
                var now = clock.Elapsed.Ticks;
                var earliest = pace ? lastDraw + minFrameTicks : 0;
                long target;
                if (anyEvent || windowChanged) target = earliest;
                else if (loop.TimeUntilNextFrame() is { } wait) target = Math.Max(now + wait.Ticks, earliest);
                else target = long.MaxValue;
                if (repaints.NextTicks is { } repaint) target = Math.Min(target, Math.Max(repaint, earliest));
                if (now >= target) break;
                if (target - now >= SettleAfterRest) Settle(loop);
                var timeoutMs = target == long.MaxValue ? -1 : (int)Math.Min(int.MaxValue, (target - now + TimeSpan.TicksPerMillisecond - 1) / TimeSpan.TicksPerMillisecond);
                if (SDL_WaitEventTimeout(&e, timeoutMs))
                {
                    anyEvent = true;
                    running &= Handle(ref e, loop, ref windowChanged);
                    if (!running) break;
                }
            }
            if (!running) break;
            if (repaints.Due(clock.Elapsed.Ticks)) windowChanged = true;

            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var uploadsBefore = drawer.Uploads;
            var sceneBefore = loop.Scenes.Current;
            var frameStarted = Stopwatch.GetTimestamp();
            loop.RunFrame();
            FollowPointerShape(loop.Input.Shape);
            if (presented == 0) marks.Mark("frame run");
            var quitting = options.QuitAfter is { } quit && loop.Time >= quit;
            if (!loop.NeedsDraw && !windowChanged && !quitting) continue;

            lastDraw = clock.Elapsed.Ticks;
            var drawStarted = Stopwatch.GetTimestamp();
            // The first frame at a new size sets its labels and pictures to be made again: never a steady one.
            var resizeFrame = resizedAt >= 0;
            var labelTicks = drawer.LabelTicks;
            var pictureTicks = drawer.PictureTicks;
            // The first frame is built, its labels made, while the worker compiles; it is drawn once the renderer is back.
            if (warmingBeside is not null) drawer.MakeLabelsAhead(loop.Scenes.Current);
            JoinWarmUp();
            drawer.Draw(loop.Scenes.Current, loop.Input.Focus.Ring);
            var drawEnded = Stopwatch.GetTimestamp();
            loop.MarkDrawn();
            if (presented == 0)
            {
                marks.Mark("drawn");
                marks.Note(string.Create(CultureInfo.InvariantCulture,
                    $"labels {Stopwatch.GetElapsedTime(0, drawer.LabelTicks).TotalMilliseconds:0}, pictures {Stopwatch.GetElapsedTime(0, drawer.PictureTicks).TotalMilliseconds:0}"));
            }
            windowChanged = false;
            if (quitting)
            {
                if (options.Screenshot is { } file && !SaveScreenshot(file)) status = 1;
                running = false;
            }
            SDL_RenderPresent(renderer);
            presented++;
            if (presented == 1)
            {
                // Told as soon as it is on the screen, before the work that follows a frame.
                log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame presented {marks.ElapsedMs:0} ms after start ({SDL_GetRendererName(renderer)}, {drawer.Mapping.Scale:0.###} px per unit)"));
                marks.Mark("presented");
                log.Info($"start-up, ms since Main: {marks}");
                // Not needed to show the first frame: the icon comes right after it.
                AppIdentity.SetIcon(window, Path.Combine(AppContext.BaseDirectory, "content", "icons"), log);
            }
            if (resizedAt >= 0)
            {
                if (options.LogFrames)
                {
                    int rw, rh;
                    SDL_GetRenderOutputSize(renderer, &rw, &rh);
                    static double Ms(long ticks) => Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds;
                    log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"resize to {rw}x{rh} presented {Stopwatch.GetElapsedTime(resizedAt).TotalMilliseconds:0.0} ms after its event (wait {Ms(frameStarted - resizedAt):0.0}, frame {Ms(drawStarted - frameStarted):0.0}, draw {Ms(drawEnded - drawStarted):0.0} of which labels {Ms(drawer.LabelTicks - labelTicks):0.0} and pictures {Ms(drawer.PictureTicks - pictureTicks):0.0}, present {Stopwatch.GetElapsedTime(drawEnded).TotalMilliseconds:0.0})"));
                }
                completingAt = drawer.Pending ? resizedAt : -1;
                resizedAt = -1;
            }
            else if (completingAt >= 0 && !drawer.Pending)
            {
                if (options.LogFrames)
                {
                    int rw, rh;
                    SDL_GetRenderOutputSize(renderer, &rw, &rh);
                    log.Info(string.Create(CultureInfo.InvariantCulture, $"resize to {rw}x{rh} complete {Stopwatch.GetElapsedTime(completingAt).TotalMilliseconds:0.0} ms after its event"));
                }
                completingAt = -1;
            }
            if (AfterDraw is { } afterDraw) afterDraw(loop.Scenes.Current, drawer.Mapping, Place());
            // A drawn frame that made no texture and loaded no scene (a drag, a moving picture) should allocate
            // nothing; measured once start-up is over, before any logging of the frame.
            if (loop.Time >= SteadyAfterSeconds && drawer.Uploads == uploadsBefore && !resizeFrame && ReferenceEquals(sceneBefore, loop.Scenes.Current))
            {
                steadyFrames++;
                steadyBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            }
            if (options.LogFrames)
                log.Info(string.Create(CultureInfo.InvariantCulture, $"frame {presented} presented at {loop.Time:0.000} s"));
        }
        if (steadyFrames > 0)
            log.Info(string.Create(CultureInfo.InvariantCulture, $"steady frames: {steadyFrames}, managed bytes allocated per frame: {steadyBytes / (double)steadyFrames:0.##}"));
        log.Info(string.Create(CultureInfo.InvariantCulture, $"frames: {loop.FrameIndex} run, {presented} presented in {loop.Time:0.0} s"));
        SavePlacement();
        return status;
    }

    /// <summary>
    /// When the app comes to rest after work that allocated (start-up's loading, a closed ad, a screen
    /// switch), the garbage is collected and the native heap's free pages handed back, so a window left open
    /// holds only what it shows. At most once a second, and only at rest, where the pause costs nothing seen.
    /// </summary>
    private void Settle(FrameLoop loop)
    {
        if (loop.Time < SteadyAfterSeconds) return;
        var allocated = GC.GetTotalAllocatedBytes();
        var now = Stopwatch.GetTimestamp();
        if (allocated - settledAllocated < SettleAfterBytes || Stopwatch.GetElapsedTime(settledAt, now) < TimeSpan.FromSeconds(1)) return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) NativeHeap.Trim();
        settledAllocated = GC.GetTotalAllocatedBytes();
        settledAt = Stopwatch.GetTimestamp();
    }

    private int endSignals;

    /// <summary>The first such signal asks the frame loop to end; a second, as from a user whose app hangs, is let through.</summary>
    private PosixSignalRegistration? EndOnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref endSignals) > 1) return;
                context.Cancel = true;
                log.Info($"window: {context.Signal} received, ending as when the window is closed");
                var quit = default(SDL_Event);
                quit.type = (uint)SDL_EventType.SDL_EVENT_QUIT;
                SDL_PushEvent(&quit);
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private bool Handle(ref SDL_Event e, FrameLoop loop, ref bool windowChanged)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                if (resizedAt < 0) resizedAt = Stopwatch.GetTimestamp();
                goto case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                FitTextFloor();
                goto case SDL_EventType.SDL_EVENT_WINDOW_RESTORED;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                windowChanged = true;
                FitCanvas(loop);
                NotePlacement();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOVED:
                NotePlacement();
                break;
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                return false;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == 1:
                loop.Input.PointerDown(ToLayout(e.button.x, e.button.y, loop));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == 1:
                loop.Input.PointerUp(ToLayout(e.button.x, e.button.y, loop));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                var density = SDL_GetWindowPixelDensity(window);
                loop.Input.PointerMove(ToLayout(e.motion.x, e.motion.y, loop), Mapping(loop).MoveToLayout(e.motion.xrel * density, e.motion.yrel * density));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                loop.Input.PointerLeave();
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                KeyDown(e.key, loop);
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP when e.key.key is SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER or SDL_Keycode.SDLK_SPACE:
                loop.Input.Key(NavigationKey.Activate, down: false);
                break;
        }
        return true;
    }

    private void KeyDown(in SDL_KeyboardEvent key, FrameLoop loop)
    {
        var alt = (key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0;
        var shift = (key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0;
        switch (key.key)
        {
            case SDL_Keycode.SDLK_F11 when !key.repeat:
            case SDL_Keycode.SDLK_RETURN when alt && !key.repeat:
                ToggleFullscreen();
                break;
            case SDL_Keycode.SDLK_ESCAPE when !key.repeat:
                // Escape closes the topmost dialog, or is the back key where none is open.
                loop.Input.Key(NavigationKey.Escape);
                break;
            case SDL_Keycode.SDLK_TAB:
                loop.Input.Key(shift ? NavigationKey.Previous : NavigationKey.Next);
                break;
            case SDL_Keycode.SDLK_UP: loop.Input.Key(NavigationKey.Up); break;
            case SDL_Keycode.SDLK_DOWN: loop.Input.Key(NavigationKey.Down); break;
            case SDL_Keycode.SDLK_LEFT: loop.Input.Key(NavigationKey.Left); break;
            case SDL_Keycode.SDLK_RIGHT: loop.Input.Key(NavigationKey.Right); break;
            case SDL_Keycode.SDLK_HOME when !key.repeat: loop.Input.Key(NavigationKey.Home); break;
            case SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER or SDL_Keycode.SDLK_SPACE when !key.repeat:
                loop.Input.Key(NavigationKey.Activate);
                break;
        }
    }

    /// <summary>F11 and Alt+Enter: the window fills its display without a frame, or goes back to how it was.</summary>
    private void ToggleFullscreen()
    {
        var full = (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        if (!SDL_SetWindowFullscreen(window, !full)) log.Error($"fullscreen could not be {(full ? "left" : "entered")}: {SDL_GetError()}");
        else log.Info(full ? "window: fullscreen left" : "window: fullscreen");
    }

    /// <summary>Shows the system cursor for what is under the pointer: the hand over buttons, the move cross over what drags.</summary>
    private void FollowPointerShape(PointerShape shape)
    {
        if (shape == cursorShape) return;
        cursorShape = shape;
        var system = shape switch
        {
            PointerShape.Hand => SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER,
            PointerShape.Grab or PointerShape.Grabbing => SDL_SystemCursor.SDL_SYSTEM_CURSOR_MOVE,
            _ => SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT,
        };
        var index = (int)system;
        if (cursors[index] == null) cursors[index] = SDL_CreateSystemCursor(system);
        if (cursors[index] != null) SDL_SetCursor(cursors[index]);
    }

    private (int X, int Y, int Width, int Height) Place()
    {
        int x, y, w, h;
        SDL_GetWindowPosition(window, &x, &y);
        SDL_GetRenderOutputSize(renderer, &w, &h);
        return (x, y, w, h);
    }

    private System.Numerics.Vector2 ToLayout(float x, float y, FrameLoop loop)
    {
        // Mouse positions come in window points; the mapping is in drawable pixels.
        var density = SDL_GetWindowPixelDensity(window);
        return Mapping(loop).ToLayout(x * density, y * density);
    }

    /// <summary>The mapping of the window as it is now (the renderer draws with the same): input lands where it is seen.</summary>
    private CanvasMapping Mapping(FrameLoop loop)
    {
        int w, h;
        SDL_GetRenderOutputSize(renderer, &w, &h);
        return CanvasMapping.ForWindow(w, h, loop.Scenes.Current?.RightToLeft ?? false);
    }

    /// <summary>The smallest text is as large to the eye on a scaled display: its pixels times the display's scale.</summary>
    private void FitTextFloor()
    {
        if (text is null) return;
        var scale = SDL_GetWindowDisplayScale(window);
        text.SmallestSizePx = TextRasterizer.DefaultSmallestPx * (scale >= 1 && float.IsFinite(scale) ? scale : 1);
    }

    /// <summary>The canvas takes the window's aspect: set as soon as the window's size is known, before the frame that draws it.</summary>
    private void FitCanvas(FrameLoop loop)
    {
        int w, h;
        SDL_GetRenderOutputSize(renderer, &w, &h);
        loop.Canvas = CanvasMapping.CanvasFor(w, h);
    }

    /// <summary>Writes the window's pixels to a PNG file through a temporary file beside it; false (logged) when it fails, no temporary file left.</summary>
    private bool SaveScreenshot(string file)
    {
        var surface = SDL_RenderReadPixels(renderer, null);
        if (surface == null)
        {
            log.Error($"screenshot failed: {SDL_GetError()}");
            return false;
        }
        var full = Path.GetFullPath(file);
        var temp = full + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!SDL_SavePNG(surface, temp))
            {
                log.Error($"screenshot could not be written to {full}: {SDL_GetError()}");
                return false;
            }
            File.Move(temp, full, overwrite: true);
            log.Info($"screenshot saved to {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot could not be written to {full}: {ex.Message}");
            return false;
        }
        finally
        {
            SDL_DestroySurface(surface);
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"the screenshot's temporary file {temp} could not be removed: {ex.Message}");
            }
        }
    }

    public void Dispose()
    {
        JoinWarmUp();
        drawer?.Dispose();
        foreach (var c in cursors)
            if (c != null) SDL_DestroyCursor(c);
        Array.Clear(cursors);
        if (renderer != null) SDL_DestroyRenderer(renderer);
        if (window != null) SDL_DestroyWindow(window);
        renderer = null;
        window = null;
        SDL_Quit();
    }
}
