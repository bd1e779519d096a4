using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using ModCompanion.Catalog;
using ModCompanion.Desktop.Accessibility;
using ModCompanion.Desktop.Ads;
using ModCompanion.Desktop.Consent;
using ModCompanion.Desktop.Diagnostics;
using ModCompanion.Desktop.Gallery;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Hosting;
using ModCompanion.Desktop.Install;
using ModCompanion.Desktop.Logging;
using ModCompanion.Desktop.Opening;
using ModCompanion.Desktop.Platform;
using ModCompanion.Desktop.Privacy;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Desktop.Sharing;
using ModCompanion.Engine.Core;
using ModCompanion.Gallery;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Rendering;
using ModCompanion.Engine.Texts;
using ModCompanion.Install;
using ModCompanion.Platform;

namespace ModCompanion.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        var sinceStart = Stopwatch.StartNew();
        var marks = new StartupMarks(sinceStart);
        // What every start needs loads on spare threads from the first moment: the shipped scene list and, beside
        // it, its string tables (used unless the options name another list), and the fonts, whose native
        // libraries then do not queue behind the window's.
        var shippedStrings = Task.Run(() => StringTables.Load(ShippedStrings, ShippedLanguages));
        var shippedList = Task.Run(() =>
        {
            // The start scene's file is read and its pieces spelled out while the string tables still load: that
            // part of its build needs no texts.
            Task<ComposedLayout>? start = null;
            var list = SceneList.Load(ShippedSceneList, (folder, languages) => ShippedTablesOr(folder, languages, shippedStrings),
                path => start = Task.Run(() => LayoutLoader.Compose(path)));
            return new ShippedScenes(list, start);
        });
        var fonts = Task.Run(() =>
        {
            var text = new TextRasterizer();
            text.WarmUp();
            marks.Mark("fonts");
            return text;
        });
        // The options are made, the command line read and the app set up on a worker (layouts and services then
        // load beside it) while the main thread starts the window system and makes the hidden window and its
        // renderer: making the options alone took some 30 ms before the window system could start.
        var preparing = Task.Run(() =>
        {
            // Read here before the window needs it, off the main thread.
            _ = ApplicationId;
            var errors = new OptionErrors();
            var language = errors.Takes(new Option<string?>("--language") { Description = "Show the app in this language (for example en, ru, es, pt, ar) instead of the system's" },
                "a language code such as en, ru, es, pt, ar or pt-BR", static v => !string.IsNullOrWhiteSpace(v));
            var dataDir = errors.Takes(new Option<string?>("--data-dir") { Description = "Keep the app's files in this folder instead of the per-user data folder" },
                "a folder", static v => !string.IsNullOrWhiteSpace(v));
            var picturesDir = errors.Takes(new Option<string?>("--pictures-dir") { Description = "Save pictures into albums in this folder instead of the user's pictures folder" },
                "a folder", static v => !string.IsNullOrWhiteSpace(v));
            var screenshot = errors.Takes(new Option<string?>("--screenshot") { Description = "Save the window as a PNG file when --quit-after is reached" },
                "the path of a PNG file to write", static v => !string.IsNullOrWhiteSpace(v));
            var quitAfter = errors.Takes(new Option<double?>("--quit-after") { Description = "Quit after this many seconds of app time" },
                "a number of seconds from 0 to 86400 (a day)", static v => v is >= 0 and <= MaxQuitAfterSeconds);
            var sceneList = errors.Takes(new Option<string?>("--scene-list") { Description = "Run the scenes of this scene list file instead of the app's" },
                "the path of a scene list file", static v => !string.IsNullOrWhiteSpace(v));
            var consentZone = errors.Takes(new Option<string?>("--consent-zone") { Description = "Use these consent rules instead of the region's: gdpr, ccpa, none, or offline (the consent request fails)" },
                "gdpr, ccpa, none or offline");
            consentZone.AcceptOnlyFromAmong("gdpr", "ccpa", "none", "offline");
            var resetConsent = new Option<bool>("--reset-consent") { Description = "Forget the stored consent decision, so the form asks again" };
            var adFill = errors.Takes(new Option<double>("--ad-fill") { Description = "Share of ad loads that succeed, 0 to 1", DefaultValueFactory = _ => 1.0 },
                "a share from 0 to 1", static v => v is >= 0 and <= 1);
            var adLatency = errors.Takes(new Option<int>("--ad-latency") { Description = "Milliseconds an ad load takes", DefaultValueFactory = _ => 400 },
                "a whole number of milliseconds, 0 or more", static v => v >= 0);
            var adSeed = errors.Takes(new Option<int>("--ad-seed") { Description = "Seed for which ad loads fail", DefaultValueFactory = _ => 1 },
                "a whole number");
            var gameDir = errors.Takes(new Option<string?>("--game-dir") { Description = "The game's com.mojang folder, to tell what is installed and confirm imports (default: where the game keeps it)" },
                "a folder", static v => !string.IsNullOrWhiteSpace(v));
            var videoSeconds = errors.Takes(new Option<double>("--video-seconds") { Description = "Length of a rewarded video in seconds", DefaultValueFactory = _ => 5.0 },
                "a number of seconds above 0 and at most 600", static v => v is > 0 and <= 600);
            var adCloseAfter = errors.Takes(new Option<double>("--ad-close-after") { Description = "Seconds before an interstitial can be closed", DefaultValueFactory = _ => 3.0 },
                "a number of seconds from 0 to 600", static v => v is >= 0 and <= 600);
            var frameCap = errors.Takes(new Option<int>("--frame-cap") { Description = "Most frames drawn per second where vsync does not pace them", DefaultValueFactory = _ => 60 },
                "a number of frames per second from 1 to 1000", static v => v is >= 1 and <= 1000);
            var logFrames = new Option<bool>("--log-frames") { Description = "Log every presented frame with its app time" };
            var root = new RootCommand("ModCompanion: the add-on companion app, in a desktop window")
            {
                language, dataDir, picturesDir, screenshot, quitAfter, sceneList, consentZone, resetConsent, adFill, adLatency, adSeed, videoSeconds, adCloseAfter, gameDir, frameCap, logFrames,
            };
            DesktopOptions? chosen = null;
            root.SetAction(parsed => chosen = new DesktopOptions
            {
                Language = parsed.GetValue(language),
                DataDir = parsed.GetValue(dataDir),
                PicturesDir = parsed.GetValue(picturesDir),
                Screenshot = parsed.GetValue(screenshot),
                QuitAfter = parsed.GetValue(quitAfter),
                SceneList = parsed.GetValue(sceneList),
                ConsentZone = parsed.GetValue(consentZone),
                ResetConsent = parsed.GetValue(resetConsent),
                AdFill = parsed.GetValue(adFill),
                AdLatencyMs = parsed.GetValue(adLatency),
                AdSeed = parsed.GetValue(adSeed),
                VideoSeconds = parsed.GetValue(videoSeconds),
                AdCloseAfterSeconds = parsed.GetValue(adCloseAfter),
                GameDir = parsed.GetValue(gameDir),
                FrameCap = parsed.GetValue(frameCap),
                LogFrames = parsed.GetValue(logFrames),
            });
            var parsed = root.Parse(args);
            if (parsed.Errors.Count > 0)
            {
                foreach (var line in errors.Describe(parsed)) Console.Error.WriteLine(line);
                return new Started(2, null);
            }
            var status = parsed.Invoke();
            return chosen is null ? new Started(status, null) : Prepare(chosen, args, marks, fonts, shippedList, shippedStrings);
        });
        var size = WindowHost.EarlyWindowSize;
        marks.Mark("window system asked");
        // --help and --version only print: they start no window system at all.
        using var early = OnlyPrints(args) ? null : EarlyWindow.Start(size.Width, size.Height, marks);
        // Blocking is fine: nothing runs on the main thread before the frame loop.
        var (exit, prepared) = StartupWait.Result(preparing);
        if (prepared is null) return exit;
        using (prepared) return prepared.Run(early ?? EarlyWindow.Start(size.Width, size.Height, marks));
    }

    /// <summary>The scene list the app ships, beside the program.</summary>
    private static string ShippedSceneList => Path.Combine(AppContext.BaseDirectory, "content", "scenes", "scenes.yaml");

    /// <summary>The longest --quit-after: a day, far past any test or recording, and far inside the clock's range.</summary>
    private const double MaxQuitAfterSeconds = 86_400;

    private static bool OnlyPrints(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h" or "--version");

    /// <summary>The languages of the shipped string tables, the default first.</summary>
    private static readonly string[] ShippedLanguages = ["en", "ru", "es", "pt", "ar"];

    /// <summary>The folder of the shipped string tables, beside the program.</summary>
    private static string ShippedStrings => Path.Combine(AppContext.BaseDirectory, "content", "strings");

    /// <summary>The tables a scene list names: the shipped ones, read from the start, when it names those; else read now.</summary>
    private static StringTables ShippedTablesOr(string folder, IReadOnlyList<string> languages, Task<StringTables> shipped)
    {
        var same = string.Equals(folder, Path.GetFullPath(ShippedStrings), StringComparison.Ordinal) && languages.Count == ShippedLanguages.Length;
        for (var i = 0; same && i < languages.Count; i++) same = languages[i] == ShippedLanguages[i];
        return same ? StartupWait.Result(shipped) : StringTables.Load(folder, languages);
    }

    /// <summary>The build's application id, read from the assembly once (reading it takes some milliseconds).</summary>
    public static string ApplicationId => applicationId ??=
        typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ApplicationId")?.Value
        ?? "com.modcompanion.addons";

    private static string? applicationId;

    /// <summary>The local consent and ad services, in place of the ones a phone would have.</summary>
    internal static void AddServices(FrameLoop loop, DesktopOptions options, ConsentSettings consent, string dataFolder, string assetFolder, IDevice device, Log log,
        StringTables strings)
    {
        loop.Services.Add<IPictureSource>(new AssetPictures(assetFolder));
        AddServicesBesidePictures(loop, options, consent, dataFolder, assetFolder, device, log, strings);
    }

    /// <summary>The services other than the packaged pictures: no layout needs them to be built.</summary>
    private static void AddServicesBesidePictures(FrameLoop loop, DesktopOptions options, ConsentSettings consent, string dataFolder, string assetFolder, IDevice device,
        Log log, StringTables strings)
    {
        // The program's own overlays speak the user's language from the same string tables as the layouts.
        StringTable Texts() => strings.For(DisplayTextLanguage.CodeOf(LanguageRule.Current(device)));
        var overlays = new OverlayLayer(loop);
        var journal = WriteJournal.In(dataFolder);
        var store = new ConsentStore(Path.Combine(dataFolder, "consent"), log, journal: journal);
        if (options.ResetConsent) store.Forget();
        var zone = options.ConsentZone switch
        {
            "gdpr" => ConsentZone.GDPR,
            "ccpa" => ConsentZone.CCPA,
            "none" or "offline" => ConsentZone.NONE,
            _ => ConsentZones.ForRegion(ConsentZones.RegionOf(DesktopDevice.CurrentUiLanguage())),
        };
        var consentManager = new LocalConsentManager(store, zone, options.ConsentZone == "offline", loop, overlays,
            Texts, log, TimeProvider.System, consent);
        loop.Services.Add<IConsentManager>(consentManager);
        var clipboard = new SdlClipboard();
        var notice = new NotOpenedNotice(loop, overlays, Texts, clipboard, log);
        var urls = DesktopUrlOpener.ForThisSystem(log, notice.Tell);
        loop.Services.Add<IUrlOpener>(urls);
        var gallery = new DesktopGallery(PicturesFolder.Find(options.PicturesDir), journal);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var places = new PolicyPlaces(NotOpenedNotice.Short(dataFolder, home),
            gallery.AlbumFolder(PictureSaving.Album) is { } albumFolder ? NotOpenedNotice.Short(albumFolder, home) : PictureSaving.Album, consent.AskAgainAfterMonths);
        var policy = new PolicyViewer(loop, overlays, Texts, Path.Combine(Path.GetDirectoryName(assetFolder)!, "policy"), places,
            PolicyViewer.BuildWebAddress, urls, log);
        loop.Services.Add<IPrivacyPolicy>(policy);
        consentManager.Policy = policy;
        loop.Services.Add<IShareSheet>(new ShareChooser(loop, overlays, Texts, clipboard, urls, log, urls.ForOthers));
        var ads = new AdServiceOptions
        {
            FillRate = options.AdFill,
            Latency = TimeSpan.FromMilliseconds(options.AdLatencyMs),
            Seed = options.AdSeed,
            VideoSeconds = options.VideoSeconds,
            CloseAfterSeconds = options.AdCloseAfterSeconds,
        };
        loop.Services.Add<IAdSdk>(new LocalAdService(ads, loop, overlays, log, () => device.ScreenHeight,
            name => PlainFileName.Under(assetFolder, name) is { } path && File.Exists(path), Texts));
        loop.Services.Add<IPackagedAssets>(new DesktopAssets(assetFolder));
        loop.Services.Add<IAppStorage>(new DesktopStorage(dataFolder, journal));
        loop.Services.Add<IFileSystem>(new DiskFileSystem());
        loop.Services.Add<IContentOpener>(new DesktopContentOpener(log, notOpened: notice.Tell));
        loop.Services.Add<IGameFolder>(new GameFolder(options.GameDir));
        loop.Services.Add<IGallery>(gallery);
    }

    /// <summary>Checks the options and sets the app up up to the window: the log, the loop, layouts and services loading. An exit status instead when it cannot run.</summary>
    private static Started Prepare(DesktopOptions options, string[] args, StartupMarks marks, Task<TextRasterizer> fonts, Task<ShippedScenes> shippedList,
        Task<StringTables> shippedStrings)
    {
        marks.Mark("options");
        if (options.Screenshot is not null && options.QuitAfter is null)
        {
            Console.Error.WriteLine("error: --screenshot needs --quit-after, the moment to take it");
            return new Started(2, null);
        }
        ConsentSettings consentSettings;
        try
        {
            consentSettings = ConsentSettings.FromBuild();
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("error: the build's consent settings: " + ex.Message);
            return new Started(2, null);
        }
        var dataFolder = DataFolders.ForApp(ApplicationId, options.DataDir);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the data folder {dataFolder} cannot be made: {ex.Message}");
            return new Started(2, null);
        }
        // One app per data folder: a later launch brings the running one's window to the front and exits,
        // before it opens the log, so one process writes the log and the data folder's files.
        var instance = SingleInstance.TryFirst(dataFolder, out var launch, out var lockNote);
        if (launch == SingleInstance.Outcome.AnotherRuns) return new Started(HandOverToRunning(dataFolder, args), null);
        Log? log = null;
        // A log that stops writing (a full disk) says so once, on the terminal and to the app's other sinks.
        var fileLog = FileLogSink.TryOpen(Path.Combine(dataFolder, "modcompanion.log"), TimeProvider.System, out var logOff,
            turnedOff: line => { if (log is null) Console.Error.WriteLine("error: " + line); else log.Error(line); });
        log = fileLog is null ? new Log(new ConsoleLogSink()) : new Log(new ConsoleLogSink(), fileLog);
        // The log's first line needs the local time zone, the terminal's writer, the file's stamp and the
        // formatting of the numbers the window's lines carry, some milliseconds to make when first used; they
        // are made here beside the set-up, not on the main thread when it first logs.
        _ = Task.Run(() =>
        {
            _ = TimeZoneInfo.Local;
            Console.Out.Flush();
            FileLogSink.WarmUp(TimeProvider.System);
            _ = string.Create(CultureInfo.InvariantCulture, $"{60f:0.#} {1f:0.###} {0.0:0}");
        });
        if (fileLog is null) log.Error($"the log file is off, lines go to the terminal only: {logOff}");
        if (lockNote.Length > 0) log.Info(instance is null ? $"a second launch cannot be kept out of {dataFolder}: {lockNote}" : lockNote);
        if (options.Language is { } asked && !LanguageRule.Speaks(asked))
            log.Info($"--language '{asked}' is not a language the app speaks (en, ru, es, pt, ar): it shows {LanguageRule.Of(asked)}");
        // Writes of this app that a kill cut short last time (in the data folder and the album) are finished or
        // removed before anything reads the files; writes another launch still has open are left alone.
        foreach (var line in WriteJournal.In(dataFolder).Recover()) log.Info(line);

        var contentFolder = Path.Combine(AppContext.BaseDirectory, "content");
        var assetFolder = Path.Combine(contentFolder, "assets");
        var registry = AppComponents.Register(new ComponentRegistry()).Register<ClickCounter>();
        var host = new WindowHost(log, options, Path.Combine(dataFolder, "window.json"));
        host.ReadPlacementBeside();
        var loop = new FrameLoop(new StopwatchClock(), log, WindowHost.MaxFrameDelta);
        registry.BeginLaunch(loop);
        var device = new DesktopDevice(ApplicationId, options.Language, () => host.PixelHeight);
        loop.Services.Add<IDevice>(device);
        loop.Services.Add<ITextLanguage>(new DisplayTextLanguage(device));
        instance?.OnRequest(asked => loop.Queue.Post(() =>
        {
            WindowRaise.Raise();
            log.Info($"another launch asked for the window ({(asked.Length == 0 ? "no options" : string.Join(' ', asked))}): brought it to the front");
        }));

        // Layouts and services load on a worker while the window opens; the loop runs only after both are done.
        var layouts = Task.Run(() =>
        {
            // The shipped list began loading at the start; its errors, if any, are told here as the others' are.
            var shipped = options.SceneList is null ? StartupWait.Result(shippedList) : null;
            var list = options.SceneList is { } listPath ? SceneList.Load(listPath) : shipped!.List;
            // A scene list of its own (test scenes) may have no texts: the program's overlays keep the shipped ones.
            var strings = list.Strings ?? StartupWait.Result(shippedStrings);
            // The app's components take their texts from the same tables.
            loop.Services.Add(strings);
            loop.Services.Add<IPictureSource>(new AssetPictures(assetFolder));
            // The other services are made beside the scenes, which need only the texts and the pictures.
            var services = Task.Run(() =>
            {
                AddServicesBesidePictures(loop, options, consentSettings, dataFolder, assetFolder, device, log, strings);
                return loop.Services;
            });
            var source = new LayoutSceneSource(list, registry);
            Scene first;
            try
            {
                first = source.BuildStartCheckingAll(loop, shipped?.Start is { } composing ? StartupWait.Result(composing) : null);
            }
            finally
            {
                // Even when a layout fails: the services may be writing (a consent reset), and the exit follows.
                ((IAsyncResult)services).AsyncWaitHandle.WaitOne();
            }
            StartupWait.Result(services);
            marks.Mark("layouts");
            return new BuiltScenes(source, first);
        });
        marks.Mark("set up");
        return new Started(0, new Prepared(fileLog, log, host, loop, layouts, fonts, marks, dataFolder, assetFolder, instance));
    }

    /// <summary>What the set-up ends in: the app to run, or the exit status without it. A class, not a tuple: the
    /// main thread waits for it, and a task of a tuple is compiled when first used.</summary>
    private sealed record Started(int Status, Prepared? App);

    /// <summary>The shipped scene list, and its start scene's layout composed beside its string tables.</summary>
    private sealed record ShippedScenes(SceneList List, Task<ComposedLayout>? Start);

    /// <summary>The scenes' source and the start scene built from it (a class for the same reason).</summary>
    private sealed record BuiltScenes(LayoutSceneSource Source, Scene First);

    /// <summary>A later launch: asks the running one to show its window; 0 once it answered.</summary>
    private static int HandOverToRunning(string dataFolder, string[] args)
    {
        if (SingleInstance.HandOver(dataFolder, args, TimeSpan.FromSeconds(5)))
        {
            Console.Out.WriteLine($"info: ModCompanion already runs on {dataFolder}: brought its window to the front");
            return 0;
        }
        Console.Error.WriteLine($"error: another ModCompanion holds {dataFolder} but does not answer; close it, or start this one with another --data-dir");
        return 1;
    }

    /// <summary>The app set up on the worker, run on the main thread once the window is there.</summary>
    private sealed class Prepared(FileLogSink? fileLog, Log log, WindowHost host, FrameLoop loop,
        Task<BuiltScenes> layouts, Task<TextRasterizer> fonts, StartupMarks marks, string dataFolder, string assetFolder,
        SingleInstance? instance) : IDisposable
    {
        public int Run(EarlyWindow early)
        {
            var opened = host.Open(early);
            marks.Mark("window");
            // Only in time the layouts leave free: done later, the same work would fall on the first present.
            if (opened && !layouts.IsCompleted && host.WarmUpRenderer(() => layouts.IsCompleted)) marks.Mark("warmed");
            LayoutSceneSource scenes;
            Scene firstScene;
            TextRasterizer textRasterizer;
            try
            {
                // Blocking here is fine: the frame loop has not started yet.
                (scenes, firstScene) = StartupWait.Result(layouts);
                textRasterizer = StartupWait.Result(fonts);
            }
            catch (LayoutException ex)
            {
                // One line per error, no stack trace: the layout files are data, their errors are the user's to fix.
                foreach (var e in ex.Errors) log.Error(e.ToString());
                return 2;
            }
            if (!opened) return 3;
            ParentConsole.Release();
            using (textRasterizer)
            {
                loop.Scenes.Source = scenes;
                log.Info(string.Create(CultureInfo.InvariantCulture, $"ModCompanion starting: data folder {dataFolder}"));
                // Well after the first frame, so it takes nothing from the start-up.
                _ = InstallWarmUp.After(TimeSpan.FromSeconds(1));
                using var screenReader = ScreenReaderSupport.Attach(host, loop, log, "ModCompanion");
                return host.Run(loop, firstScene, assetFolder, textRasterizer, marks);
            }
        }

        public void Dispose()
        {
            host.Dispose();
            fileLog?.Dispose();
            // Last: the next launch may take the data folder only once the log is closed.
            instance?.Dispose();
        }
    }
}
