using ModCompanion.Catalog;
using ModCompanion.Desktop.Ads;
using ModCompanion.Desktop.Consent;
using ModCompanion.Desktop.Opening;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Platform;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Desktop.Sharing;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Rendering;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;
using ModCompanion.Gallery;
using ModCompanion.Install;
using ModCompanion.Platform;
using ModCompanion.Screens;

namespace ModCompanion.Desktop.Tests;

/// <summary>
/// Every screen of every scene, with its dialogs and the program's own overlays, laid out in every language at
/// every window size with the window's text shaping: nothing overlaps, clips or crowds another control. The
/// texts that code sets are tried with every message of their kind, the longest names and a long folder.
/// </summary>
[Collection("services")]
public sealed class ScreenLayoutTests : IDisposable
{
    /// <summary>
    /// Window sizes: the default first, then others the resizable window takes (small and large, portrait and
    /// landscape). The canvas fits each at its own scale, so wrapping and pixel rounding differ.
    /// </summary>
    private static readonly (int W, int H)[] WindowSizes = { (540, 960), (480, 640), (480, 800), (720, 1280), (1280, 720), (1080, 1920), (2560, 1440), (3840, 2160) };

    public static readonly TheoryData<string, int, int> Cases = Build();

    private static TheoryData<string, int, int> Build()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in new[] { "en", "ru", "es", "pt", "ar" })
            foreach (var (w, h) in WindowSizes)
                data.Add(language, w, h);
        return data;
    }

    // A folder as long as a real one gets: a long user name under the per-user data folder.
    private const string LongFolder = "/home/alexandra.konstantinopolskaya-vasilyeva/.local/share/com.modcompanion.addons";
    private const string LongReason = "the program that opens this type stopped with status 1";

    private static readonly TextRasterizer Text = new();
    private readonly string dataDir = Directory.CreateTempSubdirectory("mc-layout").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_is_laid_out_cleanly(string language, int width, int height)
    {
        var faults = new List<string>();
        var display = LanguageRule.Of(language);
        void Check(SceneObject root, string screen) =>
            faults.AddRange(LayoutCheck.Check(root, Text, width, height).Select(f => $"{screen} [{language}, {width}x{height}]: {f}"));

        var list = SceneList.Load(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "scenes.yaml"));
        using (var host = Launch(list, language))
        {
            // The canvas takes the window's aspect: a wide window lays the screens out in two columns.
            host.Loop.Canvas = CanvasMapping.CanvasFor(width, height);
            MainScene(host, display, Check);
            foreach (var number in list.Files.Keys.Where(n => n != list.Start))
            {
                host.Loop.Scenes.LoadNow(number);
                host.Step();
                HandOff(host, display, number, Check);
            }
        }
        Overlays(display, width, height, Check);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    private static void MainScene(HeadlessHost host, DisplayLanguage language, Action<SceneObject, string> check)
    {
        host.Step();
        var root = host.Scene.Root;
        var panels = Enumerable.Range(1, 16).Select(i => host.Find($"s{i}")).ToList();
        var toast = host.Find("Toast");
        void Show(SceneObject panel)
        {
            foreach (var p in panels) p.SetActive(p == panel);
            toast.SetActive(false);
            host.Step();
        }
        // The banner strip shows on every panel after the splash.
        host.Find("backAds").SetActive(true);
        foreach (var mod in new[] { 1, 2 })
        {
            foreach (var panel in panels)
            {
                SelectMod.MOD = mod;
                Show(panel);
                check(root, $"{panel.Name}, add-on {mod}");
            }
        }

        // What a save leaves on a page: Show in folder, and each message of its kind, on its own toast and the controller's.
        var controller = host.Find("Controller").GetComponent<AppController>()!;
        var saveTexts = new[] { SaveTexts.Saved(language), SaveTexts.NotSaved(language), SaveTexts.VideoClosedEarly(language) };
        void ShowToast(string page, string which, string message)
        {
            Show(host.Find(page));
            if (host.Scene.Find($"{page}/Saving/ShowInFolder") is { } folder) folder.SetActive(true);
            controller.PlaceToastOver(host.Find(page));
            var label = host.Find(which);
            label.Label!.Text = message;
            label.SetActive(true);
            host.Step();
            check(root, $"{page} after a save, {which} \"{message}\"");
        }
        // The controller's also says when no video is ready, and shows on home after a wallpaper's video and
        // on the install offer with the install's own messages.
        var pageTexts = saveTexts.Append(SaveTexts.NoVideoForSave(language)).ToArray();
        var installTexts = new[] { SaveTexts.NoVideoForInstall(language), SaveTexts.VideoClosedEarlyForInstall(language) };
        foreach (var page in new[] { "s6", "s9", "s10", "s11", "s12", "s13", "s14" })
        {
            foreach (var message in saveTexts) ShowToast(page, $"{page}/Saving/SaveToast", message);
            foreach (var message in pageTexts) ShowToast(page, "Toast", message);
        }
        foreach (var page in new[] { "s2", "s16" })
            foreach (var message in pageTexts.Concat(installTexts)) ShowToast(page, "Toast", message);

        // The skins grid: every card of the last pick; every message of the skin pack, which takes the card's place.
        var s15 = host.Find("s15");
        var pick = host.Find("s15/Pick");
        foreach (var card in pick.Children)
        {
            Show(s15);
            foreach (var c in pick.Children) c.SetActive(c == card);
            host.Step();
            check(root, $"s15 with the pick {card.Name}");
        }
        foreach (var step in Enum.GetValues<SkinPackStep>())
        {
            var status = host.Find("s15/SkinPackStatus");
            status.Label!.Text = SkinPackStatus.Get(language, step, LongFolder, LongReason);
            status.SetActive(true);
            pick.SetActive(false);
            host.Step();
            check(root, $"s15 telling the skin pack's {step}");
            status.SetActive(false);
            pick.SetActive(true);
        }

        // The install after a video: its bar filling, its caption, and what became of the hand-off.
        Show(host.Find("s8"));
        host.Find("s8/Bar/Fill").Image!.FillAmount = 0.5f;
        host.Find("s8/Install/Label").Label!.Text = ShippedTexts.For(language)["install.now"];
        host.Find("s8/Percent").Label!.Text = InstallLabel.Percent(1);
        host.Step();
        check(root, "s8 with the bar filled");
        InstallMessages(host, "s8/Status", language, root, "s8", check);

        // The install panel's bars filled, and the rating dialog in each of its states.
        foreach (var mod in new[] { 1, 2 })
        {
            SelectMod.MOD = mod;
            Show(host.Find("s4"));
            var bar = host.Find(mod == 1 ? "s4/Mod1" : "s4/Mod2");
            bar.Find("Percent")!.Label!.Text = InstallLabel.Percent(1);
            bar.Find("Install/Label")!.Label!.Text = InstallLabel.For(language);
            host.Step();
            check(root, $"s4, add-on {mod}'s bar filled");
        }
        var dialog = host.Find("s4/Rating/Rat");
        foreach (var stars in Enumerable.Range(0, 6))
        {
            host.Find("s4/Rating/grey").SetActive(true);
            dialog.SetActive(true);
            for (var i = 1; i <= 5; i++)
            {
                host.Find($"s4/Rating/Rat/E{i}").SetActive(i > stars);
                host.Find($"s4/Rating/Rat/F{i}").SetActive(i <= stars);
            }
            host.Find("s4/Rating/Rat/Close").SetActive(stars is > 0 and < 4);
            host.Find("s4/Rating/Rat/Market").SetActive(stars >= 4);
            host.Step();
            check(root, $"s4 with the rating dialog, {stars} stars");
        }

        // The note that no program opened the store link comes over the dialog and hides it whole: no edge of
        // the dialog shows beside it.
        var notice = new NotOpenedNotice(host.Loop, new OverlayLayer(host.Loop), () => ShippedTexts.For(language), new NoClipboard(), host.Loop.Log);
        notice.Tell(NotOpened.Link, "https://store.example/apps?id=com.modcompanion.addons");
        host.Step();
        var (note, under) = (host.Find($"(modals)/{NotOpenedNotice.Name}/Card").WorldRect, dialog.WorldRect);
        Assert.True(note.X <= under.X && note.Right >= under.Right && note.Y <= under.Y && note.Top >= under.Top,
            $"the note {note} leaves the rating dialog {under} showing");
        host.Click($"(modals)/{NotOpenedNotice.Name}/Card/Close");
        dialog.SetActive(false);
        host.Find("s4/Rating/grey").SetActive(false);
    }

    private static void HandOff(HeadlessHost host, DisplayLanguage language, int number, Action<SceneObject, string> check)
    {
        var root = host.Scene.Root;
        foreach (var picture in new[] { "Screen/Picture1", "Screen/Picture2" })
        {
            host.Find("Screen/Picture1").SetActive(picture.EndsWith('1'));
            host.Find("Screen/Picture2").SetActive(picture.EndsWith('2'));
            InstallMessages(host, "Screen/Status", language, root, $"scene {number}", check);
        }
    }

    /// <summary>Shows each install message in the status, with its Open folder where the message names the folder.</summary>
    private static void InstallMessages(HeadlessHost host, string status, DisplayLanguage language, SceneObject root, string screen, Action<SceneObject, string> check)
    {
        var messages = Enum.GetValues<InstallText>().Where(t => t != InstallText.OpenFolder)
            .Select(t => (t.ToString(), InstallTexts.Get(language, t, LongFolder, LongReason),
                t is InstallText.NoHandler or InstallText.OpenFailed or InstallText.NotConfirmed))
            .Concat(Enum.GetValues<PackageProblem>().Where(p => p != PackageProblem.None).Select(p => ($"Damaged ({p})",
                InstallTexts.Get(language, InstallText.Damaged, InstallTexts.Problem(language, new PackageReport(Array.Empty<PackInfo>(), p, "Mythic Dragons Resources", "header.min_engine_version"))), false)));
        foreach (var (name, message, folder) in messages)
        {
            host.Find($"{status}/Text").Label!.Text = message;
            host.Find($"{status}/OpenFolder").SetActive(folder);
            host.Step();
            check(root, $"{screen} telling {name}");
        }
        host.Find($"{status}/Text").Label!.Text = "";
        host.Find($"{status}/OpenFolder").SetActive(false);
    }

    /// <summary>The consent form's pages, the share chooser and the house ads, over a blank scene.</summary>
    private static void Overlays(DisplayLanguage language, int width, int height, Action<SceneObject, string> check)
    {
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank") { RightToLeft = language == DisplayLanguage.Arabic },
            frameDelta: TimeSpan.FromMilliseconds(50));
        host.Loop.Canvas = CanvasMapping.CanvasFor(width, height);
        var root = host.Scene.Root;
        var overlays = new OverlayLayer(host.Loop);

        var veil = OverlayLayer.Box(overlays.Modals, "Veil", RectPlacement.Fill, new Color(0, 0, 0, 0.6f));
        var card = OverlayLayer.Box(veil, "Card", OverlayLayer.At(0, 0, ConsentFormView.CardWidth, ConsentFormView.CardHeight), Color.White);
        var view = new ConsentFormView(card, ShippedTexts.For(language), 12, ConsentChoice.None(0), _ => { });
        // Opened again under Privacy choices, with a decision that holds: a close button beside the title.
        var cardAgain = OverlayLayer.Box(veil, "CardAgain", OverlayLayer.At(0, 0, ConsentFormView.CardWidth, ConsentFormView.CardHeight), Color.White);
        cardAgain.SetActive(false);
        var again = new ConsentFormView(cardAgain, ShippedTexts.For(language), 12, ConsentChoice.None(0), _ => { }, keep: () => { });
        void Again(Action show)
        {
            card.SetActive(false);
            cardAgain.SetActive(true);
            show();
        }
        var pages = new List<(string, Action)> { ("first layer", view.ShowFirstLayer), ("options", view.ShowOptions), ("US notice", view.ShowUsNotice) };
        pages.Add(("partner", () => view.ShowDetails(0)));
        pages.AddRange(ConsentPurposes.Asked.Select(id => ($"purpose {id}", (Action)(() => view.ShowDetails(id)))));
        pages.Add(("first layer, opened again", () => Again(again.ShowFirstLayer)));
        pages.Add(("US notice, opened again", () => Again(again.ShowUsNotice)));
        foreach (var (name, show) in pages)
        {
            show();
            host.Step();
            check(root, $"consent form, {name}");
        }
        veil.Destroy();

        var chooser = new ShareChooser(host.Loop, overlays, () => ShippedTexts.For(language), new NoClipboard(), new NoUrls(), host.Loop.Log);
        // What the chooser shows: the store link as its web page.
        chooser.Share(new ShareIntent("https://play.google.com/store/apps/details?id=com.modcompanion.addons", "text/plain"), "Share");
        host.Step();
        check(root, "share chooser");
        host.Click("(modals)/ShareChooser/Card/Copy");
        check(root, "share chooser after copying");
        host.Click("(modals)/ShareChooser/Card/Close");

        var ads = new LocalAdService(new AdServiceOptions { Latency = TimeSpan.Zero, VideoSeconds = 1 }, host.Loop, overlays,
            host.Loop.Log, () => 1920, _ => true, () => ShippedTexts.For(language));
        var events = new Events();
        ads.setInterstitialCallbacks(events);
        ads.setRewardedVideoCallbacks(events);
        ads.initialize("0123456789abcdef0123456789abcdef0123456789abcdef", AdType.InitialisedTypes, true);
        foreach (var testing in new[] { false, true })
        {
            ads.setTesting(testing);
            ads.show(AdType.BANNER_TOP);
            ads.cache(AdType.INTERSTITIAL | AdType.REWARDED_VIDEO);
            events.WaitFor(host, nameof(events.onRewardedVideoLoaded), times: testing ? 2 : 1);
            events.WaitFor(host, nameof(events.onInterstitialLoaded), times: testing ? 2 : 1);
            var mode = testing ? "test " : "";
            check(root, $"{mode}banner");
            ads.show(AdType.INTERSTITIAL);
            host.Step();
            check(root, $"{mode}interstitial, counting down");
            host.StepSeconds(3.1);
            check(root, $"{mode}interstitial, closable");
            host.Click("(modals)/Interstitial/Close");
            ads.show(AdType.REWARDED_VIDEO);
            host.Step();
            check(root, $"{mode}rewarded video, counting down");
            host.StepSeconds(1.1);
            check(root, $"{mode}rewarded video, reward earned");
            host.Click("(modals)/RewardedVideo/Close");
        }
    }

    private HeadlessHost Launch(SceneList list, string language) =>
        HeadlessHost.Launch(AppComponents.Register(new ComponentRegistry()), list, loop =>
        {
            var device = new DesktopDevice("com.modcompanion.test", language, () => 1920);
            var overlays = new OverlayLayer(loop);
            loop.Services.Add<IDevice>(device);
            loop.Services.Add<ITextLanguage>(new DisplayTextLanguage(device));
            loop.Services.Add<IPictureSource>(new AssetPictures(Path.Combine(AppContext.BaseDirectory, "content", "assets")));
            loop.Services.Add<IConsentManager>(new LocalConsentManager(new ConsentStore(dataDir, loop.Log), ConsentZone.NONE, false, loop,
                overlays, () => ShippedTexts.For(LanguageRule.Current(device)), loop.Log, TimeProvider.System));
            loop.Services.Add<IAdSdk>(new LocalAdService(new AdServiceOptions { FillRate = 0 }, loop, overlays, loop.Log, () => 1920, _ => false,
                () => ShippedTexts.For(LanguageRule.Current(device))));
        });

    private sealed class NoClipboard : IClipboard
    {
        public bool SetText(string text) => true;

        public string GetText() => "";
    }

    private sealed class NoUrls : IUrlOpener
    {
        public void OpenURL(string url) { }
    }
}
