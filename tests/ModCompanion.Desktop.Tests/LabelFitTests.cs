using ModCompanion.Catalog;
using ModCompanion.Desktop.Ads;
using ModCompanion.Desktop.Consent;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Platform;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Rendering;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;
using ModCompanion.Gallery;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Tests;

/// <summary>Every text box holds its text, in every language, with the shaping and fonts the window draws with.</summary>
public sealed class LabelFitTests : IDisposable
{
    public static readonly TheoryData<string> Languages = new() { "en", "ru", "es", "pt", "ar" };

    // The default window (540 x 960) and a full-size one: wrapping and rounding differ with the scale.
    private static readonly float[] Scales = { 0.5f, 1f };

    private static readonly TextRasterizer Text = new();
    private readonly string dataDir = Directory.CreateTempSubdirectory("mc-fit").FullName;

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_screen_of_every_scene_fits_its_box(string language)
    {
        var list = SceneList.Load(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "scenes.yaml"));
        var overflows = new List<string>();
        using var host = Launch(list, language);
        foreach (var number in list.Files.Keys)
        {
            if (host.Scene.Number != number) host.Loop.Scenes.LoadNow(number);
            host.Step();
            // A screen is a top-level object with children: each is shown alone, once for each add-on, so the
            // texts its components set on showing are measured too.
            var screens = host.Scene.Root.Children.Where(o => o.Children.Count > 0).ToList();
            foreach (var mod in new[] { 1, 2 })
            {
                foreach (var screen in screens)
                {
                    SelectMod.MOD = mod;
                    foreach (var other in screens) other.SetActive(other == screen);
                    host.Step();
                    foreach (var scale in Scales)
                        overflows.AddRange(LabelFit.Overflows(host.Scene.Root, Text, scale).Select(o => $"scene {number}: {o}"));
                }
            }
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_house_ads_hold_their_texts(string language)
    {
        var display = LanguageRule.Of(language);
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"), frameDelta: TimeSpan.FromMilliseconds(50));
        var ads = new LocalAdService(new AdServiceOptions { Latency = TimeSpan.Zero, VideoSeconds = 1 }, host.Loop, new OverlayLayer(host.Loop),
            host.Loop.Log, () => 1920, _ => false, () => ShippedTexts.For(display));
        var events = new Events();
        ads.setInterstitialCallbacks(events);
        ads.setRewardedVideoCallbacks(events);
        ads.initialize("0123456789abcdef0123456789abcdef0123456789abcdef", AdType.InitialisedTypes, true);
        var overflows = new List<LabelOverflow>();
        void Measure()
        {
            host.Step();
            foreach (var scale in Scales) overflows.AddRange(LabelFit.Overflows(host.Scene.Root, Text, scale));
        }
        foreach (var testing in new[] { false, true })
        {
            ads.setTesting(testing);
            ads.show(AdType.BANNER_TOP);
            ads.cache(AdType.INTERSTITIAL | AdType.REWARDED_VIDEO);
            events.WaitFor(host, nameof(events.onRewardedVideoLoaded), times: testing ? 2 : 1);
            events.WaitFor(host, nameof(events.onInterstitialLoaded), times: testing ? 2 : 1);
            ads.show(AdType.INTERSTITIAL);
            Measure();
            host.StepSeconds(3.1);
            host.Click("(modals)/Interstitial/Close");
            ads.show(AdType.REWARDED_VIDEO);
            Measure(); // the countdown
            host.StepSeconds(1.1);
            Measure(); // the reward earned
            host.Click("(modals)/RewardedVideo/Close");
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows.Select(o => o.ToString()).Distinct()));
    }

    // A long path is named by its folder's name, and a name longer than a line is cut in its middle.
    private static readonly string LongFolder = FailureTexts.FolderName(
        "/home/a-user-with-a-rather-long-name/.local/share/deep/folders/that/go/on/com.modcompanion.addons-mit-einem-sehr-langen-Namen-WWWWWW");

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_failure_of_a_write_is_a_sentence_that_fits_its_box_with_a_long_folder_name(string language)
    {
        var display = LanguageRule.Of(language);
        var list = SceneList.Load(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "scenes.yaml"));
        using var host = Launch(list, language);
        var overflows = new List<string>();
        void Measure(string path, string text, string what)
        {
            var label = host.Find(path).Label!;
            label.Text = text;
            for (var o = host.Find(path); o is not null; o = o.Parent) o.SetActive(true);
            host.Step();
            foreach (var scale in Scales)
                overflows.AddRange(LabelFit.Overflows(host.Find(path), Text, scale).Select(f => $"{what}: {f}"));
        }
        foreach (var cause in Enum.GetValues<FailureCause>())
        {
            var sentence = FailureTexts.For(display, FailedWrite.Addon, cause, LongFolder);
            Assert.DoesNotContain("{", sentence);
            Assert.Contains(LongFolder, sentence);
            Measure("s8/Status/Text", ModCompanion.Install.InstallTexts.Get(display, ModCompanion.Install.InstallText.WriteFailed, sentence), $"add-on, {cause}, s8");
            Measure("s15/SkinPackStatus", ModCompanion.Gallery.SkinPackStatus.Get(display, ModCompanion.Gallery.SkinPackStep.NotStored,
                FailureTexts.For(display, FailedWrite.SkinPack, cause, LongFolder)), $"skin pack, {cause}");
        }
        // The hand-off's other messages that name the folder, now by its name.
        foreach (var text in new[] { ModCompanion.Install.InstallText.NoHandler, ModCompanion.Install.InstallText.OpenFailed, ModCompanion.Install.InstallText.NotConfirmed })
            Measure("s8/Status/Text", ModCompanion.Install.InstallTexts.Get(display, text, LongFolder), $"{text}");
        foreach (var step in new[] { ModCompanion.Gallery.SkinPackStep.NoHandler, ModCompanion.Gallery.SkinPackStep.OpenFailed, ModCompanion.Gallery.SkinPackStep.NotConfirmed })
            Measure("s15/SkinPackStatus", ModCompanion.Gallery.SkinPackStatus.Get(display, step, LongFolder), $"skin pack {step}");
        Measure("s15/SkinPackFolder/Label", host.Find("s15/SkinPackFolder/Label").Label!.Text, "the skin pack's Open folder");
        // The controller's toast: what a save became, and a video that is not there.
        foreach (var (what, text) in new[]
        {
            ("no video for a save", SaveTexts.NoVideoForSave(display)),
            ("no video for an install", SaveTexts.NoVideoForInstall(display)),
            ("video closed early", SaveTexts.VideoClosedEarly(display)),
            ("video closed early on the install offer", SaveTexts.VideoClosedEarlyForInstall(display)),
        })
            Measure("Toast", text, what);
        // A page's own confirmation: a picture that could not be written says why, for each cause.
        foreach (var cause in Enum.GetValues<FailureCause>())
            Measure("s12/Saving/SaveToast", FailureTexts.For(display, FailedWrite.Picture, cause, PictureSaving.Album), $"picture, {cause}");
        host.Loop.Scenes.LoadNow(11);
        host.Step();
        foreach (var cause in Enum.GetValues<FailureCause>())
            Measure("Screen/Status/Text", ModCompanion.Install.InstallTexts.Get(display, ModCompanion.Install.InstallText.WriteFailed,
                FailureTexts.For(display, FailedWrite.Addon, cause, LongFolder)), $"hand-off screen, {cause}");
        Assert.True(overflows.Count == 0, string.Join("\n", overflows.Distinct()));
    }

    [Fact]
    public void A_text_too_long_for_its_box_is_found_and_one_that_wraps_into_it_is_not()
    {
        var root = new SceneObject("Box") { Rect = RectPlacement.Default with { Size = new System.Numerics.Vector2(400, 200) } };
        var scene = new Scene(new FrameLoop(new ManualClock(), new Engine.Logging.Log()), "fit");
        scene.Root.AddChild(root);
        scene.Start();
        var label = root.AddComponent(new TextLabel { Text = "Drag the picture up or down", Size = 40, Wrap = true });
        Assert.Empty(LabelFit.Overflows(scene.Root, Text, 1)); // two lines fit in 200 units
        label.Wrap = false;
        var wide = Assert.Single(LabelFit.Overflows(scene.Root, Text, 1));
        Assert.True(wide.Width > 400 && wide.Height <= 200, wide.ToString());
        label.Wrap = true;
        label.Text = "Перетащите картинку вверх или вниз, чтобы увидеть её целиком";
        var tall = Assert.Single(LabelFit.Overflows(scene.Root, Text, 1));
        Assert.True(tall.Height > 200 && tall.Width <= 400, tall.ToString());
        root.SetActive(false);
        Assert.Empty(LabelFit.Overflows(scene.Root, Text, 1)); // what is not shown is not measured
    }

    private HeadlessHost Launch(SceneList list, string language) =>
        HeadlessHost.Launch(AppComponents.Register(new ComponentRegistry()), list, loop =>
        {
            var device = new DesktopDevice("com.modcompanion.test", language, () => 1920);
            var overlays = new OverlayLayer(loop);
            loop.Services.Add<IDevice>(device);
            loop.Services.Add<ITextLanguage>(new DisplayTextLanguage(device));
            // The skin pages show their note of the arms only once the model has read its skin.
            loop.Services.Add<IPictureSource>(new AssetPictures(Path.Combine(AppContext.BaseDirectory, "content", "assets")));
            loop.Services.Add<IConsentManager>(new LocalConsentManager(new ConsentStore(dataDir, loop.Log), ConsentZone.NONE, false, loop,
                overlays, () => ShippedTexts.For(LanguageRule.Current(device)), loop.Log, TimeProvider.System));
            loop.Services.Add<IAdSdk>(new LocalAdService(new AdServiceOptions { FillRate = 0 }, loop, overlays, loop.Log, () => 1920, _ => false,
                () => ShippedTexts.For(LanguageRule.Current(device))));
        });

    public void Dispose() => Directory.Delete(dataDir, true);
}
