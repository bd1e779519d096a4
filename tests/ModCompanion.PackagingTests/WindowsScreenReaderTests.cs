namespace ModCompanion.PackagingTests;

/// <summary>
/// The Windows build's UI Automation provider under Wine: a client in the same prefix (tests/UiaProbe) reads the
/// window through uiautomationcore's own client functions, as a screen reader would, while the app runs on.
/// </summary>
[Collection("published")]
public sealed class WindowsScreenReaderTests(PublishedBuilds builds) : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("mc-uia").FullName;

    [Fact]
    public void A_UI_Automation_client_reads_the_window_its_buttons_and_the_next_screen_and_the_app_runs_on()
    {
        var probe = Path.Combine(work, "probe");
        Repo.Must("dotnet", new[] { "publish", "tests/UiaProbe", "-c", "Release", "-r", "win-x64", "--self-contained", "-o", probe, "-v", "q", "-nologo" }, null, 600);
        using var display = new PrivateDisplay();
        using var wine = new WinePrefix(Path.Combine(work, "prefix"));
        var data = Path.Combine(work, "data");
        var args = new[] { Path.Combine(builds.Windows, "ModCompanion.Desktop.exe"), "--consent-zone", "none", "--ad-fill", "0", "--language", "en",
            "--quit-after", "150", "--data-dir", WinePrefix.Windows(data) };
        using var app = new RunningApp(display.Name, "wine", args, wine.Env, Path.Combine(data, "modcompanion.log"));
        var env = new Dictionary<string, string?>(wine.Env) { ["DISPLAY"] = display.Name };
        string Read(params string[] waitFor)
        {
            var (code, output) = Repo.Run("wine", new[] { Path.Combine(probe, "UiaProbe.exe"), "ModCompanion" }.Concat(waitFor).ToArray(), env, 120);
            Assert.True(code == 0, $"the client found no \"{string.Join("\", \"", waitFor)}\" ({code}):\n{output}\nthe app:\n{string.Join("\n", app.Lines)}");
            return output;
        }

        app.WaitForLine("first frame presented", 120);
        var window = app.Window();
        // Asked for all five at once: a read between the splash and home can hold some of them only.
        string[] buttons = ["Mythic Dragons", "Dragon Scale Armor", "Skins", "Wallpapers", "About"];
        var home = Read(buttons);
        Assert.Contains("root: ModCompanion", home);
        // Control type 50000 is a button: the names and types come through Wine's client from the app's provider.
        foreach (var button in buttons)
            Assert.Contains($"child: 50000 \"{button}\"", home);
        app.WaitForLine("accessibility: a UI Automation client asked for the window", 10);

        // The screen changes by a real click; the next question reads the new one.
        app.Click(window, 270, 625);
        Assert.Contains("child: 50000 \"Violet Knight\"", Read("Violet Knight"));

        // Answering changed nothing else: the app runs to its set end and closes its window cleanly.
        Assert.False(app.HasExited, "the app runs on after the client's questions:\n" + string.Join("\n", app.Lines));
        Assert.Equal(0, app.WaitForExit(180));
        Assert.DoesNotContain(app.Lines, l => l.Contains("error: accessibility", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(work, true);
}
