/*
 * Drives the saving of skin and wallpaper pictures through a scripted app: direct saves from the
 * page buttons, saves earned by a rewarded video, and the confirmations that follow. A test
 * launches the app on its main panel, opens pages by panel name, clicks or raises ad callbacks by
 * hand, and steps the host so that reads, writes and timers advance before it looks at the
 * gallery, the log and the labels. Pending saves are static flags on SaveSkin and wallpaper, and
 * AppController.isDown and SelectMod.MOD are static as well, so the tests set and read them
 * without going through an app instance.
 */
using ModCompanion.Catalog;
using ModCompanion.Gallery;
using ModCompanion.Platform;
using ModCompanion.Screens;
using ModCompanion.Tests.Scripted;

namespace ModCompanion.Tests;

public class GalleryTests
{
    /// <summary>
    /// Ordered by skin number, so the file of skin N sits at index N - 1.
    /// </summary>
    private static readonly string[] SkinFiles = { ModCatalog.Skin1, ModCatalog.Skin2, ModCatalog.Skin3, ModCatalog.Skin4, ModCatalog.Skin5, ModCatalog.Skin6 };

    private static AppController Controller(AppLaunch app) => app.Host.Get<AppController>("Controller");

    /// <summary>Shows the page without a turn of the alternation, as the back key would.</summary>
    private static void Open(AppLaunch app, string page) => Controller(app).Back(app.Panel(page));

    private static bool Shown(AppLaunch app, string label) => app.Host.Find(label).ActiveSelf;

    /// <summary>
    /// Tells nothing about visibility, since a hidden label may still hold words; tests pair it
    /// with Shown.
    /// </summary>
    private static string Text(AppLaunch app, string label) => app.Host.Find(label).Label!.Text;

    /// <summary>
    /// Builds a new array on each call, so flags taken before an action can be compared with those
    /// after it. Pending pairs this order with its names by index, so both must change together.
    /// </summary>
    private static bool[] PendingFlags() =>
        new[] { SaveSkin.isSkin1, SaveSkin.isSkin2, SaveSkin.isSkin3, SaveSkin.isSkin4, SaveSkin.isSkin5, SaveSkin.isSkin6, wallpaper.wall1, wallpaper.wall2 };

    /// <summary>The raised pending-save flags by name: "skin5,wall1".</summary>
    private static string Pending()
    {
        string[] names = { "skin1", "skin2", "skin3", "skin4", "skin5", "skin6", "wall1", "wall2" };
        return string.Join(",", names.Where((_, i) => PendingFlags()[i]));
    }

    // Each step is a switch ("go sN"), a direct skin save ("skin N") or a direct wallpaper save ("wall N");
    // the expectation is whether that step showed an interstitial.
    [Theory]
    [InlineData("go s15,skin 2,go s15", "-,ad,-")]
    [InlineData("skin 1,skin 1,skin 1", "-,ad,-")]
    [InlineData("go s5,wall 1,skin 4", "-,ad,-")]
    [InlineData("wall 2,go s2,go s5", "-,ad,-")]
    public void Direct_saves_and_switches_share_one_alternation(string steps, string expected)
    {
        using var app = AppLaunch.OnMainPanel();
        var shown = new List<string>();
        foreach (var step in steps.Split(','))
        {
            // Calls keeps growing during the run, so a step is judged by whether it raised the
            // count, not by whether the call is in the list.
            var before = app.Ads.Calls.Count(c => c == "show(3)");
            var (kind, arg) = (step.Split(' ')[0], step.Split(' ')[1]);
            switch (kind)
            {
                case "go":
                    Controller(app).LoadScene(app.Panel(arg));
                    // Raised after each switch, whether or not an ad was shown, so that no
                    // interstitial stays open into the next step.
                    app.Ads.Interstitial?.onInterstitialClosed();
                    break;
                case "skin":
                    // Skin N has its page at s(8 + N): "skin 2" opens s10 and clicks s10/Save.
                    Open(app, "s" + (8 + int.Parse(arg)));
                    app.Host.Click($"s{8 + int.Parse(arg)}/Save");
                    break;
                default:
                    WallpaperPage(app, int.Parse(arg));
                    app.Host.Click($"s6/Actions/Save{arg}");
                    break;
            }
            app.Host.Step(2);
            shown.Add(app.Ads.Calls.Count(c => c == "show(3)") > before ? "ad" : "-");
        }
        Assert.Equal(expected, string.Join(",", shown));
    }

    /// <summary>
    /// Wallpaper 1 goes with MOD 3 and wallpaper 2 with MOD 4. The choice must be set before s6
    /// opens for the last time; the detour over s5 makes s6 show anew even if it was already the
    /// open page.
    /// </summary>
    private static void WallpaperPage(AppLaunch app, int wall)
    {
        SelectMod.MOD = wall == 1 ? 3 : 4; // as the wallpaper cards choose it
        Open(app, "s6");
        Open(app, "s5"); // the page's pictures and buttons follow the choice each time it shows
        Open(app, "s6");
    }

    [Fact]
    public void A_direct_save_writes_the_packaged_picture_confirms_at_once_and_leaves_flags_and_panel_as_they_were()
    {
        using var app = AppLaunch.OnMainPanel();
        // Skin 2 and wallpaper 1 are left pending on purpose while the page of skin 4 is used: a
        // direct save must take the picture from its page, not from the flags, and must not use
        // the flags up.
        SaveSkin.isSkin2 = true;
        wallpaper.wall1 = true;
        Open(app, "s12");
        var flags = PendingFlags();

        app.Host.Click("s12/Save");
        app.Host.Step();
        Assert.Equal(new[] { ModCatalog.Skin4 }, app.Gallery.Names);
        var save = app.Gallery.Saves[0];
        Assert.Equal(PictureSaving.Album, save.Album);
        Assert.Equal(app.Assets.Packaged(ModCatalog.Skin4), save.Bytes);
        Assert.True(Shown(app, "s12/Saving/SaveToast"));
        Assert.Equal("Saved to Gallery", Text(app, "s12/Saving/SaveToast"));
        Assert.Equal(flags, PendingFlags());
        Assert.Equal(new[] { "s12" }, app.ActivePanels());
        // As many releases as reads: a save that held on to its read would leave the two counts
        // apart.
        Assert.Equal(app.Assets.Reads.Count, app.Assets.Released);

        app.Host.StepSeconds(2.05);
        Assert.False(Shown(app, "s12/Saving/SaveToast"));
    }

    [Theory]
    [InlineData(1, false, new string[0])]
    [InlineData(2, false, new[] { "SKIN DOWNLOAD" })]
    [InlineData(2, true, new[] { "sldrog2.png is not among the packaged assets", "SKIN NOT DOWNLOAD" })]
    [InlineData(3, true, new[] { "sldrog3.png is not among the packaged assets" })]
    [InlineData(6, false, new string[0])]
    public void Only_skin_two_logs_its_own_lines_and_a_missing_picture_logs_its_error(int skin, bool missing, string[] lines)
    {
        using var app = AppLaunch.OnMainPanel();
        if (missing) app.Assets.Missing.Add(SkinFiles[skin - 1]);
        Open(app, "s" + (8 + skin));
        // Counted once the page is open, so the lines compared below come from the click and what
        // follows it.
        var before = app.Log.Count;
        app.Host.Click($"s{8 + skin}/Save");
        app.Host.Step();
        // Drops the "0" and "show..." lines, which are not about the save. The "was not saved"
        // lines are left out in the next step, so this test does not check them. With skin 2
        // missing, the asset error and then "SKIN NOT DOWNLOAD" must remain, in that order.
        var logged = app.Log.Skip(before).Where(l => l != "0" && !l.StartsWith("show", StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines, logged.Where(l => !l.Contains("was not saved", StringComparison.Ordinal)).ToArray());
        Assert.Equal(missing ? 0 : 1, app.Gallery.Saves.Count);
    }

    [Theory]
    [InlineData("pt-BR", false, "Salvo na Galeria")]
    [InlineData("de-DE", false, "Saved to Gallery")]
    [InlineData("ru-RU", false, "Сохранено в галерее")]
    // A write that failed says why, in words of ours, naming the album's folder; the error itself goes to the log.
    [InlineData("ar-EG", true, "لم تُحفظ الصورة: القرص الذي عليه المجلد «Skins Minecraft» ممتلئ. أفرغ بعض المساحة وحاول مجددًا.")]
    [InlineData("es-ES", true, "No se guardó la imagen: el disco de la carpeta «Skins Minecraft» está lleno. Libera espacio y vuelve a intentarlo.")]
    [InlineData("en-US", true, "The picture was not saved: the disk that holds the folder “Skins Minecraft” is full. Free some space and try again.")]
    public void The_confirmation_tells_the_truth_in_the_users_language(string language, bool refused, string expected)
    {
        // The language is given in the launch set-up. German has no words of its own in these rows
        // and expects the English ones.
        using var app = AppLaunch.OnMainPanel((_, _, d) => d.SystemLanguage = language);
        if (refused) app.Gallery.Refuse = "the disk is full";
        WallpaperPage(app, 2);
        app.Host.Click("s6/Actions/Save2");
        app.Host.Step();
        Assert.Equal(expected, Text(app, "s6/Saving/SaveToast"));
        Assert.True(Shown(app, "s6/Saving/SaveToast"));
        app.Host.StepSeconds(2.05);
        Assert.False(Shown(app, "s6/Saving/SaveToast"));
        if (refused) Assert.Contains(app.Log, l => l.Contains("the disk is full", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_taps_within_two_seconds_save_twice_and_the_label_hides_two_seconds_after_the_first()
    {
        using var app = AppLaunch.OnMainPanel();
        Open(app, "s9");
        app.Host.Click("s9/Save");
        app.Host.StepSeconds(1);
        app.Host.Click("s9/Save");
        app.Host.Step();
        Assert.Equal(new[] { ModCatalog.Skin1, ModCatalog.Skin1 }, app.Gallery.Names);
        // About 2.02 seconds after the first tap, but just one second after the second, so a label
        // timed from the second tap would still be showing here.
        app.Host.StepSeconds(1.02);
        Assert.False(Shown(app, "s9/Saving/SaveToast")); // the first confirmation's end hides the shared label
        // About 3.5 seconds after the first tap, past the end of the second save's two seconds
        // too: the label must not have come back in between.
        app.Host.StepSeconds(1.5);
        Assert.False(Shown(app, "s9/Saving/SaveToast"));
    }

    [Fact]
    public void A_slow_read_shows_no_confirmation_until_the_picture_is_written()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Assets.Hold = true;
        Open(app, "s9");
        app.Host.Click("s9/Save");
        app.Host.StepSeconds(1);
        Assert.False(Shown(app, "s9/Saving/SaveToast"));
        app.Assets.Release();
        // Waits for the label itself instead of a fixed number of steps, so the test does not
        // depend on how soon the released read is finished.
        app.StepUntilReal(() => Shown(app, "s9/Saving/SaveToast"), () => "no confirmation yet");
        Assert.Equal("Saved to Gallery", Text(app, "s9/Saving/SaveToast"));
        Assert.Equal(new[] { ModCatalog.Skin1 }, app.Gallery.Names);
    }

    [Fact]
    public void Leaving_the_page_while_the_read_is_in_flight_releases_it_saves_nothing_and_leaves_no_label_behind()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Assets.Hold = true;
        Open(app, "s13");
        app.Host.Click("s13/Save");
        app.Host.Step(3);
        Open(app, "s15");
        // Checked before the held read is let go: leaving the page must itself release the read.
        // The Release that follows then plays the late result, which must not reach the gallery.
        Assert.Equal(1, app.Assets.Released);
        app.Assets.Release();
        app.Host.Step(3);
        Assert.Empty(app.Gallery.Saves);
        // Opened again because a label left active would come into view with its page.
        Open(app, "s13");
        Assert.False(Shown(app, "s13/Saving/SaveToast"));
    }

    [Fact]
    public void A_confirmation_waits_until_no_interstitial_or_video_covers_it_then_shows_for_its_full_time()
    {
        using var app = AppLaunch.OnMainPanel();
        Open(app, "s12");
        app.Host.Click("s12/Save"); // the first direct save takes no interstitial
        // Lets the first confirmation run out, so a label seen from here on belongs to the second
        // save.
        app.Host.StepSeconds(2.1);
        app.Host.Click("s12/Save"); // the second does: its confirmation would play out under the ad
        Assert.Contains("show(3)", app.Ads.Calls);
        app.Host.StepSeconds(3);
        Assert.Equal(2, app.Gallery.Names.Count()); // written all the same
        Assert.False(Shown(app, "s12/Saving/SaveToast"));
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.StepSeconds(0.15);
        Assert.True(Shown(app, "s12/Saving/SaveToast"));
        Assert.Equal("Saved to Gallery", Text(app, "s12/Saving/SaveToast"));
        // 0.15 + 1.8 makes 1.95 seconds since the close, just inside the two seconds; the next 0.3
        // passes them. A timer started at the write would have run out under the ad.
        app.Host.StepSeconds(1.8);
        Assert.True(Shown(app, "s12/Saving/SaveToast")); // its full time, from when it could be seen
        app.Host.StepSeconds(0.3);
        Assert.False(Shown(app, "s12/Saving/SaveToast"));

        // A video whose reward comes before it is closed: the controller's confirmation waits for the close.
        app.Host.Get<SelectMod>("Controller").skin3();
        Controller(app).showRewardedVideo();
        app.Ads.Video!.onRewardedVideoFinished(1, "coins");
        // Longer than the one-second delay and the two-second showing together, so a hidden toast
        // here means that it is waiting, not that it is late.
        app.Host.StepSeconds(4);
        // Two direct saves and the rewarded one: the write does not wait for the video to close,
        // just its confirmation does.
        Assert.Equal(3, app.Gallery.Names.Count());
        Assert.False(Shown(app, "Toast"));
        app.Ads.Video.onRewardedVideoClosed(true);
        app.Host.StepSeconds(0.15);
        Assert.Equal((true, "Saved to Gallery"), (Shown(app, "Toast"), Text(app, "Toast")));
        app.Host.StepSeconds(2);
        Assert.False(Shown(app, "Toast"));
    }

    [Theory]
    [InlineData(false, "No video is ready right now: try again in a moment, or press Save to save it at once")]
    [InlineData(true, "No video is ready right now: try again in a moment, or install with Download on the add-on's page")]
    public void Watch_a_video_with_no_video_ready_says_so_and_what_to_do_instead(bool install, string said)
    {
        using var app = AppLaunch.OnMainPanel();
        app.Ads.VideoReady = false;
        // A waiting install changes the advice: Download on the add-on's page in place of Save.
        if (install) AppController.isDown = true;
        Controller(app).showRewardedVideo();
        Assert.Equal((true, said), (Shown(app, "Toast"), Text(app, "Toast")));
        // Matched by prefix because the recorded call carries the placement after the number.
        Assert.DoesNotContain(app.Ads.Calls, c => c.StartsWith("show(128", StringComparison.Ordinal));
        app.Host.StepSeconds(2.05);
        Assert.False(Shown(app, "Toast"));
    }

    public static TheoryData<string, string?, string, string> Rewards => new()
    {
        // set-up, expected file (null: none), expected panel, flags left (isSkin1..6, wall1, wall2)
        // The install's reward is the install: no picture into the gallery, no "Saved" on the install screen.
        { "install,skin3", null, "s8", "skin3" },
        { "skin2,skin5", ModCatalog.Skin2, "s10", "skin5" },
        { "skin5,isSkinFalse,wall1", ModCatalog.Skin5, "s13", "wall1" },
        { "wall1,wall2", ModCatalog.Wallpaper1, "s2", "wall2" },
        { "wall2", ModCatalog.Wallpaper2, "s2", "" },
        { "skin6,wall1", ModCatalog.Skin6, "s14", "wall1" },
        { "", null, "s7", "" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_finished_video_serves_the_install_or_else_the_first_pending_save(string setUp, string? file, string panel, string left)
    {
        using var app = AppLaunch.OnMainPanel();
        var select = app.Host.Get<SelectMod>("Controller");
        // Set-up steps are names of SelectMod methods, called by reflection, apart from the two
        // handled by name. An empty set-up must give no steps: without RemoveEmptyEntries it would
        // yield one empty name, for which no method is found. In "skin2,skin5" both saves are
        // pending, skin 2 is served and its page s10 shown, and skin 5 stays pending.
        foreach (var step in setUp.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "install") AppController.isDown = true;
            else if (step == "isSkinFalse") Controller(app).isSkinFalse();
            else typeof(SelectMod).GetMethod(step)!.Invoke(select, null);
        }
        // Starts from a page that no reward leads to, so a switch can be seen; with nothing
        // pending the app must still be on s7.
        Open(app, "s7");
        var logBefore = app.Log.Count;
        // Read before the reward, because the toast may be moved to the place of the page's own
        // label. A panel without such a label is compared with this position.
        var home = app.Host.Find("Toast").Rect;

        app.Ads.Video!.onRewardedVideoFinished(1.5, "coins");
        // No step has run yet, so the panel, the flags and the log must have changed inside the
        // callback itself. The picture is looked for one step later.
        Assert.Equal(new[] { panel }, app.ActivePanels());
        Assert.Equal(left, Pending());
        Assert.False(AppController.isDown);
        Assert.Equal("onRewardedVideoFinished. Reward: 1.5 coins", app.Log.Last());
        app.Host.Step();
        Assert.Equal(file is null ? Array.Empty<string>() : new[] { file }, app.Gallery.Names);
        Assert.DoesNotContain("show(3)", app.Ads.Calls); // a rewarded save takes no turn of the alternation

        // With the single step before it this stays just under one second; the next 0.1 crosses
        // it, and two more seconds outlast the toast.
        app.Host.StepSeconds(0.95);
        Assert.False(Shown(app, "Toast")); // the controller's confirmation comes a second later
        app.Host.StepSeconds(0.1);
        Assert.Equal(file is not null, Shown(app, "Toast"));
        if (file is not null) Assert.Equal("Saved to Gallery", Text(app, "Toast"));
        else Assert.Equal(new[] { "onRewardedVideoFinished. Reward: 1.5 coins" }, app.Log.Skip(logBefore).ToArray());
        // Where the page says its own saves, clear of its buttons; on home, at the foot below its menu.
        Assert.Equal(app.Host.Scene.Find($"{panel}/Saving/SaveToast")?.Rect ?? home, app.Host.Find("Toast").Rect);
        app.Host.StepSeconds(2);
        Assert.False(Shown(app, "Toast"));
    }

    [Fact]
    public void A_missing_picture_after_a_reward_still_switches_but_never_reads_as_saved()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Assets.Missing.Add(ModCatalog.Skin3);
        app.Host.Get<SelectMod>("Controller").skin3();
        app.Ads.Video!.onRewardedVideoFinished(1, "reward");
        Assert.Equal(new[] { "s11" }, app.ActivePanels());
        var texts = new HashSet<string>();
        // Looks after each step instead of once at the end, so even a brief "Saved to Gallery"
        // would land in the set and break the comparison.
        for (var t = 0; t < 350; t++)
        {
            app.Host.Step();
            if (Shown(app, "Toast")) texts.Add(Text(app, "Toast"));
        }
        Assert.Equal(new[] { "Could not save the picture" }, texts);
        Assert.Empty(app.Gallery.Saves);
        // The pending save is used up although nothing was written, unlike after a video closed
        // early, which keeps it.
        Assert.False(SaveSkin.isSkin3);
    }

    [Fact]
    public void A_video_closed_before_its_end_saves_nothing_keeps_the_pending_save_and_says_so()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Get<SelectMod>("Controller").skin4();
        Open(app, "s12");
        app.Host.Click("s12/Saving/SaveAfterVideo");
        Assert.Equal("show(128,rewardPlacement)", app.Ads.Calls.Last());
        app.Ads.Video!.onRewardedVideoClosed(false);
        app.Host.Step();
        Assert.Empty(app.Gallery.Saves);
        Assert.True(SaveSkin.isSkin4);
        // Closing the video asks for the next one to be cached, so the user can try again for the
        // save that is still pending.
        Assert.Equal("cache(128)", app.Ads.Calls.Last());
        Assert.Equal("The video was closed before its end: nothing was saved", Text(app, "Toast"));
        Assert.True(Shown(app, "Toast"));
    }

    [Theory]
    [InlineData("skin3", "s4,s11", "")]
    [InlineData("skin3,skin5", "s4,s11", "skin5")]
    [InlineData("wall2", "s2,s4", "")]
    [InlineData("wall1,wall2", "s2,s4", "")]
    [InlineData("", "s4,s10,s15", "")]
    public void BackSkin_returns_to_the_first_pending_item_and_withdraws_it(string pending, string panels, string left)
    {
        using var app = AppLaunch.OnMainPanel();
        var select = app.Host.Get<SelectMod>("Controller");
        foreach (var step in pending.Split(',', StringSplitOptions.RemoveEmptyEntries))
            typeof(SelectMod).GetMethod(step)!.Invoke(select, null);
        Open(app, "s4"); // outside the skin pages and home: BackSkin leaves it alone
        // Set active directly, past the controller, so that several pages show at once and the
        // result tells which ones BackSkin turns off. With skin 3 pending, s10 and s15 go, s11
        // comes and s4 stays; with nothing pending no panel changes. Of two pending skins the
        // later one is kept, while wallpaper 1 withdraws wallpaper 2 along with it.
        app.Host.Find("s10").SetActive(true);
        app.Host.Find("s15").SetActive(true);
        Controller(app).BackSkin();
        Assert.Equal(panels, string.Join(",", app.ActivePanels()));
        Assert.Equal(left, Pending());
    }

    [Fact]
    public void isSkinFalse_withdraws_skins_one_to_four_only()
    {
        using var app = AppLaunch.OnMainPanel();
        // Raises both ends of the range that is withdrawn, 1 and 4, beside flags that must
        // survive.
        SaveSkin.isSkin1 = SaveSkin.isSkin4 = SaveSkin.isSkin5 = SaveSkin.isSkin6 = wallpaper.wall1 = true;
        Controller(app).isSkinFalse();
        Assert.Equal("skin5,skin6,wall1", Pending());
    }

    [Fact]
    public void The_skin_page_round_trip_saves_the_skin_whose_page_shows()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/Skins");
        app.Host.Click("s15/Skin2");
        // The second switch takes the interstitial by the alternation, so it is closed before the
        // page is checked.
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal(new[] { "s10" }, app.ActivePanels());
        app.Host.Click("s10/Back"); // leaving the page withdraws its pending save
        // Were skin 2 still pending, it would be served first and the reward would save its
        // picture in place of skin 5's.
        app.Host.Click("s15/Skin5");
        app.Host.Click("s13/Saving/SaveAfterVideo");
        app.Ads.Video!.onRewardedVideoFinished(1, "reward");
        app.Host.Step();
        Assert.Equal(new[] { ModCatalog.Skin5 }, app.Gallery.Names);
        Assert.Equal(new[] { "s13" }, app.ActivePanels());
        Assert.Equal("", Pending());
    }

    [Fact]
    public void Show_in_folder_appears_once_a_picture_is_saved_and_opens_the_album()
    {
        var opener = new ScriptedOpener();
        using var app = AppLaunch.OnMainPanel(services: s => s.Add<IContentOpener>(opener));
        Open(app, "s9");
        Assert.False(Shown(app, "s9/Saving/ShowInFolder"));
        app.Gallery.Refuse = "read-only";
        app.Host.Click("s9/Save");
        app.Host.Step();
        Assert.False(Shown(app, "s9/Saving/ShowInFolder")); // a failed save has nothing to show
        app.Gallery.Refuse = null;
        app.Host.Click("s9/Save");
        app.Host.Step();
        Assert.True(Shown(app, "s9/Saving/ShowInFolder"));
        app.Host.Click("s9/Saving/ShowInFolder");
        Assert.Equal(new[] { "/pictures/" + PictureSaving.Album }, opener.Folders);
        Open(app, "s6");
        // The save was made on s9, yet s6 offers the button too: it depends on a picture having
        // been saved, not on the page that saved it.
        Assert.True(Shown(app, "s6/Saving/ShowInFolder"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Save_copies_the_resource_pack_into_storage_or_only_logs_when_it_is_missing(bool missing)
    {
        using var app = AppLaunch.OnMainPanel();
        if (missing) app.Assets.Missing.Add("furn.mcpack");
        Open(app, "s9");
        // Calls the component's own Save instead of clicking s9/Save: the click puts a picture
        // into the gallery, while this method copies furn.mcpack into storage under the same name.
        app.Host.Get<SaveSkin>("s9").Save();
        app.Host.Step();
        if (missing)
        {
            Assert.Empty(app.Storage.Files);
            Assert.Equal("furn.mcpack is not among the packaged assets", app.Log.Last());
        }
        else
        {
            Assert.Equal(app.Assets.Packaged("furn.mcpack"), app.Storage.Files["furn.mcpack"]);
        }
    }
}
