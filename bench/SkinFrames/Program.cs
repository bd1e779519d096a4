using System.Diagnostics;
using System.Globalization;
using ModCompanion;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Rendering;
using ModCompanion.Gallery;
using SDL;
using static SDL.SDL3;

namespace SkinFrames;

/// <summary>
/// The cost of a frame of a skin's page in a real SDL window, drawn by the program's renderer: the character
/// in 3D while it turns against the same page with two flat pictures, in stretches that take turns, with vsync
/// off so that a frame costs what it costs. Also the managed bytes a frame of the turning model allocates.
/// </summary>
public static unsafe class Program
{
    private const int Chunks = 30, Warm = 20, Frames = 100;

    public static int Main()
    {
        var repo = FindRepo();
        var assets = Path.Combine(repo, "content", "assets");
        var list = SceneList.Load(Path.Combine(repo, "bench", "scenes", "skin-page-list.yaml"));
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) return Fail("SDL could not start");
        var window = SDL_CreateWindow("SkinFrames", 540, 960, 0);
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null) return Fail("no renderer");
        SDL_SetRenderVSync(renderer, 0);
        using var text = new TextRasterizer();
        var registry = AppComponents.Register(new ComponentRegistry());
        var model = new List<double>();
        var flat = new List<double>();
        var bytes = new List<double>();
        using (var host = HeadlessHost.Launch(registry, list, loop => loop.Services.Add<IPictureSource>(new AssetPictures(assets)), TimeSpan.FromMilliseconds(10)))
        // With the window's workers: the walk ahead of a frame they bring is part of every frame's cost and bytes.
        using (var drawer = new SdlRenderer(renderer, assets, text, host.Loop.Log, workers: Math.Clamp(Environment.ProcessorCount - 1, 0, 4)))
        {
            var page3D = host.Find("Model3D");
            var pageFlat = host.Find("Flat");
            var skin = host.Get<SkinModel>("Model3D/Model");
            var clock = new Stopwatch();
            // Short stretches of each page in turn, so that a change in the machine's load falls on both alike.
            for (var chunk = 0; chunk < Chunks * 2; chunk++)
            {
                var turning = chunk % 2 == 0;
                page3D.SetActive(turning);
                pageFlat.SetActive(!turning);
                // Held and turned a degree a frame, the model is projected and drawn anew each frame.
                if (turning) skin.OnBeginDrag();
                for (var i = 0; i < Warm; i++) Frame(host, drawer, renderer, turning ? skin : null);
                clock.Restart();
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < Frames; i++) Frame(host, drawer, renderer, turning ? skin : null);
                var frameBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames;
                clock.Stop();
                var ms = clock.Elapsed.TotalMilliseconds / Frames;
                if (chunk < 2) continue; // the first of each warms textures and code
                if (turning)
                {
                    model.Add(ms);
                    bytes.Add(frameBytes);
                }
                else flat.Add(ms);
            }
        }
        var name = SDL_GetRendererName(renderer);
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        var m = Median(model);
        var f = Median(flat);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"skin page frame cost, median of {model.Count} stretches of {Frames} frames each ({name}): turning 3D model {m:0.000} ms, flat pictures {f:0.000} ms, ratio {m / f:0.00} (goal at most 1.2)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed bytes per frame while the model turns: {bytes.Max():0.###} (goal 0)"));
        return m / f <= 1.2 && bytes.Max() == 0 ? 0 : 1;
    }

    private static void Frame(HeadlessHost host, SdlRenderer drawer, SDL_Renderer* renderer, SkinModel? turned)
    {
        SDL_Event e;
        while (SDL_PollEvent(&e)) { }
        turned?.OnDrag(2, 0);
        host.Step();
        drawer.Draw(host.Loop.Scenes.Current);
        host.Loop.MarkDrawn();
        SDL_RenderPresent(renderer);
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s[s.Length / 2];
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"skin frames: {why}: {SDL_GetError()}");
        return 2;
    }

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ModCompanion.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("run this inside the repository");
    }
}
