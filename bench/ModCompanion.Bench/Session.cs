using System.Diagnostics;
using ModCompanion.Catalog;
using ModCompanion.Desktop;
using ModCompanion.Desktop.Consent;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Texts;
using ModCompanion.Platform;

namespace ModCompanion.Bench;

/// <summary>
/// The real app headless: the shipped scenes and the program's own local consent and ad services, stepped at
/// 60 frames per second of app time through what a user does (panel switches with their interstitials, a
/// wallpaper dragged, a rewarded video watched, pauses to read), with the draw list built every frame as the
/// window builds it. Reports simulated time per wall time and managed bytes per frame.
/// </summary>
public sealed class Session : IDisposable
{
    private readonly HeadlessHost host;
    private readonly DrawList draw = new();
    private readonly string data = Directory.CreateTempSubdirectory("mc-bench-session").FullName;

    public Session(string appFolder)
    {
        var content = Path.Combine(appFolder, "content");
        var assets = Path.Combine(content, "assets");
        var options = new DesktopOptions
        {
            ConsentZone = "none",
            AdLatencyMs = 0,
            VideoSeconds = 5,
            PicturesDir = Path.Combine(data, "pictures"),
        };
        var registry = AppComponents.Register(new ComponentRegistry());
        var list = SceneList.Load(Path.Combine(content, "scenes", "scenes.yaml"));
        host = HeadlessHost.Launch(registry, list, loop =>
        {
            var device = new DesktopDevice("com.modcompanion.bench", "en", () => 960);
            loop.Services.Add<IDevice>(device);
            loop.Services.Add<ITextLanguage>(new DisplayTextLanguage(device));
            Desktop.Program.AddServices(loop, options, ConsentSettings.FromBuild(), data, assets, device, loop.Log, list.Strings!);
        }, TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
    }

    public long Frames { get; private set; }

    public int Interstitials { get; private set; }

    public int Videos { get; private set; }

    public double SimulatedSeconds => host.Time;

    private void Frame()
    {
        host.Step();
        draw.Build(host.Loop.Scenes.Current);
        Frames++;
    }

    private void Seconds(double s)
    {
        var until = host.Time + s;
        while (host.Time < until) Frame();
    }

    /// <summary>Steps until the condition holds; callbacks come from the services' threads, so this may take a few frames.</summary>
    private void Until(Func<bool> condition, string what, double timeout = 30)
    {
        var until = host.Time + timeout;
        while (!condition())
        {
            if (host.Time > until)
                throw new TimeoutException($"the session waited {timeout} s of app time for {what}; the app logged:\n" + string.Join("\n", host.LogLines.TakeLast(20)));
            Frame();
            if (host.Loop.Queue.Count == 0) Thread.Yield();
        }
    }

    private bool Exists(string path) => host.Scene.Find(path) is { ActiveInHierarchy: true };

    /// <summary>A click as in the window (press, a frame, release), then whatever interstitial it brought is watched and closed.</summary>
    private void Press(string path)
    {
        var at = host.Find(path).WorldRect.Center;
        host.Loop.Input.PointerDown(at);
        Frame();
        host.Loop.Input.PointerUp(at);
        Frame();
        Seconds(0.3);
        if (Exists("(modals)/Interstitial"))
        {
            Until(() => Exists("(modals)/Interstitial/Close"), "the close button");
            Seconds(0.5);
            Press("(modals)/Interstitial/Close");
            Interstitials++;
        }
        Seconds(1); // reading
    }

    /// <summary>Ads load on the service's threads in real time: a user would have read for longer, so wait for the load (briefly).</summary>
    private void AdLoaded(int type, string placement)
    {
        var ads = host.Loop.Services.Get<IAdSdk>();
        var sw = Stopwatch.StartNew();
        while (!ads.canShow(type, placement) && sw.ElapsedMilliseconds < 200)
        {
            Thread.Sleep(0);
            Frame();
        }
    }

    private void Drag(string path, int moves)
    {
        var at = host.Find(path).WorldRect.Center;
        host.Loop.Input.PointerDown(at);
        Frame();
        for (var i = 0; i < moves; i++)
        {
            var dy = i / 40 % 2 == 0 ? 6f : -6f;
            at.Y += dy;
            host.Loop.Input.PointerMove(at, new System.Numerics.Vector2(0, dy));
            Frame();
        }
        host.Loop.Input.PointerUp(at);
        Frame();
    }

    /// <summary>The splash, up to the home screen with its banner.</summary>
    public void Start()
    {
        // The consent service answers from its thread after a few real milliseconds: wait for it in real
        // time, as app time would otherwise run far ahead of it.
        Frame();
        var sw = Stopwatch.StartNew();
        while (host.Loop.Queue.Count == 0 && sw.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
        Until(() => Exists("s2") && Exists("(banners)/Banner"), "the home screen", 60);
    }

    /// <summary>One round through the app, back to the home screen.</summary>
    public void Round()
    {
        Press("s2/Addon1");
        AdLoaded(AdType.INTERSTITIAL, "default");
        Press("s3/Download");
        Seconds(2);
        Press("s4/Back");
        Press("s3/Back");
        Press("s2/Wallpapers");
        Press("s5/Wallpaper1");
        Drag("s6/Frame", 240);
        AdLoaded(AdType.REWARDED_VIDEO, "rewardPlacement");
        Press("s6/Saving/SaveAfterVideo");
        if (Exists("(modals)/RewardedVideo"))
        {
            Until(() => host.Find("(modals)/RewardedVideo/Remaining").Label!.Text == "Reward earned", "the reward");
            Press("(modals)/RewardedVideo/Close");
            Videos++;
        }
        Press("s6/Back");
        Press("s5/Back");
        Seconds(3);
    }

    /// <summary>Runs rounds for about this much wall time after a warm-up; returns simulated minutes per wall second and bytes per frame.</summary>
    public (double MinutesPerSecond, double BytesPerFrame, int Rounds) Measure(double wallSeconds)
    {
        Start();
        Round(); // warm-up: first use of every path
        var frames0 = Frames;
        var sim0 = SimulatedSeconds;
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var rounds = 0;
        while (sw.Elapsed.TotalSeconds < wallSeconds)
        {
            Round();
            rounds++;
        }
        var wall = sw.Elapsed.TotalSeconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return ((SimulatedSeconds - sim0) / 60 / wall, bytes / (double)(Frames - frames0), rounds);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
