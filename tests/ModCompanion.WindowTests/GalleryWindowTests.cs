using SkiaSharp;

namespace ModCompanion.WindowTests;

[Collection("window")]
public sealed class GalleryWindowTests : IDisposable
{
    // Pixels of the 540 x 960 window: a layout point (x, y) from the centre is (270 + x / 2, 480 - y / 2).
    private static readonly SKColor Face = SKColor.Parse("#2D0238");
    private const int SkinsX = 270, SkinsY = 625, Skin2X = 387, Skin2Y = 252, Skin5X = 152, Skin5Y = 622;
    private const int SaveX = 155, VideoX = 385, ButtonsY = 845, CloseX = 485, CloseY = 55, BackX = 55, BackY = 125;

    private readonly string pictures = Directory.CreateTempSubdirectory("mc-pictures").FullName;
    private readonly string bin = Directory.CreateTempSubdirectory("mc-bin").FullName;

    public void Dispose()
    {
        Directory.Delete(pictures, true);
        Directory.Delete(bin, true);
    }

    private string Album => Path.Combine(pictures, "Skins Minecraft");

    private static byte[] Packaged(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "assets", name));

    private static bool Waits(Func<bool> condition, double seconds = 15)
    {
        var since = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (since.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Waits for an interstitial's countdown to end and closes it.</summary>
    private static void CloseInterstitial(AppProcess app, string w, string name)
    {
        app.ShootUntil(w, name, s => Screenshot.Near(s.At(CloseX, CloseY), Face) && !Screenshot.Near(s.At(SaveX, ButtonsY), Face), 20).Dispose();
        AppProcess.Click(w, CloseX, CloseY);
    }

    [Fact]
    public void A_direct_save_and_a_rewarded_save_land_in_the_pictures_folder_and_a_video_closed_early_saves_nothing()
    {
        // A stand-in file manager, set as the program for folders in a freedesktop set-up of the test's own, so
        // "Show in folder" is seen to ask for the album.
        var opened = Path.Combine(bin, "opened.txt");
        var script = Path.Combine(bin, "files");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s' \"$1\" > '{opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(Path.Combine(bin, "data", "applications"));
        Directory.CreateDirectory(Path.Combine(bin, "config"));
        File.WriteAllText(Path.Combine(bin, "data", "applications", "stand-in-files.desktop"),
            $"[Desktop Entry]\nType=Application\nName=Stand-in files\nExec=\"{script}\" %f\nMimeType=inode/directory;\n");
        File.WriteAllText(Path.Combine(bin, "config", "mimeapps.list"), "[Default Applications]\ninode/directory=stand-in-files.desktop\n");
        var env = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(bin, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(bin, "config"),
            ["XDG_DATA_DIRS"] = Path.Combine(bin, "system"),
            ["XDG_CONFIG_DIRS"] = Path.Combine(bin, "system-config"),
        };
        using var app = new AppProcess(env, "--consent-zone", "none", "--ad-latency", "100", "--video-seconds", "4",
            "--pictures-dir", pictures, "--quit-after", "150");
        app.WaitForLine(l => l == "info: onBannerShown", TimeSpan.FromSeconds(40));
        var w = app.WindowId();
        app.ShootUntil(w, "save-0-home", s => Screenshot.Near(s.At(80, SkinsY), Face)).Dispose();

        AppProcess.Click(w, SkinsX, SkinsY); // first switch: at once
        app.Expect(w, "save-1-skins", s => s.Shows("sldrog2_front.png", 235, 455, 128, 256), "the skins grid").Dispose();
        AppProcess.Click(w, Skin2X, Skin2Y); // second switch: behind an interstitial
        CloseInterstitial(app, w, "save-2-ad");
        app.Expect(w, "save-3-page", s => !s.Shows("sldrog2_front.png", 235, 455, 128, 256) && Screenshot.Near(s.At(SaveX - 80, ButtonsY), Face), "skin 2's page, not the grid").Dispose();

        AppProcess.Click(w, SaveX, ButtonsY); // a direct save
        app.WaitForLine(l => l.EndsWith("SKIN DOWNLOAD", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        Assert.Equal(Packaged("sldrog2.png"), File.ReadAllBytes(Path.Combine(Album, "sldrog2.png")));
        using (var saved = app.ShootUntil(w, "skin-saved", s => s.CountLight(100, 740, 340, 45) > 150))
        {
            Assert.True(saved.CountLight(100, 740, 340, 45) > 150, "the confirmation shows");
            Assert.True(saved.CountLight(150, 890, 240, 40) > 100, "Show in folder shows after the save");
        }
        AppProcess.Click(w, 270, 910);
        Assert.True(Waits(() => File.Exists(opened) && File.ReadAllText(opened) == Album), "Show in folder opens the album");

        AppProcess.Click(w, BackX, BackY); // back to the grid, withdrawing skin 2's offer
        app.Expect(w, "save-4-skins", s => s.Shows("sldrog5_front.png", -235, -265, 128, 256), "the skins grid").Dispose();
        AppProcess.Click(w, Skin5X, Skin5Y); // the direct save took a turn, so this switch waits for an ad
        CloseInterstitial(app, w, "save-5-ad");
        app.Expect(w, "save-6-page", s => !s.Shows("sldrog5_front.png", -235, -265, 128, 256) && Screenshot.Near(s.At(VideoX + 80, ButtonsY), Face), "skin 5's page, not the grid").Dispose();

        AppProcess.Click(w, VideoX, ButtonsY); // a video, closed before its end
        app.WaitForLine(l => l.Contains("onRewardedVideoShown"), TimeSpan.FromSeconds(10));
        AppProcess.Click(w, CloseX, CloseY);
        app.WaitForLine(l => l.Contains("onRewardedVideoClosed. Finished - False"), TimeSpan.FromSeconds(10));
        using (var notice = app.ShootUntil(w, "save-7-closed-early", s => s.CountLight(60, 735, 420, 55) > 150))
            Assert.True(notice.CountLight(60, 735, 420, 55) > 150, "the page says nothing was saved");
        Assert.False(File.Exists(Path.Combine(Album, "sldrog5.png")));

        // The next video is requested on close; watched to the end, it saves skin 5.
        Assert.True(Waits(() => app.Lines.Count(l => l.Contains("onRewardedVideoLoaded")) >= 2), "a new video loads");
        AppProcess.Click(w, VideoX, ButtonsY);
        app.WaitForLine(l => l.Contains("onRewardedVideoFinished. Reward:"), TimeSpan.FromSeconds(15));
        Assert.True(Waits(() => File.Exists(Path.Combine(Album, "sldrog5.png"))), "the rewarded save lands");
        Assert.Equal(Packaged("sldrog5.png"), File.ReadAllBytes(Path.Combine(Album, "sldrog5.png")));
        AppProcess.Click(w, CloseX, CloseY);
        Assert.Equal(new[] { "sldrog2.png", "sldrog5.png" }, Directory.GetFiles(Album).Select(Path.GetFileName).Order().ToArray());
    }
}
