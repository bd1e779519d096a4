using SkiaSharp;

namespace ModCompanion.PackagingTests;

/// <summary>
/// The Windows build, run under Wine in a prefix of its own (two runs sharing one crash), clicked through by
/// real X input and compared with the Linux build doing the same; then an add-on installed through the shell's
/// open to a stand-in for the game.
/// </summary>
[Collection("published")]
public sealed class WindowsBuildTests(PublishedBuilds builds) : IDisposable
{
    // Layout points of the 540 x 960 window: a point (x, y) is the pixel (x / 2, (1920 - y) / 2).
    private const int SkinsX = 270, SkinsY = 625;
    private static readonly SKColor ButtonFace = SKColor.Parse("#2D0238");
    private readonly string work = Directory.CreateTempSubdirectory("mc-wine").FullName;
    private SKBitmap? linuxRating, windowsRating;

    [Fact]
    public void The_Windows_build_starts_under_Wine_answers_clicks_and_looks_like_the_Linux_build()
    {
        using var display = new PrivateDisplay();
        var linuxData = Directory.CreateDirectory(Path.Combine(work, "linux-data")).FullName;
        var (linuxHome, linuxSkins) = Tour(new RunningApp(display.Name, Path.Combine(builds.Linux, "ModCompanion.Desktop"), Args(linuxData)), "linux", work,
            (app, w) => linuxRating = Rating(app, w, work, "linux"));

        using var wine = new WinePrefix(Path.Combine(work, "prefix"));
        RegisterStandIn(wine);
        var exe = Path.Combine(builds.Windows, "ModCompanion.Desktop.exe");
        var windowsData = WinePrefix.Windows(Path.Combine(work, "windows-data"));
        var (windowsHome, windowsSkins) = Tour(new RunningApp(display.Name, "wine", new[] { exe }.Concat(Args(windowsData)), wine.Env), "windows", work, Install);
        // The stand-in copies what it is handed after the shell's open has returned: the copy is waited for.
        var handed = Path.Combine(wine.Folder, "drive_c", "handed.mcaddon");
        var sent = File.ReadAllBytes(Path.Combine(builds.Windows, "content", "assets", "mythic_dragons.mcaddon"));
        var since = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(handed) && File.ReadAllBytes(handed).AsSpan().SequenceEqual(sent)) && since.Elapsed.TotalSeconds < 60) Thread.Sleep(200);
        Assert.True(File.Exists(handed), "the stand-in for the game was handed the add-on within a minute");
        Assert.Equal(sent, File.ReadAllBytes(handed));
        Assert.True(File.Exists(Path.Combine(work, "windows-data", "modcompanion.log")), "the Windows build keeps its data where it was told");
        using (linuxHome)
        using (windowsHome)
            Assert.True(Pictures.Differing(linuxHome, windowsHome) < 0.03, $"home differs in {Pictures.Differing(linuxHome, windowsHome):P1} of its pixels");
        using (linuxSkins)
        using (windowsSkins)
            Assert.True(Pictures.Differing(linuxSkins, windowsSkins) < 0.03, $"the skins grid differs in {Pictures.Differing(linuxSkins, windowsSkins):P1} of its pixels");
        // The rating stars are drawn with the same shipped font on both: stars, not boxes.
        using (linuxRating)
        using (windowsRating)
        using (var linuxStars = Stars(linuxRating!))
        using (var windowsStars = Stars(windowsRating!))
            Assert.True(Pictures.Differing(linuxStars, windowsStars) < 0.02, $"the stars differ in {Pictures.Differing(linuxStars, windowsStars):P1} of their pixels");
    }

    /// <summary>The options of a test run; with no data folder, the user's own.</summary>
    internal static string[] Args(string? dataDir) =>
        new[] { "--consent-zone", "none", "--ad-fill", "0", "--language", "en", "--quit-after", "180" }
            .Concat(dataDir is null ? [] : new[] { "--data-dir", dataDir }).ToArray();

    /// <summary>
    /// A stand-in for the game as the shell's program for .mcaddon files in the prefix: it keeps a copy of
    /// what it is handed where the test can read it.
    /// </summary>
    private static void RegisterStandIn(WinePrefix wine)
    {
        wine.Must("reg", "add", @"HKCR\.mcaddon", "/ve", "/d", "StandInGame.Addon", "/f");
        wine.Must("reg", "add", @"HKCR\StandInGame.Addon\shell\open\command", "/ve", "/d",
            @"C:\windows\system32\cmd.exe /c copy /y ""%1"" C:\handed.mcaddon", "/f");
    }

    /// <summary>The first add-on from its card through Download, the bar and the rating dialog to Install: the hand-off.</summary>
    private void Install(RunningApp app, string w)
    {
        windowsRating = Rating(app, w, work, "windows");
        HandOff(app, w, "the shell's open");
    }

    /// <summary>The first add-on from its card through Download and the bar to the rating dialog: its picture.</summary>
    internal static SKBitmap Rating(RunningApp app, string w, string work, string name)
    {
        var dialog = SKColor.Parse("#F7F2F9");
        app.Click(w, 270, 285); // the first add-on's card
        app.ShootUntil(w, Path.Combine(work, name + "-addon.png"), s => Pictures.Near(s.GetPixel(270, 867), ButtonFace)).Dispose();
        app.Click(w, 270, 867); // Download; no ad is filled, so the switch is at once
        app.ShootUntil(w, Path.Combine(work, name + "-bar.png"), s => Pictures.Near(s.GetPixel(270, 570), ButtonFace)).Dispose();
        app.Click(w, 270, 570); // the bar fills in five seconds
        var shot = app.ShootUntil(w, Path.Combine(work, name + "-rating.png"), s => Pictures.Near(s.GetPixel(270, 560), dialog), 30);
        Assert.True(Pictures.Near(shot.GetPixel(270, 560), dialog), $"{name}: the rating dialog shows once the bar has filled");
        return shot;
    }

    /// <summary>From the rating dialog: closes it, presses Install and waits for this line of what became of the hand-off.</summary>
    internal static void HandOff(RunningApp app, string w, string expected)
    {
        app.Click(w, 462, 313); // the dialog's close button
        app.Click(w, 270, 570); // Install
        app.WaitForLine(expected, 60);
    }

    /// <summary>The row of the five stars in a picture of the rating dialog.</summary>
    private static SKBitmap Stars(SKBitmap rating)
    {
        var row = new SKBitmap(440, 70);
        rating.ExtractSubset(row, new SKRectI(50, 425, 490, 495));
        return row;
    }

    /// <summary>Home, Skins, back (then whatever else the run does): the pictures of home and of the skins grid.</summary>
    internal static (SKBitmap Home, SKBitmap Skins) Tour(RunningApp started, string name, string work, Action<RunningApp, string>? then = null)
    {
        using var app = started;
        app.WaitForLine("first frame presented", 120);
        app.WaitForLine("onBannerFailedToLoad", 60); // the splash is over
        var w = app.Window();
        var home = app.ShootUntil(w, Path.Combine(work, name + "-home.png"), s => Pictures.Near(s.GetPixel(475, 355), ButtonFace));
        Assert.True(Pictures.Near(home.GetPixel(475, 355), ButtonFace), $"{name}: the first add-on card is on home");
        app.Click(w, SkinsX, SkinsY);
        var skins = app.ShootUntil(w, Path.Combine(work, name + "-skins.png"), s => !Pictures.Near(s.GetPixel(152, 270), ButtonFace, 40));
        Assert.False(Pictures.Near(skins.GetPixel(152, 270), ButtonFace, 40), $"{name}: the skins grid shows its first skin");
        app.Key(w, "Escape");
        using (var back = app.ShootUntil(w, Path.Combine(work, name + "-back.png"), s => Pictures.Differing(s, home) < 0.01))
            Assert.True(Pictures.Differing(back, home) < 0.01, $"{name}: the back key returns home");
        then?.Invoke(app, w);
        Assert.False(app.HasExited, $"{name}: the app is still running:\n" + string.Join("\n", app.Lines));
        return (home, skins);
    }

    public void Dispose()
    {
        var keep = Environment.GetEnvironmentVariable("MC_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep))
            foreach (var png in Directory.GetFiles(work, "*.png")) File.Copy(png, Path.Combine(keep, "wine-" + Path.GetFileName(png)), true);
        Directory.Delete(work, true);
    }
}
