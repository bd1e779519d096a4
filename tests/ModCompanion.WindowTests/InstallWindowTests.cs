using SkiaSharp;

namespace ModCompanion.WindowTests;

/// <summary>
/// The install end to end by real X input, in a freedesktop set-up of its own: a MIME type and a desktop entry
/// for .mcaddon files registered with the system's own tools, whose program is a script standing in for the
/// game (it unpacks the packs into a game folder of the test's).
/// </summary>
[Collection("window")]
public sealed class InstallWindowTests : IDisposable
{
    // The window is 540 x 960, so a layout point (x, y) is the pixel (270 + x / 2, 480 - y / 2).
    private static readonly SKColor ButtonFace = SKColor.Parse("#2D0238");
    private static readonly SKColor FolderButton = SKColor.Parse("#3C0A4A");
    private static readonly SKColor DialogCard = SKColor.Parse("#F7F2F9");

    private readonly string root = Directory.CreateTempSubdirectory("mc-install").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private string Game => Path.Combine(root, "com.mojang");

    private Dictionary<string, string> Xdg => new()
    {
        ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
        ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
        // No system folders: only what the test registers counts.
        ["XDG_DATA_DIRS"] = Path.Combine(root, "system"),
        ["XDG_CONFIG_DIRS"] = Path.Combine(root, "system-config"),
    };

    /// <summary>Registers the stand-in for the game as the program for .mcaddon files, as a package would.</summary>
    private void RegisterStandIn()
    {
        var script = Path.Combine(root, "stand-in-game");
        File.WriteAllText(script, $$"""
            #!/bin/sh
            printf '%s' "$1" > '{{root}}/handed-path'
            cp "$1" '{{root}}/handed.mcaddon'
            rm -rf '{{root}}/unpacked' && mkdir -p '{{root}}/unpacked'
            unzip -q -o "$1" -d '{{root}}/unpacked' || exit 4
            for pack in '{{root}}'/unpacked/*/; do
              if grep -q '"data"' "$pack/manifest.json"; then kind=behavior_packs; else kind=resource_packs; fi
              mkdir -p '{{Game}}'/$kind && cp -r "$pack" '{{Game}}'/$kind/
            done
            """);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(root, "x-mcaddon.xml"), """
            <?xml version="1.0" encoding="UTF-8"?>
            <mime-info xmlns="http://www.freedesktop.org/standards/shared-mime-info">
              <mime-type type="application/x-mcaddon">
                <comment>Game add-on</comment>
                <sub-class-of type="application/zip"/>
                <glob pattern="*.mcaddon"/>
              </mime-type>
            </mime-info>
            """);
        File.WriteAllText(Path.Combine(root, "stand-in-game.desktop"),
            $"[Desktop Entry]\nType=Application\nName=Stand-in game\nExec=\"{script}\" %f\nMimeType=application/x-mcaddon;\n");
        Tool("xdg-mime", "install", "--mode", "user", "--novendor", Path.Combine(root, "x-mcaddon.xml"));
        Tool("desktop-file-install", "--dir=" + Path.Combine(root, "data", "applications"), Path.Combine(root, "stand-in-game.desktop"));
        Tool("xdg-mime", "default", "stand-in-game.desktop", "application/x-mcaddon");
    }

    private void Tool(string program, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in Xdg) start.Environment[k] = v;
        using var p = System.Diagnostics.Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {error}");
    }

    /// <summary>From launch to the first add-on's hand-off screen: its card, Download, the bar, the rating dialog closed, Install.</summary>
    private static string ToHandOff(AppProcess app, string shots)
    {
        // No picture before the window is up: a screenshot taken while it is still being mapped can wait forever.
        app.WaitForLine(l => l.Contains("first frame presented"), TimeSpan.FromSeconds(30));
        var w = app.WindowId();
        app.ShootUntil(w, shots + "-home", s => Screenshot.Near(s.At(475, 355), ButtonFace), 30).Dispose();
        AppProcess.Click(w, 270, 285); // the first add-on's card
        app.ShootUntil(w, shots + "-addon", s => Screenshot.Near(s.At(270, 867), ButtonFace)).Dispose();
        AppProcess.Click(w, 270, 867); // Download; no ad is ready, so the switch is at once
        app.ShootUntil(w, shots + "-bar", s => Screenshot.Near(s.At(270, 570), ButtonFace)).Dispose();
        AppProcess.Click(w, 270, 570); // Prepare: the bar fills in five seconds
        using (var shot = app.ShootUntil(w, "install-rating", s => Screenshot.Near(s.At(270, 560), DialogCard), 12))
            Assert.True(Screenshot.Near(shot.At(270, 560), DialogCard), "the rating dialog shows once the bar has filled");
        AppProcess.Click(w, 462, 313); // its ×
        AppProcess.Click(w, 270, 570); // Install: the hand-off screen
        return w;
    }

    [Theory]
    [InlineData(true)]
    // The game's first start makes its folder (the stand-in's mkdir -p): the window notices and confirms all the same.
    [InlineData(false)]
    public void Download_and_Install_hand_the_stored_add_on_to_the_registered_program_and_the_import_is_confirmed(bool gameFolderThere)
    {
        RegisterStandIn();
        if (gameFolderThere) Directory.CreateDirectory(Game);
        using var app = new AppProcess(Xdg, "--language", "en", "--consent-zone", "none", "--ad-fill", "0", "--game-dir", Game, "--quit-after", "120");
        var w = ToHandOff(app, "install");

        app.WaitForLine(l => l.Contains("mythic_dragons.mcaddon: imported into the game"), TimeSpan.FromSeconds(20));
        Assert.Equal(!gameFolderThere, app.Lines.Any(l => l.Contains("the game made its folder")));
        var stored = Path.Combine(app.DataDir, "mythic_dragons.mcaddon");
        Assert.Equal(stored, File.ReadAllText(Path.Combine(root, "handed-path")));
        var packaged = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "assets", "mythic_dragons.mcaddon"));
        Assert.Equal(packaged, File.ReadAllBytes(Path.Combine(root, "handed.mcaddon")));
        Assert.Contains(app.Lines, l => l.Contains("Stand-in game (stand-in-game.desktop, for application/x-mcaddon)"));
        using (var shot = app.ShootUntil(w, "install-imported", s => s.CountLight(30, 430, 480, 30) > 150))
            Assert.True(shot.CountLight(30, 430, 480, 30) > 150, "the status says the import is confirmed");

        // A second install of the same packs: the game has them now, so nothing is handed over.
        File.Delete(Path.Combine(root, "handed-path"));
        AppProcess.Click(w, 270, 760); // Install again
        app.WaitForLine(l => l.Contains("mythic_dragons.mcaddon: already installed in the game"), TimeSpan.FromSeconds(10));
        Assert.False(File.Exists(Path.Combine(root, "handed-path")));
    }

    [Fact]
    public void With_no_program_for_the_type_the_window_says_so_and_offers_the_folder()
    {
        using var app = new AppProcess(Xdg, "--language", "en", "--consent-zone", "none", "--ad-fill", "0", "--game-dir", Game, "--quit-after", "120");
        var w = ToHandOff(app, "install-nohandler");
        app.WaitForLine(l => l.Contains("no program opens") && l.Contains("mythic_dragons.mcaddon"), TimeSpan.FromSeconds(20));
        using var shot = app.ShootUntil(w, "install-no-program", s => Screenshot.Near(s.At(270, 860), FolderButton));
        Assert.True(Screenshot.Near(shot.At(270, 860), FolderButton), "the Open folder button shows");
        Assert.True(File.Exists(Path.Combine(app.DataDir, "mythic_dragons.mcaddon")), "the add-on is stored all the same");
    }
}
