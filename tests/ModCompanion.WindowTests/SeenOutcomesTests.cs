using SkiaSharp;

namespace ModCompanion.WindowTests;

/// <summary>What a press leads to is seen, and only what the user asked for is written.</summary>
[Collection("window")]
public sealed class SeenOutcomesTests : IDisposable
{
    // Pixels of the 540 x 960 window: a layout point (x, y) from the centre is (270 + x / 2, 480 - y / 2).
    private static readonly SKColor Face = SKColor.Parse("#2D0238");
    private const int Middle = 270, AddonCardY = 285, InstallAfterVideoY = 806, WatchY = 350, CloseX = 485, CloseY = 55;
    private const int SkinsX = 270, SkinsY = 625, Skin2X = 387, Skin2Y = 252, SaveX = 155, ButtonsY = 845;

    private readonly string pictures = Directory.CreateTempSubdirectory("mc-pictures").FullName;

    public void Dispose() => Directory.Delete(pictures, true);

    private string Album => Path.Combine(pictures, "Skins Minecraft");

    // The confirmation's band above the bottom edge, where its white text shows.
    private static int Confirmation(Screenshot s) => s.CountLight(40, 740, 460, 45);

    [Fact]
    public void The_install_reward_writes_nothing_into_Pictures_and_says_nothing_of_a_save()
    {
        using var app = new AppProcess("--consent-zone", "none", "--ad-latency", "100", "--video-seconds", "2",
            "--pictures-dir", pictures, "--language", "en", "--quit-after", "120");
        app.WaitForLine(l => l == "info: onBannerShown", TimeSpan.FromSeconds(40));
        var w = app.WindowId();
        app.ShootUntil(w, "reward-0-home", s => Screenshot.Near(s.At(475, 355), Face)).Dispose();
        AppProcess.Click(w, Middle, AddonCardY); // first switch: at once
        app.ShootUntil(w, "reward-1-addon", s => Screenshot.Near(s.At(Middle, 867), Face)).Dispose();
        AppProcess.Click(w, Middle, InstallAfterVideoY); // to the offer, with no ad on the way
        app.ShootUntil(w, "reward-2-offer", s => Screenshot.Near(s.At(Middle, WatchY), SKColor.Parse("#9E46C6"))).Dispose();
        app.WaitForLine(l => l.Contains("onRewardedVideoLoaded"), TimeSpan.FromSeconds(20));
        AppProcess.Click(w, Middle, WatchY);
        app.WaitForLine(l => l.Contains("onRewardedVideoFinished. Reward:"), TimeSpan.FromSeconds(20));
        AppProcess.Click(w, CloseX, CloseY);
        app.WaitForLine(l => l.Contains("onRewardedVideoClosed. Finished - True"), TimeSpan.FromSeconds(10));
        // The controller's bar fills on s8; for three seconds nothing says "Saved", and nothing is written.
        var since = System.Diagnostics.Stopwatch.StartNew();
        var n = 0;
        while (since.Elapsed.TotalSeconds < 3.5)
        {
            using var s = app.Shoot(w, $"reward-3-install-{n++}");
            Assert.True(Confirmation(s) < 50, "no confirmation of a save shows on the install screen");
        }
        Assert.False(Directory.Exists(Album) && Directory.EnumerateFileSystemEntries(Album).Any(), "nothing in Pictures");
        Assert.DoesNotContain(app.Lines, l => l.Contains("SKIN DOWNLOAD") || l.Contains("saved to the gallery"));
    }

    [Fact]
    public void A_save_that_takes_an_interstitial_is_confirmed_once_the_ad_is_closed()
    {
        using var app = new AppProcess("--consent-zone", "none", "--ad-latency", "100", "--pictures-dir", pictures, "--language", "en", "--quit-after", "120");
        app.WaitForLine(l => l == "info: onBannerShown", TimeSpan.FromSeconds(40));
        var w = app.WindowId();
        app.ShootUntil(w, "confirm-0-home", s => Screenshot.Near(s.At(80, SkinsY), Face)).Dispose();
        AppProcess.Click(w, SkinsX, SkinsY); // first switch: at once
        app.Expect(w, "confirm-1-skins", s => s.Shows("sldrog2_front.png", 235, 455, 128, 256), "the skins grid").Dispose();
        AppProcess.Click(w, Skin2X, Skin2Y); // second switch: behind an interstitial
        app.ShootUntil(w, "confirm-2-ad", s => Screenshot.Near(s.At(CloseX, CloseY), Face), 20).Dispose();
        AppProcess.Click(w, CloseX, CloseY);
        app.ShootUntil(w, "confirm-3-page", s => Screenshot.Near(s.At(SaveX - 80, ButtonsY), Face)).Dispose();
        AppProcess.Click(w, SaveX, ButtonsY); // a direct save: this turn takes no ad
        app.WaitForLine(l => l.EndsWith("SKIN DOWNLOAD", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        Thread.Sleep(2500); // its confirmation has come and gone
        AppProcess.Click(w, SaveX, ButtonsY); // this one takes the interstitial: the picture is written under it
        app.ShootUntil(w, "confirm-4-ad", s => Screenshot.Near(s.At(CloseX, CloseY), Face), 20).Dispose();
        Assert.True(File.Exists(Path.Combine(Album, "sldrog2.png")));
        AppProcess.Click(w, CloseX, CloseY);
        // Once the ad has gone, the confirmation shows, and stays for its time.
        using (var seen = app.ShootUntil(w, "confirm-5-seen", s => Confirmation(s) > 150 && !Screenshot.Near(s.At(CloseX, CloseY), Face), 3))
            Assert.True(Confirmation(seen) > 150, "Saved to Gallery shows after the ad");
        Thread.Sleep(1200);
        using (var still = app.Shoot(w, "confirm-6-still"))
            Assert.True(Confirmation(still) > 150, "and stays for its full time");
    }
}
