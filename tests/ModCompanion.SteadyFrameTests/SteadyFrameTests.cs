using System.Numerics;
using ModCompanion.Catalog;
using ModCompanion.Desktop;
using ModCompanion.Desktop.Accessibility;
using ModCompanion.Desktop.Consent;
using ModCompanion.Desktop.Platform;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Texts;
using ModCompanion.Platform;
using SDL;
using static SDL.SDL3;

namespace ModCompanion.SteadyFrameTests;

/// <summary>
/// The app's frames once nothing new is shown allocate no managed memory: garbage made at 60 frames a second
/// is collected in pauses a user sees during a drag. The shipped scenes with the program's own services are
/// stepped at 60 frames a second and drawn as the window draws them (the renderer with its workers, the focus
/// ring, the screen reader's after-draw hook off the bus), into a software surface.
/// </summary>
public sealed unsafe class SteadyFrameTests : IDisposable
{
    private const int Frames = 600;

    private readonly string data = Directory.CreateTempSubdirectory("mc-steady").FullName;
    private readonly HeadlessHost host;
    private readonly TextRasterizer text = new();
    private readonly SDL_Surface* surface;
    private readonly SDL_Renderer* renderer;
    private readonly SdlRenderer drawer;
    private readonly AtSpiBridge screenReader;

    public SteadyFrameTests()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var assets = Path.Combine(content, "assets");
        var options = new DesktopOptions { ConsentZone = "none", AdLatencyMs = 0, PicturesDir = Path.Combine(data, "pictures") };
        var list = SceneList.Load(Path.Combine(content, "scenes", "scenes.yaml"));
        host = HeadlessHost.Launch(AppComponents.Register(new ComponentRegistry()), list, loop =>
        {
            var device = new DesktopDevice("com.modcompanion.steady", "en", () => 960);
            loop.Services.Add<IDevice>(device);
            loop.Services.Add<ITextLanguage>(new DisplayTextLanguage(device));
            Program.AddServices(loop, options, ConsentSettings.FromBuild(), data, assets, device, loop.Log, list.Strings!);
        }, TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        surface = SDL_CreateSurface(540, 960, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        renderer = SDL_CreateSoftwareRenderer(surface);
        Assert.True(renderer != null, SDL_GetError());
        drawer = new SdlRenderer(renderer, assets, text, host.Loop.Log, workers: 2);
        screenReader = new AtSpiBridge(host.Loop, new AccessibilityModel(new KeyboardFocus(host.Loop)), host.Loop.Log, "ModCompanion", "en");
    }

    private long Frame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        var scene = host.Loop.Scenes.Current;
        drawer.Draw(scene, host.Loop.Input.Focus.Ring);
        host.Loop.MarkDrawn();
        screenReader.Drawn(scene, 0, 0, 540, 960, drawer.Mapping);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private bool Shows(string path) => host.Scene.Find(path) is { ActiveInHierarchy: true };

    private void Seconds(double s)
    {
        var until = host.Time + s;
        while (host.Time < until) Frame();
    }

    private void Until(Func<bool> condition, string what)
    {
        var until = host.Time + 30;
        while (!condition())
        {
            if (host.Time > until) throw new TimeoutException($"{what} did not show; the app logged:\n" + string.Join("\n", host.LogLines.TakeLast(20)));
            Frame();
            Thread.Sleep(1); // the services answer from their own threads
        }
    }

    /// <summary>A click as in the window, then whatever interstitial it brought watched and closed.</summary>
    private void Press(string path)
    {
        var at = host.Find(path).WorldRect.Center;
        host.Loop.Input.PointerDown(at);
        Frame();
        host.Loop.Input.PointerUp(at);
        Seconds(0.3);
        if (Shows("(modals)/Interstitial"))
        {
            Until(() => Shows("(modals)/Interstitial/Close"), "the interstitial's close button");
            Seconds(0.5);
            Press("(modals)/Interstitial/Close");
        }
        Seconds(1);
    }

    /// <summary>Held and moved up and down (and sideways, which turns a model) a few pixels a frame; the bytes of the moving frames.</summary>
    private long Drag(string path, int moves)
    {
        var at = host.Find(path).WorldRect.Center;
        host.Loop.Input.PointerDown(at);
        Frame();
        long bytes = 0;
        for (var i = 0; i < moves; i++)
        {
            var d = i / 40 % 2 == 0 ? 6f : -6f;
            at += new Vector2(d, d);
            host.Loop.Input.PointerMove(at, new Vector2(d, d));
            bytes += Frame();
        }
        host.Loop.Input.PointerUp(at);
        Frame();
        return bytes;
    }

    private long Steady(int frames)
    {
        long bytes = 0;
        for (var i = 0; i < frames; i++) bytes += Frame();
        return bytes;
    }

    [Fact]
    public void Frames_of_home_a_dragged_wallpaper_and_a_turned_skin_allocate_nothing()
    {
        var found = new List<string>();
        void Expect(string what, long bytes)
        {
            if (bytes != 0) found.Add($"{what}: {bytes / (double)Frames:0.##} bytes a frame");
        }

        Frame();
        Until(() => Shows("s2") && Shows("(banners)/Banner"), "the home screen");
        Seconds(3);
        Expect("home with its banner", Steady(Frames));

        Press("s2/Wallpapers");
        Press("s5/Wallpaper1");
        Assert.True(Shows("s6/Frame"), "the wallpaper page shows");
        // The first drag makes what every later one reuses (its picture's size, the pointer's shape).
        Drag("s6/Frame", 60);
        Seconds(1);
        Expect("the wallpaper dragged", Drag("s6/Frame", Frames));
        Expect("the wallpaper coming to rest after the drag", Steady(Frames));

        Press("s6/Back");
        Press("s5/Back");
        Press("s2/Skins");
        Press("s15/Skin1");
        Assert.True(Shows("s9/Model"), "the first skin's page shows");
        Drag("s9/Model", 60);
        Seconds(1);
        Expect("the skin turned by hand", Drag("s9/Model", Frames));
        Expect("the skin turning on by itself after the drag", Steady(Frames));

        Assert.True(found.Count == 0, string.Join("; ", found));
    }

    public void Dispose()
    {
        screenReader.Dispose();
        drawer.Dispose();
        SDL_DestroyRenderer(renderer);
        SDL_DestroySurface(surface);
        text.Dispose();
        host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
