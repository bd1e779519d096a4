/*
 * Drives the app in its window through consent, sharing, the rating dialog and links that no
 * program opens, with clicks at fixed pixels and checks on log lines, screenshots, the clipboard
 * and files. Openers puts shell scripts ahead of the system's own on PATH; they append links to
 * opened.txt, which Opened reads back. Each step first waits for a log line or for a colour at a
 * known pixel, since a click before the screen is drawn would miss its target. WaitFor polls for
 * what shows in neither, such as the clipboard or opened.txt. Tests that need a folder make a
 * temporary one and delete it at the end.
 */
using System.Text.Json;
using SkiaSharp;

namespace ModCompanion.WindowTests;

/// <summary>
/// The clipboard and the X display are shared by the whole machine, so window tests stay in one
/// xUnit collection, whose tests do not run side by side.
/// </summary>
[Collection("window")]
public class PrivacyAndSharingTests
{
    // Pixels of the 540 x 960 window: a layout point (x, y) is (x / 2, (1920 - y) / 2).
    private const int Middle = 270;
    private const int FormButtonsY = 830, RejectX = 270, AcceptX = 427;
    /// <summary>
    /// HomeAboutY is on the home screen, the others on the About screen it leads to. For example
    /// 805 is 480 + 650 / 2, a point 650 layout units below the middle.
    /// </summary>
    private const int HomeAboutY = 805, PolicyY = 315, ShareY = 410, RateY = 505, PrivacyY = 600;
    /// <summary>
    /// These belong to the share chooser, which lies over the About screen, so CopyY and EmailY
    /// mean something only while the chooser is open.
    /// </summary>
    private const int CopyY = 272, EmailY = 350, CloseY = 792;
    private const string StorePage = "https://play.google.com/store/apps/details?id=com.modcompanion.addons";

    // The policy's Close, and the not-opened notice's Copy and Close (layout y -800, -140 and -300 from the middle).
    private const int PolicyCloseY = 880, NoticeCopyY = 550, NoticeCloseY = 630;

    /// <summary>Stand-ins for the system's opener and its scheme registry: they note what they were given, and know no market: program.</summary>
    private static Dictionary<string, string> Openers(string folder, bool takesLinks = true)
    {
        // The folder goes first on PATH below, so a lookup of xdg-open finds the script here
        // before any installed one.
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        // Without a program for links, xdg-open says so as it does: status 3, "no method available".
        File.WriteAllText(Path.Combine(bin, "xdg-open"), "#!/bin/sh\nprintf '%s\\n' \"$1\" >> \"$MC_OPENED\"\n" + (takesLinks ? "" : "exit 3\n"));
        // Success with no output is how xdg-mime answers when no program is registered for a
        // scheme.
        File.WriteAllText(Path.Combine(bin, "xdg-mime"), "#!/bin/sh\nexit 0\n");
        // Window tests run under Xvfb, so on Linux only.
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("window tests run on Linux");
        // WriteAllText creates files without the execute bit, and a PATH lookup passes over a file
        // that cannot be run.
        foreach (var f in Directory.GetFiles(bin)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new Dictionary<string, string>
        {
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["MC_OPENED"] = Path.Combine(folder, "opened.txt"),
        };
    }

    /// <summary>
    /// The script creates the file with its first append, so a missing file means that nothing was
    /// opened yet and gives an empty array. Each call adds one line, in order.
    /// </summary>
    private static string[] Opened(string folder) =>
        File.Exists(Path.Combine(folder, "opened.txt")) ? File.ReadAllLines(Path.Combine(folder, "opened.txt")) : [];

    /// <summary>
    /// Throws when the file or its Status property is missing, so call it only after a log line
    /// shows that the form has closed.
    /// </summary>
    private static string StoredStatus(string dataDir) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "consent", "decision.json"))).RootElement.GetProperty("Status").GetString()!;

    /// <summary>
    /// The condition is tested before the clock, so one that already holds returns at once. The
    /// limit is looked at only between tests, so a slow condition can run past it.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what, double seconds = 10)
    {
        var since = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The text names what was awaited, and is the only clue in the failure report.
            if (since.Elapsed.TotalSeconds > seconds) throw new TimeoutException(what);
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void Reject_relaunch_then_accept_from_the_privacy_choices_and_every_About_entry_works()
    {
        var folder = Directory.CreateTempSubdirectory("mc-privacy").FullName;
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var env = Openers(folder);
        // Both launches get the same arguments and the same data folder, so the second differs
        // only by the decision the first one stored.
        string[] Args() => ["--consent-zone", "gdpr", "--ad-latency", "100", "--quit-after", "120"];
        try
        {
            // The block ends the first app before the second starts on the same data folder.
            using (var first = new AppProcess(data, env, Args()))
            {
                first.WaitForLine(l => l.Contains("onConsentFormOpened"), TimeSpan.FromSeconds(30));
                var w = first.WindowId();
                // The log line can come before the form is drawn, so the click waits until the
                // button's face shows at the very pixel to be clicked.
                first.ShootUntil(w, "privacy-1-form", s => Screenshot.Near(s.At(RejectX, FormButtonsY), SKColor.Parse("#2D0238"))).Dispose();
                AppProcess.Click(w, RejectX, FormButtonsY);
                first.WaitForLine(l => l.Contains("onConsentFormClosed, consentStatus - NON_PERSONALIZED"), TimeSpan.FromSeconds(10));
                first.WaitForLine(l => l.Contains("ads: initialised for types 135, consent record NON_PERSONALIZED"), TimeSpan.FromSeconds(10));
                Assert.Equal("NON_PERSONALIZED", StoredStatus(data));
            }

            using var app = new AppProcess(data, env, Args());
            // The stored Reject reaches the ads at the next launch, and nothing asks again.
            app.WaitForLine(l => l.Contains("ads: initialised for types 135, consent record NON_PERSONALIZED"), TimeSpan.FromSeconds(30));
            app.WaitForLine(l => l == "info: onBannerShown", TimeSpan.FromSeconds(30));
            // Absence proves something only after a wait: the banner has shown by now, so the
            // start-up stage where the form would open has passed.
            Assert.DoesNotContain(app.Lines, l => l.Contains("onConsentFormOpened"));
            var window = app.WindowId();
            // In pixels the picture fills x 65 to 245 and y 217.5 to 352.5: its centre is at 270 -
            // 230 / 2 = 155 and 480 - 390 / 2 = 285, its size 180 x 135.
            app.Expect(window, "privacy-home", s => s.Shows("addon1_a.png", -230, 390, 360, 270), "the home screen").Dispose();
            // A label counts as shown when more than 150 of the 13,600 pixels in a 340 x 40 box
            // about its entry are near white, which holds whatever the text says.
            AppProcess.Click(window, Middle, HomeAboutY);
            // Under load the panel may take a few frames to show all of itself: wait for every entry's label.
            using (var about = app.ShootUntil(window, "about", s => new[] { PolicyY, ShareY, RateY, PrivacyY }.All(y => s.CountLight(100, y - 20, 340, 40) > 150)))
                Assert.True(new[] { PolicyY, ShareY, RateY, PrivacyY }.All(y => about.CountLight(100, y - 20, 340, 40) > 150), "the four entries show their labels");

            AppProcess.Click(window, Middle, PrivacyY);
            app.WaitForLine(l => l.Contains("onConsentFormOpened"), TimeSpan.FromSeconds(10));
            app.ShootUntil(window, "privacy-2-again", s => Screenshot.Near(s.At(AcceptX, FormButtonsY), SKColor.Parse("#2D0238"))).Dispose();
            AppProcess.Click(window, AcceptX, FormButtonsY);
            // This line says "updated", not "initialised": the new choice reaches the ads in the
            // running app, without another launch.
            app.WaitForLine(l => l.Contains("ads: consent updated, consent record PERSONALIZED"), TimeSpan.FromSeconds(10));
            Assert.Equal("PERSONALIZED", StoredStatus(data));

            AppProcess.Click(window, Middle, ShareY);
            app.WaitForLine(l => l.Contains("share: the chooser is open"), TimeSpan.FromSeconds(10));
            using (var chooser = app.ShootUntil(window, "share", s => s.DecodeQr() is not null))
                Assert.Equal(StorePage, chooser.DecodeQr());
            AppProcess.Click(window, Middle, CopyY);
            WaitFor(() => ReadClipboard() == StorePage, "the store's web page on the clipboard");
            AppProcess.Click(window, Middle, EmailY);
            // Waiting for this link before Rate is clicked fixes the order of the lines in
            // opened.txt, which the last assertion compares in sequence.
            WaitFor(() => Opened(folder).Length == 1, "the e-mail link handed to the opener");
            AppProcess.Click(window, Middle, CloseY);
            app.Expect(window, "about-again", s => s.DecodeQr() is null && s.CountLight(100, PolicyY - 20, 340, 40) > 150, "the About screen once the chooser closed").Dispose();
            // The policy is the app's own, read in the window: no link goes out for it.
            AppProcess.Click(window, Middle, PolicyY);
            app.WaitForLine(l => l.Contains("privacy policy: shown"), TimeSpan.FromSeconds(10));
            app.ShootUntil(window, "privacy-policy", s => Screenshot.Near(s.At(Middle, PolicyCloseY), SKColor.Parse("#2D0238"))
                && Screenshot.Near(s.At(40, 500), SKColor.Parse("#F7F2F9"))).Dispose();
            AppProcess.Click(window, Middle, PolicyCloseY);
            // The card's colour #F7F2F9 itself counts as light in CountLight, so the label test
            // could pass on the open policy. The second condition, that the card is gone from (40,
            // 500), rules that out.
            app.Expect(window, "about-after-policy", s => s.CountLight(100, PolicyY - 20, 340, 40) > 150 && !Screenshot.Near(s.At(40, 500), SKColor.Parse("#F7F2F9")),
                "the About screen once the policy closed").Dispose();
            AppProcess.Click(window, Middle, RateY);
            WaitFor(() => Opened(folder).Length == 2, "two links handed to the opener");
            // The whole list is compared, so a link sent out by the policy or by Copy would fail
            // here too. In the mail body the page is escaped: ":" becomes %3A and "/" becomes %2F.
            Assert.Equal(new[]
            {
                "mailto:?body=" + Uri.EscapeDataString(StorePage),
                // No program takes market: links here, so the store's web page opens.
                "https://play.google.com/store/apps/details?id=com.modcompanion.addons",
            }, Opened(folder));
        }
        finally
        {
            // The app is declared inside the try, so it is disposed before its data folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void In_Arabic_the_share_chooser_s_QR_code_is_drawn_as_it_is_not_mirrored()
    {
        using var app = new AppProcess("--language", "ar", "--consent-zone", "none", "--ad-fill", "0", "--quit-after", "90");
        // With no ad to fill it the banner fails, and that line serves as the sign that start-up
        // is over.
        app.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40));
        var w = app.WindowId();
        // The same card as in left-to-right languages with the sign of x turned: its centre moves
        // from pixel 155 to 385.
        app.Expect(w, "share-ar-home", s => s.Shows("addon1_a.png", 230, 390, 360, 270), "the home screen, mirrored").Dispose();
        // Middle lies on the mirror axis, so clicks there need no change for Arabic.
        AppProcess.Click(w, Middle, HomeAboutY);
        app.ShootUntil(w, "share-ar-about", s => s.CountLight(100, ShareY - 20, 340, 40) > 150).Dispose();
        AppProcess.Click(w, Middle, ShareY);
        app.WaitForLine(l => l.Contains("share: the chooser is open"), TimeSpan.FromSeconds(10));
        // The code's side is 560 layout units (280 pixels) about (0, -120) from the middle of the window.
        var modules = ModCompanion.Desktop.Sharing.ShareChooser.QrModules(StorePage);
        // The corner passed to QrAgreement follows from the same figures: left 270 - 140 = 130,
        // and top 480 + 60 - 140 = 400. A code of 29 modules a side would give about 9.7 pixels
        // each.
        var module = 280f / modules.Length;
        using var chooser = app.ShootUntil(w, "share-ar", s => s.DecodeQr() is not null);
        Assert.Equal(StorePage, chooser.DecodeQr());
        // ZXing can read a mirrored QR code as well, so the decoded text does not settle the
        // direction. Comparing module by module does: the wrong direction still agrees in part, by
        // chance and through the two upper finder squares, hence two limits with a gap between
        // them.
        var (asIs, mirrored) = (chooser.QrAgreement(modules, 130, 400, module), chooser.QrAgreement(modules, 130, 400, module, mirrored: true));
        Assert.True(asIs > 0.98 && mirrored < 0.8, $"modules as they are: {asIs:P1} alike; mirrored: {mirrored:P1}");
    }

    [Fact]
    public void The_rating_dialog_after_the_install_bar_takes_stars_opens_the_store_and_closes()
    {
        var folder = Directory.CreateTempSubdirectory("mc-rating").FullName;
        try
        {
            using var app = new AppProcess(null, Openers(folder), "--language", "en", "--consent-zone", "none", "--ad-fill", "0", "--quit-after", "120");
            var w = app.WindowId();
            // The face colour of the buttons, used on each screen below as the sign that the
            // button about to be clicked is drawn.
            var face = SKColor.Parse("#2D0238");
            app.ShootUntil(w, "rating-home", s => Screenshot.Near(s.At(475, 355), face), 30).Dispose();
            AppProcess.Click(w, Middle, 285); // the first add-on's card
            app.ShootUntil(w, "rating-addon", s => Screenshot.Near(s.At(Middle, 867), face)).Dispose();
            AppProcess.Click(w, Middle, 867); // Download: no ad is ready, so the switch is at once
            app.ShootUntil(w, "rating-bar", s => Screenshot.Near(s.At(Middle, 570), face)).Dispose();
            AppProcess.Click(w, Middle, 570); // the bar fills in five seconds, then the dialog shows
            var card = SKColor.Parse("#F7F2F9");
            // The dialog's card now covers the area of the install button, and the limit of 12
            // leaves room beyond the five seconds of the bar.
            app.ShootUntil(w, "rating-dialog", s => Screenshot.Near(s.At(Middle, 560), card), 12).Dispose();

            // Stars sit at layout x 200 to 880 in steps of 170, y 1000: pixels (100 + 85 i, 460). Filled ones are gold.
            static int Gold(Screenshot s, int star)
            {
                // Counts gold pixels in a 60 x 60 box about the star. Here star runs from 1, while
                // the clicks use i from 0: star 5 covers x 410 to 469, about the click point 100 +
                // 85 * 4 = 440.
                var n = 0;
                for (var y = 430; y < 490; y++)
                    for (var x = 70 + 85 * (star - 1); x < 130 + 85 * (star - 1); x++)
                        if (Screenshot.Near(s.At(x, y), SKColor.Parse("#E0A100"), 40)) n++;
                return n;
            }
            AppProcess.Click(w, 100 + 85 * 4, 460); // five stars: the store is offered
            // The store button and the fifth star: under load a screenshot can catch the window mid-update.
            using (var five = app.ShootUntil(w, "rating-five", s => Screenshot.Near(s.At(Middle, 605), face) && Gold(s, 5) > 200))
                Assert.True(Enumerable.Range(1, 5).All(n => Gold(five, n) > 200), "five filled stars");
            AppProcess.Click(w, Middle, 605);
            WaitFor(() => Opened(folder).Length == 1, "the store page handed to the opener");
            Assert.Equal("https://play.google.com/store/apps/details?id=com.modcompanion.addons", Opened(folder)[0]);

            AppProcess.Click(w, 100 + 85 * 1, 460); // two stars: Close is offered instead
            // The window still shows five stars from before, so the wait is for the third to
            // empty; the second is filled in both states and would tell nothing.
            using (var two = app.ShootUntil(w, "rating-two", s => Gold(s, 3) < 20))
                Assert.True(Gold(two, 2) > 200 && Gold(two, 3) < 20, "exactly two filled stars");
            AppProcess.Click(w, Middle, 605); // Close: the dialog and its backdrop go
            using (var closed = app.ShootUntil(w, "rating-closed", s => Screenshot.Near(s.At(Middle, 570), face)))
                Assert.True(Screenshot.Near(closed.At(Middle, 570), face), "the install button shows again, no backdrop over it");
            // Close stands at the same pixel as the store button did, so a button that had kept
            // its old action would have added a second link.
            Assert.Single(Opened(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_store_link_no_program_opens_is_told_in_the_window_and_Copy_puts_the_page_on_the_clipboard()
    {
        var folder = Directory.CreateTempSubdirectory("mc-notopened").FullName;
        try
        {
            // The script still notes the link but ends with status 3, so opened.txt says nothing
            // about success here and the app's log is checked instead.
            using var app = new AppProcess(null, Openers(folder, takesLinks: false), "--language", "es", "--consent-zone", "none", "--ad-fill", "0", "--quit-after", "120");
            var w = app.WindowId();
            var face = SKColor.Parse("#2D0238");
            app.ShootUntil(w, "notopened-home", s => Screenshot.Near(s.At(475, 355), face), 30).Dispose();
            AppProcess.Click(w, Middle, HomeAboutY);
            app.ShootUntil(w, "notopened-about", s => s.CountLight(100, RateY - 20, 340, 40) > 150).Dispose();
            AppProcess.Click(w, Middle, RateY);
            app.WaitForLine(l => l.Contains("link not opened: no program opened " + StorePage), TimeSpan.FromSeconds(10));
            // Both points are needed: the first shows that Copy can be clicked, the second that
            // the notice's card is there, which its closing is later judged by.
            app.ShootUntil(w, "notopened-notice", s => Screenshot.Near(s.At(Middle, NoticeCopyY), face) && Screenshot.Near(s.At(60, 480), SKColor.Parse("#F7F2F9"))).Dispose();
            Assert.DoesNotContain(app.Lines, l => l.Contains("link opened"));
            AppProcess.Click(w, Middle, NoticeCopyY);
            WaitFor(() => ReadClipboard() == StorePage, "the store page on the clipboard");
            AppProcess.Click(w, Middle, NoticeCloseY);
            app.Expect(w, "notopened-closed", s => !Screenshot.Near(s.At(60, 480), SKColor.Parse("#F7F2F9")) && s.CountLight(100, RateY - 20, 340, 40) > 150,
                "the About screen once the notice closed").Dispose();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string ReadClipboard()
    {
        // A failed xclip run gives an empty string, which matches no page, so WaitFor goes on
        // polling instead of ending the test. Trim drops a line end after the text.
        try
        {
            return AppProcess.Run("xclip", "-o", "-selection", "clipboard").Trim();
        }
        catch (InvalidOperationException)
        {
            return ""; // nothing on the clipboard yet
        }
    }
}
