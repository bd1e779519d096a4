/*
 * Plays whole install journeys through the shipped layout, with scripted storage, consent, ads and
 * file opener in place of the real ones. Home brings each launch past consent and splash to the
 * add-on list; from there a test presses its way to a filled bar, and the next press hands the
 * add-on file to the opener. Bars run on the host's virtual time, while the hand-off is awaited in
 * real time through Settle. The opener's records show which file or folder was handed over.
 */
using ModCompanion.Catalog;
using ModCompanion.Platform;
using ModCompanion.Tests.Scripted;

namespace ModCompanion.Tests;

/// <summary>The install screens as laid out: from the add-on page to the game, by both roads, and back.</summary>
public sealed class InstallScreensTests : IDisposable
{
    /// <summary>
    /// One object serves as both storage and file system, so the file the app writes is found under
    /// files.Folder. xUnit makes a new instance of the class for each test case, so no case sees
    /// another's files or opener records.
    /// </summary>
    private readonly ScriptedFiles files = new();
    private readonly ScriptedOpener opener = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The first frame must run before consent is answered, because the listener is taken from the
    /// app's own request. The 10.05 s after it carry the launch past the splash, so callers can
    /// press controls on s2 at once.
    /// </summary>
    private AppLaunch Home(string language = "en-US")
    {
        var app = AppLaunch.Start((_, _, d) => d.SystemLanguage = language, services: s =>
        {
            s.Add<IAppStorage>(files);
            s.Add<IFileSystem>(files);
            s.Add<IContentOpener>(opener);
            s.Add<IGameFolder>(new ScriptedGame(null));
        });
        app.Host.Step();
        app.Consent.InfoListener!.onConsentInfoUpdated(new ScriptedConsent(ConsentStatus.UNKNOWN, ConsentZone.NONE));
        app.Host.StepSeconds(10.05);
        return app;
    }

    /// <summary>
    /// Steps frames until the condition holds, checking it before the first one. The limit is real
    /// time, not the host's: the short sleep leaves room for work outside the frame loop, and after
    /// 20 s the test fails instead of hanging.
    /// </summary>
    private static void Settle(AppLaunch app, Func<bool> condition)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(20), "the screen did not settle");
            app.Host.Step();
            Thread.Sleep(1);
        }
    }

    private static string Text(AppLaunch app, string path) => app.Host.Find(path).Label!.Text;

    [Theory]
    [InlineData("s2/Addon1", "s4/Mod1", 11, "mythic_dragons.mcaddon")]
    [InlineData("s2/Addon2", "s4/Mod2", 16, "dragon_scale_armor.mcaddon")]
    public void Download_fills_the_chosen_add_ons_bar_and_its_install_hands_it_over_on_its_own_screen(string card, string bar, int scene, string file)
    {
        using var app = Home("ru-RU");
        app.Host.Click(card);
        app.Host.Click("s3/Download"); // the second switch: behind an interstitial
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal(new[] { "s4" }, app.ActivePanels());
        Assert.False(app.Host.Find(bar == "s4/Mod1" ? "s4/Mod2" : "s4/Mod1").ActiveSelf); // only the chosen one's bar

        app.Host.Click(bar + "/Install");
        // A fill takes 5 s; the extra 0.05 s makes sure its last step has run.
        app.Host.StepSeconds(5.05);
        Assert.Equal(("100%", "Установить"), (Text(app, bar + "/Percent"), Text(app, bar + "/Install/Label")));
        // Only the first add-on's bar brings up the rating dialog. It has to be dismissed before
        // the install press below; for the second add-on the grey backdrop was not shown at all.
        var rated = bar == "s4/Mod1";
        Assert.Equal(rated, app.Host.Find("s4/Rating/Rat").ActiveSelf);
        if (rated) app.Host.Click("s4/Rating/Rat/Dismiss");
        Assert.False(app.Host.Find("s4/Rating/grey").ActiveSelf);

        app.Host.ClickAt(app.Host.Find(bar + "/Install").WorldRect.Center);
        Assert.Equal(scene, app.Host.Loop.Scenes.Current!.Number);
        Settle(app, () => opener.Opened.Count == 1);
        Settle(app, () => Text(app, "Screen/Status/Text").StartsWith("Передано в игру", StringComparison.Ordinal));
        Assert.Equal(Path.Combine(files.Folder, file), opener.Opened[0].Path);

        app.Host.Click("Screen/Again");
        Settle(app, () => opener.Opened.Count == 2);
        // Both marks are set before going back: the request count must stay the same, and with the
        // ad calls cleared, the banner found afterwards must come from the return.
        var requests = app.Consent.Calls.Count(c => c == "request");
        app.Ads.Calls.Clear();
        app.Host.PressBack(); // the way back: the add-on's page with its banner, no second splash or consent request
        app.Host.Step(2);
        Assert.Equal(0, app.Host.Loop.Scenes.Current!.Number);
        Assert.Equal(new[] { "s3" }, app.ActivePanels());
        var second = card == "s2/Addon2";
        Assert.Equal((!second, second), (app.Host.Find("s3/One").ActiveSelf, app.Host.Find("s3/One1").ActiveSelf));
        Assert.Contains("show(16,default)", app.Ads.Calls);
        Assert.Equal(requests, app.Consent.Calls.Count(c => c == "request"));
        // The page works on with the same add-on: its Download leads to the chosen add-on's bar again.
        Assert.Equal(second ? 2 : 1, Gallery.SelectMod.MOD);
        app.Host.Click("s3/Download");
        // An interstitial may or may not stand before this second Download, so its close is sent
        // only if there is one. Either way s4 must open.
        app.Ads.Interstitial?.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal(new[] { "s4" }, app.ActivePanels());
        Assert.True(app.Host.Find(bar).ActiveSelf);
    }

    [Fact]
    public void The_install_after_a_video_unlocks_the_controllers_bar_and_tells_the_hand_off_on_s8()
    {
        // Set before the launch so that the hand-off already meets it: the file is still passed to
        // the opener, but the answer is that no program takes it.
        opener.Answer = new OpenResult(OpenOutcome.NoHandler, "no application is set to open application/x-mcaddon");
        using var app = Home();
        app.Host.Click("s2/Addon2");
        app.Host.Click("s3/VideoInstall");
        Assert.Equal(new[] { "s16" }, app.ActivePanels());
        app.Host.Click("s16/Watch");
        Assert.Contains("show(128,rewardPlacement)", app.Ads.Calls);
        // The finished callback is what leads from the offer on s16 to s8, where the controller's
        // bar starts filling without another press.
        app.Ads.Video!.onRewardedVideoFinished(1, "reward");
        app.Host.Step();
        Assert.Equal(new[] { "s8" }, app.ActivePanels());
        app.Host.StepSeconds(5.05);
        Assert.Equal("INSTALL", Text(app, "s8/Install/Label"));

        app.Host.Click("s8/Install");
        Settle(app, () => Text(app, "s8/Status/Text").StartsWith("No program on this computer", StringComparison.Ordinal));
        // The message ends with the folder on a line of its own, so the user can find the file by
        // hand; the button beside it opens that same folder.
        Assert.EndsWith("\n" + FailureTexts.FolderName(files.Folder), Text(app, "s8/Status/Text"));
        Assert.Equal(Path.Combine(files.Folder, ModCatalog.FileName2), opener.Opened.Single().Path);
        app.Host.Click("s8/Status/OpenFolder");
        Assert.Equal(files.Folder, opener.Folders.Single());
    }

    [Fact]
    public void Without_a_video_the_offer_s_own_bar_leads_to_the_hand_off_too()
    {
        using var app = Home("ar");
        app.Host.Click("s2/Addon1");
        app.Host.Click("s3/VideoInstall");
        // This bar sits inside the offer and needs no video. Its finish shows no rating dialog,
        // and its second press opens scene 21 instead of the add-on bars' 11 or 16.
        app.Host.Click("s16/Wait/Install");
        app.Host.StepSeconds(5.05);
        Assert.Equal("تثبيت", Text(app, "s16/Wait/Install/Label"));
        Assert.False(app.Host.Find("s4/Rating/Rat").ActiveSelf);
        app.Host.ClickAt(app.Host.Find("s16/Wait/Install").WorldRect.Center);
        Assert.Equal(21, app.Host.Loop.Scenes.Current!.Number);
        Settle(app, () => opener.Opened.Count == 1);
        app.Host.ClickAt(app.Host.Find("Screen/Back").WorldRect.Center); // the press opens the main scene again
        app.Host.Step();
        Assert.Equal(0, app.Host.Loop.Scenes.Current!.Number);
    }
}
