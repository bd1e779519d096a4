/*
 * Runs the four install progress bars on virtual time, then the controller's own bar and install
 * offer. The early tests load a layout holding just the bars, press an Install button and step the
 * host's clock while reading the label, the fill and each bar's flag A, which turns true when its
 * fill finishes. The last two start on the main panel and call AppController directly. Expected
 * times rest on one rhythm: 1% every 0.05 s, so 100 steps make 5 s.
 */
using ModCompanion.Engine.UI;
using ModCompanion.Install;
using ModCompanion.Screens;

namespace ModCompanion.Tests;

public class InstallProgressTests
{
    private static readonly string Bars = Path.Combine(AppContext.BaseDirectory, "scenes", "progress-list.yaml");

    /// <summary>
    /// The language is set on the device before the first frame, and the one step lets that frame
    /// run before a test looks anything up. The caller owns the launch and must dispose it.
    /// </summary>
    private static AppLaunch Launch(string language = "en-US")
    {
        var app = AppLaunch.Start((_, _, d) => d.SystemLanguage = language, Bars);
        app.Host.Step();
        return app;
    }

    /// <summary>
    /// A name that is not listed falls through to LoadFileMC_1.A, so a misspelt variant reads that
    /// flag instead of failing.
    /// </summary>
    private static bool Flag(string variant) => variant switch
    {
        "LoadFile" => LoadFile.A,
        "LoadFileMC_2" => LoadFileMC_2.A,
        "LoadFileMC_3" => LoadFileMC_3.A,
        _ => LoadFileMC_1.A,
    };

    [Theory]
    [InlineData("LoadFile", 11, true)]
    [InlineData("LoadFileMC_2", 16, false)]
    [InlineData("LoadFileMC_3", 21, false)]
    public void A_bar_fills_in_100_steps_then_a_press_opens_its_scene(string variant, int scene, bool rating)
    {
        using var app = Launch();
        var fill = app.Host.Find($"{variant}/Bar/Fill").GetComponent<Image>()!;
        var percent = app.Host.Find($"{variant}/Percent").Label!;
        var caption = app.Host.Find($"{variant}/Install/Label").Label!;
        app.Host.Click($"{variant}/Install");
        var pressedAt = app.Host.Time;
        Assert.Equal(("", 0f), (percent.Text, fill.FillAmount)); // the press itself shows nothing

        var shown = new List<string>();
        var steps = new List<(double At, float Fill)>();
        // Looks after every frame but records a percentage only when it differs from the last one,
        // so each entry holds the time and fill of the first frame that showed it. A skipped or
        // repeated percentage would break the comparison with 1% to 100%.
        while (!Flag(variant))
        {
            app.Host.Step();
            if (percent.Text != "" && (shown.Count == 0 || shown[^1] != percent.Text))
            {
                shown.Add(percent.Text);
                steps.Add((Math.Round(app.Host.Time - pressedAt, 3), fill.FillAmount));
            }
            // Counted in the host's time, one second beyond the expected 5 s, so a stuck bar ends
            // the loop with a message.
            Assert.True(app.Host.Time - pressedAt < 6, "the bar did not finish");
        }
        Assert.Equal(Enumerable.Range(1, 100).Select(n => n + "%"), shown);
        Assert.Equal((0.05, 0.01f), steps[0]);
        Assert.Equal(5.0, steps[^1].At); // the finish runs in the 100% step, with no wait after it
        // The upper bound shuts out exactly 1: adding 0.01f a hundred times in single precision
        // ends just below it, and a fill set straight to 1 would fail here.
        Assert.InRange(steps[^1].Fill, 0.99999f, 0.9999999f);
        Assert.Equal("Install", caption.Text);
        Assert.Equal(rating, app.Host.Find($"{variant}/Rat").ActiveSelf);
        Assert.Equal(rating, app.Host.Find($"{variant}/grey").ActiveSelf);

        app.Host.ClickAt(app.Host.Find($"{variant}/Install").WorldRect.Center); // the scene it opens leaves no button to check
        // Both labels were fetched before the press, so they can still be read once their scene is
        // gone. They show that the second press did not restart the bar.
        Assert.Equal(("100%", "Install"), (percent.Text, caption.Text));
        Assert.NotNull(app.Host.Scene.Find("Opened")); // scene N replaced the bars at the end of that frame
        Assert.Equal(scene, app.Host.Loop.Scenes.Current!.Number);
    }

    [Theory]
    [InlineData("ar-EG", "تثبيت")]
    [InlineData("ru-RU", "Установить")]
    [InlineData("es", "Instalar")]
    [InlineData("pt-BR", "Instale")]
    [InlineData("de-DE", "Install")]
    public void The_caption_is_in_the_language_of_the_moment_the_bar_completes(string language, string expected)
    {
        // The press happens in English and the language changes 2 s into the fill. With 3.05 s
        // more the total is 5.05 s, just past the finish at 5 s, so a caption chosen at the press
        // would still be the English one. German has no caption of its own here and gets
        // "Install".
        using var app = Launch("en-US");
        app.Host.Click("LoadFileMC_2/Install");
        app.Host.StepSeconds(2);
        app.Device.SystemLanguage = language;
        app.Host.StepSeconds(3.05);
        Assert.Equal(expected, app.Host.Find("LoadFileMC_2/Install/Label").Label!.Text);
    }

    [Fact]
    public void Two_presses_a_second_apart_run_two_fills_each_with_its_finish()
    {
        using var app = Launch();
        var rat = app.Host.Find("LoadFile/Rat");
        app.Host.Click("LoadFile/Install");
        app.Host.StepSeconds(1);
        app.Host.Click("LoadFile/Install"); // A is still false: a second fill, not a scene load
        app.Host.StepUntil(() => LoadFile.A);
        Assert.True(rat.ActiveSelf);
        // Hidden by hand so that seeing it again can only come from the second fill's finish.
        rat.SetActive(false);
        // Both fills write to the same label. The first has just left 100% there, and the second
        // started a second later, which is 20 steps of 0.05 s, so the next frames bring the text
        // back to 80%.
        app.Host.StepSeconds(0.05);
        Assert.Equal("80%", app.Host.Find("LoadFile/Percent").Label!.Text); // the second bar lags behind
        // Together with the 0.05 s above this is 1.02 s after the first finish, enough for the
        // second fill's last 20 steps.
        app.Host.StepSeconds(0.97);
        Assert.True(rat.ActiveSelf); // the second fill ran its finish too
        Assert.Equal("100%", app.Host.Find("LoadFile/Percent").Label!.Text);
        Assert.Equal(0, app.Host.Loop.Scenes.Current!.Number);
    }

    [Fact]
    public void A_fill_stopped_by_deactivation_leaves_the_bar_and_starts_again_from_one_percent()
    {
        using var app = Launch();
        var panel = app.Host.Find("LoadFile");
        var percent = app.Host.Find("LoadFile/Percent").Label!;
        app.Host.Click("LoadFile/Install");
        app.Host.StepSeconds(1);
        var stoppedAt = percent.Text;
        panel.SetActive(false);
        // Longer than a whole fill, so one still running behind the hidden panel would have
        // changed the text, set A and replaced the "Download" caption.
        app.Host.StepSeconds(6);
        Assert.Equal(stoppedAt, percent.Text);
        Assert.False(LoadFile.A);
        Assert.Equal("Download", app.Host.Find("LoadFile/Install/Label").Label!.Text);

        panel.SetActive(true);
        // Showing the panel again does not resume the old fill; a new press is needed. One step
        // later the label reads 1%, where a resumed fill would be past 20%.
        app.Host.Click("LoadFile/Install");
        app.Host.StepSeconds(0.05);
        Assert.Equal("1%", percent.Text);
    }

    [Fact]
    public void The_bar_without_a_percentage_fills_once_and_then_ignores_presses()
    {
        using var app = Launch("ar");
        var fill = app.Host.Find("LoadFileMC_1/Bar/Fill").GetComponent<Image>()!;
        app.Host.Click("LoadFileMC_1/Install");
        app.Host.StepSeconds(5);
        Assert.True(LoadFileMC_1.A);
        Assert.Equal("تثبيت", app.Host.Find("LoadFileMC_1/Install/Label").Label!.Text); // its capitals, in the user's language
        // Emptied by hand to make a new fill visible: one second of it would bring the bar to
        // about 0.2. The press must not open a scene either, unlike a second press on the other
        // three bars.
        fill.FillAmount = 0;
        app.Host.Click("LoadFileMC_1/Install");
        app.Host.StepSeconds(1);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal(0, app.Host.Loop.Scenes.Current!.Number);
    }

    [Fact]
    public void A_video_closed_early_on_the_install_offer_says_the_install_is_still_locked()
    {
        using var app = AppLaunch.OnMainPanel();
        var controller = app.Host.Get<AppController>("Controller");
        controller.LoadingFile();
        // No finished callback came before this close, so the offer has to stay up and isDown has
        // to stay true.
        app.Ads.Video!.onRewardedVideoClosed(false);
        app.Host.Step();
        Assert.Equal(new[] { "s16" }, app.ActivePanels());
        Assert.True(AppController.isDown); // the offer still waits for a whole video
        Assert.True(app.Host.Find("Toast").ActiveSelf);
        Assert.Equal(Shipped.Text("en", "unlock.closed_early"), app.Host.Find("Toast").Label!.Text);
    }

    [Fact]
    public void The_controller_sends_every_install_press_to_the_offer_also_after_its_own_fill()
    {
        using var app = AppLaunch.OnMainPanel((_, _, d) => d.SystemLanguage = "ar-SA");
        var controller = app.Host.Get<AppController>("Controller");
        var fill = app.Host.Find("s8/Bar/Fill").GetComponent<Image>()!;
        var caption = app.Host.Find("s8/Install/Label").Label!;

        controller.LoadingFile();
        Assert.Equal(new[] { "s16" }, app.ActivePanels());
        Assert.True(AppController.isDown);
        Assert.Empty(app.Ads.Calls); // no interstitial on the way

        // loadFile clears isDown and starts the controller's bar on s8; LoadingFile, despite the
        // similar name, sets isDown and shows the offer on s16.
        controller.loadFile();
        Assert.False(AppController.isDown);
        app.Host.StepSeconds(0.05);
        Assert.Equal(0.01f, fill.FillAmount);
        // 0.05 s and 4.9 s make 4.95 s, which is 99 steps: the last moment before the caption
        // changes.
        app.Host.StepSeconds(4.9);
        Assert.Equal(Shipped.Text("ar", "unlock.wait"), caption.Text); // the button says to wait while the bar fills
        Assert.Equal("99%", app.Host.Find("s8/Percent").Label!.Text);
        controller.LoadingFile(); // still waiting for its fill: the offer again
        Assert.Equal(new[] { "s16" }, app.ActivePanels());
        // The hundredth step. The fill finishes although s16 is now the active panel, so leaving
        // s8 does not stop it.
        app.Host.StepSeconds(0.05);
        Assert.Equal(Shipped.Text("ar", "install.now"), caption.Text); // "INSTALL" in the user's language

        // Filled: the install button still shows the install it asks for, never the first skin's page.
        controller.LoadingFile();
        Assert.Equal(new[] { "s16" }, app.ActivePanels());
        Assert.True(AppController.isDown);
    }
}
