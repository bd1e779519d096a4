using System.Diagnostics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;
using SkiaSharp;

namespace ModCompanion.WindowTests;

/// <summary>The window at sizes a desktop gives it: no bars, every target where it is drawn, the keyboard, fullscreen.</summary>
[Collection("window")]
public class WindowSizeTests
{
    private static readonly SKColor Background = SKColor.Parse("#1A0622");
    private static readonly SKColor ButtonFace = SKColor.Parse("#2D0238");
    private static readonly SKColor Ring = SKColor.Parse("#FFC83D");
    private static readonly SKColor Banner = SKColor.Parse("#12041A");

    private sealed class Language(string code) : ITextLanguage
    {
        public string Code => code;
    }

    /// <summary>The app's own layout laid out as the window lays it out at this size, to find its objects' pixels.</summary>
    private sealed class Layout
    {
        private readonly Scene scene;
        private readonly CanvasMapping mapping;

        public Layout(string language, int w, int h)
        {
            var loop = new FrameLoop(new ManualClock(), new Log());
            loop.Services.Add<ITextLanguage>(new Language(language));
            var list = SceneList.Load(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "scenes.yaml"));
            scene = new LayoutSceneSource(list, ModCompanion.AppComponents.Register(new ComponentRegistry())).Build(list.Start, loop);
            mapping = CanvasMapping.ForWindow(w, h, scene.RightToLeft);
            loop.Canvas = mapping.Canvas;
        }

        public RectF Pixels(string path) => mapping.ToPixels(scene.Find(path)!.WorldRect);

        public (int X, int Y) Centre(string path)
        {
            var r = Pixels(path);
            return ((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2));
        }

        /// <summary>A pixel just inside the object's edge on the start side (a button's plain face beside its label).</summary>
        public (int X, int Y) Face(string path)
        {
            var r = Pixels(path);
            return ((int)(r.X + 8), (int)(r.Y + r.Height / 2));
        }
    }

    private static bool Plain(Screenshot s, (int X, int Y) at, SKColor c) => Screenshot.Near(s.At(at.X, at.Y), c);

    private static void Resize(string window, int w, int h)
    {
        // At the screen's corner, so the largest size is all on screen for the picture.
        AppProcess.Run("xdotool", "windowmove", window, "0", "0");
        AppProcess.Run("xdotool", "windowsize", window, w.ToString(), h.ToString());
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void At_every_size_the_screens_fill_the_window_and_clicks_reach_what_is_drawn(string language)
    {
        using var app = new AppProcess("--consent-zone", "none", "--ad-fill", "0", "--language", language, "--quit-after", "300");
        app.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40));
        var w = app.WindowId();
        foreach (var (width, height) in new[] { (480, 640), (480, 800), (1280, 720), (2560, 1440) })
        {
            var name = $"size-{language}-{width}x{height}";
            Resize(w, width, height);
            var layout = new Layout(language, width, height);
            var skins = layout.Face("s2/Skins");
            // No bars: the window's edges and bottom corners show the app's ground, not black. Waited for, as the
            // first picture after a resize can still hold the frame drawn at the old size, cut to the new one.
            var edges = new[] { (1, height / 2), (width - 2, height / 2), (1, height - 2), (width - 2, height - 2), (width / 2, height - 2) };
            app.Expect(w, name + "-home", s => s.Width == width && s.Height == height && Plain(s, skins, ButtonFace)
                && Plain(s, layout.Face("s2/About"), ButtonFace) && edges.All(e => Screenshot.Near(s.At(e.Item1, e.Item2), Background)),
                $"home filling the window at {width}x{height}, its edges the app's ground").Dispose();
            // Hover: the button under the pointer shows a light edge, its face inside as it was.
            var about = layout.Face("s2/About");
            var edge = ((int)layout.Pixels("s2/About").X + 1, about.Y);
            AppProcess.Pointer(w, about.X, about.Y);
            app.Expect(w, name + "-hover", s => s.At(edge.Item1, edge.Item2).Red > ButtonFace.Red + 40 && Plain(s, about, ButtonFace), "the hover look").Dispose();

            var (cx, cy) = layout.Centre("s2/Skins");
            AppProcess.Click(w, cx, cy);
            app.Expect(w, name + "-skins", s => Plain(s, layout.Face("s15/AddToGame"), ButtonFace) && Plain(s, layout.Face("s15/Back"), ButtonFace), $"the skins screen at {width}x{height}").Dispose();
            var (bx, by) = layout.Centre("s15/Back");
            AppProcess.Click(w, bx, by);
            app.Expect(w, name + "-back", s => Plain(s, skins, ButtonFace) && !Plain(s, layout.Face("s15/Back"), ButtonFace), "home again by its Back button").Dispose();
        }
    }

    [Fact]
    public void The_keyboard_walks_home_with_a_visible_ring_and_opens_a_screen()
    {
        using var app = new AppProcess("--consent-zone", "none", "--ad-fill", "0", "--quit-after", "120");
        app.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40));
        var w = app.WindowId();
        // The desktop knows the window by the app's id, not by the program that runs it (dotnet).
        var appId = ModCompanion.Desktop.Program.ApplicationId;
        Assert.Equal($"WM_CLASS(STRING) = \"{appId}\", \"{appId}\"", AppProcess.Run("xprop", "-id", w, "WM_CLASS").Trim());
        Assert.Contains("_NET_WM_ICON(CARDINAL)", AppProcess.Run("xprop", "-id", w, "-len", "16"));
        var layout = new Layout("en", 540, 960);
        var addon2 = layout.Pixels("s2/Addon2");
        // Just outside the card's top edge: where the ring is drawn.
        var ringAt = ((int)(addon2.X + addon2.Width / 2), (int)addon2.Y - 2);
        AppProcess.Key(w, "Tab");
        AppProcess.Key(w, "Tab");
        app.Expect(w, "keys-ring", s => Plain(s, ringAt, Ring), "the focus ring on the second add-on").Dispose();
        AppProcess.Key(w, "Tab");
        AppProcess.Key(w, "Return");
        app.Expect(w, "keys-skins", s => Plain(s, layout.Face("s15/AddToGame"), ButtonFace), "the skins screen, opened by Enter on Skins").Dispose();
        AppProcess.Key(w, "Escape");
        app.Expect(w, "keys-home", s => Plain(s, layout.Face("s2/Skins"), ButtonFace), "home again by Escape").Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_consent_form_takes_quick_clicks_and_Escape_steps_back_through_its_pages_only(bool windowManager)
    {
        // Under a window manager that grabs the button, a quick click must arrive once: a copy would press what
        // the first press opened under the pointer (the options page's Back sits where Manage options was).
        using var manager = windowManager ? Process.Start(new ProcessStartInfo("openbox") { RedirectStandardError = true, RedirectStandardOutput = true }) : null;
        try
        {
            if (manager is not null) Thread.Sleep(500);
            ConsentFormByQuickClicks();
        }
        finally
        {
            manager?.Kill();
            manager?.WaitForExit();
        }
    }

    private static void ConsentFormByQuickClicks()
    {
        using var app = new AppProcess("--consent-zone", "gdpr", "--quit-after", "120");
        app.WaitForLine(l => l.Contains("onConsentFormOpened"), TimeSpan.FromSeconds(30));
        var w = app.WindowId();
        // In a 540 x 960 window: the first layer's Manage options, then the first purpose's switch and details.
        (int X, int Y) manage = (112, 830), track = (455, 225), details = (387, 225), save = (295, 845);
        app.Expect(w, "consent-first", s => Plain(s, manage, ButtonFace), "the consent form").Dispose();
        AppProcess.Key(w, "Escape"); // the first layer asks for a choice: Escape leaves it open
        AppProcess.Click(w, manage.X, manage.Y); // a real click: press and release come in one frame
        app.Expect(w, "consent-options", s => Plain(s, save, ButtonFace), "the options page").Dispose();
        AppProcess.Click(w, 477, 225);
        AppProcess.Pointer(w, 270, 20);
        app.Expect(w, "consent-switched", s => Plain(s, track, ButtonFace), "the first switch turned on by one click").Dispose();
        AppProcess.Click(w, details.X, details.Y);
        app.Expect(w, "consent-details", s => !Plain(s, track, ButtonFace), "the purpose's details").Dispose();
        AppProcess.Key(w, "Escape");
        app.Expect(w, "consent-options-again", s => Plain(s, save, ButtonFace) && Plain(s, track, ButtonFace), "the options again, the switch as it was").Dispose();
        Assert.DoesNotContain(app.Lines, l => l.Contains("onConsentFormClosed"));
    }

    [Fact]
    public void On_a_display_scaled_2x_the_first_window_is_twice_the_pixels_and_draws_at_them()
    {
        var env = new Dictionary<string, string> { ["SDL_VIDEO_X11_SCALING_FACTOR"] = "2" };
        var file = Path.Combine(Path.GetTempPath(), $"mc-scaled-{Guid.NewGuid():N}.png");
        using var app = new AppProcess(env, "--consent-zone", "none", "--quit-after", "2", "--screenshot", file);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(app.Lines, l => l.Contains("the display is scaled 2x, the window made 2x larger"));
        Assert.Contains(app.Lines, l => l.Contains("1 px per unit")); // a layout unit to a pixel: twice the 1x window's half
        using (var shot = new Screenshot(file))
            Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        File.Delete(file);
    }

    [Fact]
    public void F11_fills_the_screen_under_a_window_manager_and_F11_again_gives_the_window_back()
    {
        using var manager = WindowManager.Start();
        {
            using var app = new AppProcess("--consent-zone", "none", "--ad-fill", "0", "--quit-after", "120");
            app.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40)); // home, for the picture
            var w = app.WindowId();
            var screen = AppProcess.Run("xdotool", "getdisplaygeometry").Trim();
            string Geometry() => AppProcess.Run("xdotool", "getwindowgeometry", w).Split('\n').First(l => l.Contains("Geometry")).Split(':')[1].Trim();
            var before = Geometry();
            AppProcess.Key(w, "F11");
            app.WaitForLine(l => l.Contains("window: fullscreen"), TimeSpan.FromSeconds(10));
            WaitFor(() => Geometry() == screen.Replace(' ', 'x'), $"the window to fill the screen ({screen})");
            // Drawn again at the new size: the app's ground reaches the far corner.
            app.Expect(w, "fullscreen", s => s.Width > 540 && Screenshot.Near(s.At(s.Width - 2, s.Height - 2), Background), "the app filling the screen").Dispose();
            AppProcess.Key(w, "F11");
            app.WaitForLine(l => l.Contains("window: fullscreen left"), TimeSpan.FromSeconds(10));
            WaitFor(() => Geometry() == before, $"the window back at {before}");
        }
    }

    [Fact]
    public void Maximised_by_the_window_manager_the_app_fills_the_window_clicks_land_and_the_next_launch_comes_back_maximised()
    {
        using var manager = WindowManager.Start();
        var data = Directory.CreateTempSubdirectory("mc-maximise").FullName;
        try
        {
            string w;
            using (var app = new AppProcess(data, (IReadOnlyDictionary<string, string>?)null, "--consent-zone", "none", "--ad-fill", "0", "--quit-after", "120"))
            {
                app.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40));
                w = app.WindowId();
                // The window manager's own maximise, as its title bar's button asks for it: _NET_WM_STATE.
                AppProcess.Run("wmctrl", "-i", "-r", w, "-b", "add,maximized_vert,maximized_horz");
                WaitFor(() => WindowManager.States(w).Contains("_NET_WM_STATE_MAXIMIZED_HORZ"), "the window manager to maximise the window");
                FillsAndClicks(app, w, "maximised");
                // Closed as a user closes it: by the window manager.
                AppProcess.Run("wmctrl", "-i", "-c", w);
                Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(20)));
            }
            Assert.True(ModCompanion.Desktop.Hosting.WindowPlacement.Read(Path.Combine(data, "window.json"), new Log())?.Maximized, "window.json keeps the maximised state");

            using (var again = new AppProcess(data, (IReadOnlyDictionary<string, string>?)null, "--consent-zone", "none", "--ad-fill", "0", "--quit-after", "120"))
            {
                again.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40));
                w = again.WindowId();
                WaitFor(() => WindowManager.States(w).Contains("_NET_WM_STATE_MAXIMIZED_VERT"), "the next launch to come back maximised");
                FillsAndClicks(again, w, "maximised-again");
                // The window manager's fullscreen, too: the whole screen, no frame, the app drawn over all of it.
                var screen = AppProcess.Run("xdotool", "getdisplaygeometry").Trim().Replace(' ', 'x');
                AppProcess.Run("wmctrl", "-i", "-r", w, "-b", "add,fullscreen");
                WaitFor(() => Geometry(w) == screen, $"the window manager's fullscreen ({screen})");
                FillsAndClicks(again, w, "wm-fullscreen");
                AppProcess.Run("wmctrl", "-i", "-c", w);
                Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(20)));
            }
            Assert.True(ModCompanion.Desktop.Hosting.WindowPlacement.Read(Path.Combine(data, "window.json"), new Log())?.Fullscreen, "window.json keeps the fullscreen state");
            using (var third = new AppProcess(data, (IReadOnlyDictionary<string, string>?)null, "--consent-zone", "none", "--ad-fill", "0", "--quit-after", "120"))
            {
                third.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40));
                w = third.WindowId();
                var screen = AppProcess.Run("xdotool", "getdisplaygeometry").Trim().Replace(' ', 'x');
                WaitFor(() => Geometry(w) == screen, "the next launch to come back fullscreen");
                FillsAndClicks(third, w, "fullscreen-again");
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static string Geometry(string w) =>
        AppProcess.Run("xdotool", "getwindowgeometry", w).Split('\n').First(l => l.Contains("Geometry")).Split(':')[1].Trim();

    /// <summary>At the window's present size: the app's ground to every edge (no bars), and Skins opens by a click where it is drawn, and Back returns.</summary>
    private static void FillsAndClicks(AppProcess app, string w, string name)
    {
        var size = Geometry(w).Split('x').Select(int.Parse).ToArray();
        var (width, height) = (size[0], size[1]);
        Assert.True(width > 1000 && height > 1000, $"{name}: the window is {width}x{height}");
        var layout = new Layout("en", width, height);
        var skins = layout.Face("s2/Skins");
        // Drawn again at the new size: no bars, the window's corners and edges are the app's ground or its banner strip.
        var edges = new[] { (1, 1), (width - 2, 1), (1, height / 2), (width - 2, height / 2), (1, height - 2), (width - 2, height - 2) };
        bool Ours(Screenshot s, int x, int y) => Screenshot.Near(s.At(x, y), Background) || Screenshot.Near(s.At(x, y), Banner);
        app.Expect(w, name + "-home", s => s.Width == width && s.Height == height && Plain(s, skins, ButtonFace) && edges.All(e => Ours(s, e.Item1, e.Item2)),
            $"home filling the window at {width}x{height}").Dispose();
        var (cx, cy) = layout.Centre("s2/Skins");
        AppProcess.Click(w, cx, cy);
        app.Expect(w, name + "-skins", s => Plain(s, layout.Face("s15/AddToGame"), ButtonFace), $"the skins screen at {width}x{height}").Dispose();
        var (bx, by) = layout.Centre("s15/Back");
        AppProcess.Click(w, bx, by);
        app.Expect(w, name + "-back", s => Plain(s, skins, ButtonFace), "home again by its Back button").Dispose();
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var since = Stopwatch.StartNew();
        while (!condition())
        {
            if (since.Elapsed.TotalSeconds > 10) throw new TimeoutException(what);
            Thread.Sleep(100);
        }
    }
}
