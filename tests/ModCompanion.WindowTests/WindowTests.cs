using SkiaSharp;

namespace ModCompanion.WindowTests;

[Collection("window")]
public class WindowTests
{
    private static string Scenes(string name) => Path.Combine(AppContext.BaseDirectory, "scenes", name);

    [Fact]
    public void Three_quick_real_clicks_count_three_and_show_on_screen()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"mc-clicks-{Guid.NewGuid():N}.png");
        using var app = new AppProcess("--scene-list", Scenes("clicks-list.yaml"), "--quit-after", "6", "--screenshot", shot);
        app.WaitForLine(l => l.Contains("first frame presented"), TimeSpan.FromSeconds(30));
        var window = app.WindowId();
        // The window is 540 x 960: the button sits at layout (540, 760), which is pixel (270, 580).
        AppProcess.Run("xdotool", "mousemove", "--window", window, "270", "580", "click", "--repeat", "3", "--delay", "1", "1");
        app.WaitForLine(l => l.Contains("click 3"), TimeSpan.FromSeconds(10));
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));

        Assert.Equal(3, app.Lines.Count(l => l.StartsWith("info: click ")));
        using var picture = new Screenshot(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The swatch turns green on the third press.
        Assert.True(Screenshot.Near(picture.At(270, 330), SKColor.Parse("#20C040")), $"swatch is {picture.At(270, 330)}");
        Assert.True(picture.CountUnlike(SKColor.Parse("#101018"), 45, 145, 450, 70) > 500, "the count label shows text");
        Assert.True(File.Exists(Path.Combine(app.DataDir, "modcompanion.log")));
        File.Delete(shot);
    }

    [Fact]
    public void English_Russian_and_Arabic_labels_all_render()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"mc-languages-{Guid.NewGuid():N}.png");
        using var app = new AppProcess("--scene-list", Scenes("languages-list.yaml"), "--quit-after", "1", "--screenshot", shot);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
        using var picture = new Screenshot(shot);
        var white = SKColors.White;
        // Label centres are at layout y 1460, 960 and 460: pixels 230, 480 and 730, each 100 px tall.
        foreach (var (name, top) in new[] { ("English", 180), ("Russian", 430), ("Arabic", 680) })
            Assert.True(picture.CountUnlike(white, 20, top, 500, 100) > 800, $"the {name} label shows glyphs");
        var copy = Environment.GetEnvironmentVariable("MC_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(copy)) File.Copy(shot, Path.Combine(copy, "languages.png"), true);
        File.Delete(shot);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_and_leaves_no_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("mc-shot").FullName;
        var target = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(target); // a folder where the picture should go: the rename fails
        using var app = new AppProcess("--scene-list", Scenes("clicks-list.yaml"), "--quit-after", "0.2", "--screenshot", target);
        Assert.Equal(1, app.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains(app.Lines, l => l.StartsWith("error: screenshot could not be written to " + target));
        Assert.Equal(new[] { "shot.png" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("scenes:\n  0: bad.yaml\n")]
    [InlineData("scenes:\n  0: good.yaml\n  4: bad.yaml\n")] // a scene other than the start one is checked before the start too
    public void A_broken_layout_stops_the_program_with_one_line_per_error_and_no_stack_trace(string list)
    {
        var dir = Directory.CreateTempSubdirectory("mc-broken").FullName;
        File.WriteAllText(Path.Combine(dir, "list.yaml"), list);
        File.WriteAllText(Path.Combine(dir, "good.yaml"), "objects:\n  - name: A\n");
        File.WriteAllText(Path.Combine(dir, "bad.yaml"), "objects:\n  - name: A\n    components:\n      - type: NoSuchThing\n");
        using var app = new AppProcess("--scene-list", Path.Combine(dir, "list.yaml"));
        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(30)));
        var line = Assert.Single(app.Lines, l => l.StartsWith("error: "));
        Assert.EndsWith("bad.yaml:4: A: unknown component 'NoSuchThing'", line);
        Assert.DoesNotContain(app.Lines, l => l.TrimStart().StartsWith("at "));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("", "cannot read the scene list")] // the list given is a folder
    [InlineData("scenes:\n  0: ../outside.yaml\n", "list.yaml:2: scene 0: '../outside.yaml' is not a layout file in the list's folder")]
    public void A_scene_list_that_cannot_be_used_stops_the_program_with_one_line(string list, string message)
    {
        var outer = Directory.CreateTempSubdirectory("mc-list").FullName;
        var dir = Directory.CreateDirectory(Path.Combine(outer, "scenes")).FullName;
        File.WriteAllText(Path.Combine(outer, "outside.yaml"), "objects: []\n");
        if (list.Length > 0) File.WriteAllText(Path.Combine(dir, "list.yaml"), list);
        using var app = new AppProcess("--scene-list", list.Length > 0 ? Path.Combine(dir, "list.yaml") : dir);
        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(30)));
        var line = Assert.Single(app.Lines, l => l.StartsWith("error: "));
        Assert.Contains(message, line);
        Assert.DoesNotContain(app.Lines, l => l.TrimStart().StartsWith("at "));
        Directory.Delete(outer, true);
    }
}
