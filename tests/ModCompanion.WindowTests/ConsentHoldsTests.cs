using ModCompanion.Desktop.Tests;
using SkiaSharp;

namespace ModCompanion.WindowTests;

/// <summary>A privacy choice holds across launches: when it cannot be stored, and when the region changes.</summary>
[Collection("window")]
public class ConsentHoldsTests
{
    // Pixels of the 540 x 960 window: a layout point (x, y) is (x / 2, (1920 - y) / 2).
    private const int Middle = 270, FormButtonsY = 830, RejectX = 270, AcceptX = 427, HomeAboutY = 805, PrivacyY = 600;
    private static readonly SKColor Face = SKColor.Parse("#2D0238"), Card = SKColor.Parse("#F7F2F9");

    private static Dictionary<string, string> Locale(string lang) => new() { ["LANG"] = lang, ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };

    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void A_Reject_on_a_full_disk_is_told_and_the_next_launch_asks_again_not_with_the_old_Accept()
    {
        using var disk = SmallDisk.TryMount(8 * 1024);
        Skip.If(disk is null, "a small file system of the test's own needs root (mount)");
        // The consent folder lies on the small disk; the rest of the data folder (the log, the test's pictures) does not.
        var data = Directory.CreateTempSubdirectory("mc-full-disk").FullName;
        Directory.CreateSymbolicLink(Path.Combine(data, "consent"), Directory.CreateDirectory(Path.Combine(disk.Root, "consent")).FullName);
        try
        {
            RejectOnAFullDisk(disk, data);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static void RejectOnAFullDisk(SmallDisk disk, string data)
    {
        string[] args = ["--consent-zone", "gdpr", "--ad-latency", "100", "--quit-after", "120"];
        using (var first = new AppProcess(data, null, args))
        {
            first.WaitForLine(l => l.Contains("onConsentFormOpened"), Long);
            var w = first.WindowId();
            first.ShootUntil(w, "full-disk-1-form", s => Screenshot.Near(s.At(AcceptX, FormButtonsY), Face)).Dispose();
            AppProcess.Click(w, AcceptX, FormButtonsY);
            first.WaitForLine(l => l.Contains("ads: initialised for types 135, consent record PERSONALIZED"), Long);
        }

        var filler = disk.Fill();
        using (var second = new AppProcess(data, null, args))
        {
            second.WaitForLine(l => l.Contains("ads: initialised for types 135, consent record PERSONALIZED"), Long);
            second.WaitForLine(l => l == "info: onBannerShown", Long);
            var w = second.WindowId();
            second.ShootUntil(w, "full-disk-2-home", s => Screenshot.Near(s.At(475, 355), Face)).Dispose();
            AppProcess.Click(w, Middle, HomeAboutY);
            second.ShootUntil(w, "full-disk-2-about", s => s.CountLight(100, PrivacyY - 20, 340, 40) > 150).Dispose();
            AppProcess.Click(w, Middle, PrivacyY);
            second.WaitForLine(l => l.Contains("onConsentFormOpened"), Long);
            second.ShootUntil(w, "full-disk-2-form", s => Screenshot.Near(s.At(RejectX, FormButtonsY), Face)).Dispose();
            AppProcess.Click(w, RejectX, FormButtonsY);
            second.WaitForLine(l => l.Contains("ads: consent updated, consent record NON_PERSONALIZED"), Long);
            Assert.Contains(second.Lines, l => l.Contains("the decision could not be stored") && l.Contains("the earlier decision was removed"));
            // "We will ask again next time", over the window.
            second.ShootUntil(w, "full-disk-2-not-kept", s => Screenshot.Near(s.At(60, 480), Card)).Dispose();
        }

        File.Delete(filler);
        using var third = new AppProcess(data, null, args);
        third.WaitForLine(l => l.Contains("onConsentFormOpened"), Long);
        var window = third.WindowId();
        third.ShootUntil(window, "full-disk-3-asked-again", s => Screenshot.Near(s.At(RejectX, FormButtonsY), Face)).Dispose();
        Assert.DoesNotContain(third.Lines, l => l.Contains("consent record PERSONALIZED") || l.Contains("consent given"));
    }

    [Fact]
    public void A_Reject_holds_when_the_region_changes_or_there_is_none_and_a_user_with_no_region_is_asked()
    {
        var folder = Directory.CreateTempSubdirectory("mc-zones").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
            string[] args = ["--ad-latency", "100", "--quit-after", "120"];
            using (var german = new AppProcess(data, Locale("de_DE.UTF-8"), args))
            {
                german.WaitForLine(l => l.Contains("onConsentFormOpened"), Long);
                var w = german.WindowId();
                german.ShootUntil(w, "zones-1-form", s => Screenshot.Near(s.At(RejectX, FormButtonsY), Face)).Dispose();
                AppProcess.Click(w, RejectX, FormButtonsY);
                german.WaitForLine(l => l.Contains("ads: initialised for types 135, consent record NON_PERSONALIZED"), Long);
            }
            // A region without consent rules, then a locale that names no region: the Reject is what the ads get.
            foreach (var lang in new[] { "pt_BR.UTF-8", "C.UTF-8" })
            {
                using var app = new AppProcess(data, Locale(lang), args);
                app.WaitForLine(l => l.Contains("ads: initialised for types 135, consent record NON_PERSONALIZED"), Long);
                app.WaitForLine(l => l == "info: onBannerShown", Long);
                Assert.DoesNotContain(app.Lines, l => l.Contains("onConsentFormOpened") || l.Contains("consent given"));
                app.Expect(app.WindowId(), "zones-home-" + lang, s => Screenshot.Near(s.At(475, 355), Face), "the home screen, no form over it").Dispose();
            }
            // Nothing stored and no region to go by: asked as the strictest rules ask.
            using var unplaced = new AppProcess(null, Locale("C.UTF-8"), args);
            unplaced.WaitForLine(l => l.Contains("onConsentFormOpened"), Long);
            unplaced.ShootUntil(unplaced.WindowId(), "zones-unplaced-form", s => Screenshot.Near(s.At(RejectX, FormButtonsY), Face)).Dispose();
            Assert.DoesNotContain(unplaced.Lines, l => l.Contains("ads: initialised"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
