/*
 * Checks how an add-on file is handed to the desktop program registered for its type, and which
 * OpenOutcome comes back. The tests in ContentOpenerTests fill an XDG sandbox with glob rules,
 * desktop entries and default lists, then put a question to DesktopContentOpener or to the handler
 * lookup beneath it. Where a program has to run, a small script stands in for it and may leave a
 * file in the sandbox, which the test reads as proof of what was started. ShellAnswerTests needs
 * no sandbox, as it passes error numbers straight to the static ShellAnswer.
 */
using ModCompanion.Desktop.Install;
using ModCompanion.Engine.Logging;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Tests;

public sealed class ContentOpenerTests : IDisposable
{
    private readonly XdgSandbox xdg = new();
    private readonly MemoryLogSink log = new();

    public void Dispose() => xdg.Dispose();

    /// <summary>
    /// Every read builds a new opener, so a test whose calls must share one instance, such as
    /// Prepare followed by OpenContent, has to keep it in a local.
    /// </summary>
    private DesktopContentOpener Opener => new(new Log(log), () => xdg.Handlers);

    /// <summary>
    /// The default name holds spaces, an apostrophe, double quotes and $HOME, so a shell or a
    /// careless split on the way to the handler would change the argument and show up in the
    /// comparison.
    /// </summary>
    private string AddOn(string name = "my add-on's \"best\" $HOME.mcaddon")
    {
        var path = Path.Combine(xdg.Root, name);
        // The content starts with the zip signature (PK, 3, 4), which lets a file whose name
        // matches no glob still be recognised as a zip.
        File.WriteAllBytes(path, "PK\u0003\u0004 a zip"u8.ToArray());
        return path;
    }

    private static string WaitForFile(string path)
    {
        // The handler runs as its own process, so its output is polled for up to 500 rounds of 10
        // ms, about five seconds. If it never appears, ReadAllText throws and the test fails.
        for (var i = 0; i < 500 && !File.Exists(path); i++) Thread.Sleep(10);
        return File.ReadAllText(path);
    }

    [Fact]
    public async Task A_registered_handler_gets_the_path_as_one_argument_with_no_shell_between()
    {
        var got = Path.Combine(xdg.Root, "got");
        // The script records the argument count before the first argument, so a path split at its
        // spaces would give a number above 1.
        var game = xdg.Script("stand-in", $"printf '%s|%s' \"$#\" \"$1\" > '{got}'");
        xdg.Glob(xdg.SystemData, "50:application/x-mcaddon:*.mcaddon");
        xdg.Entry(xdg.DataHome, "stand-in.desktop", $"\"{game}\" %f", "MimeType=application/x-mcaddon;\n");
        // The first name in the list has no desktop entry, so the lookup has to pass over it and
        // take the second.
        xdg.Default(xdg.ConfigHome, "application/x-mcaddon", "missing.desktop;stand-in.desktop;");
        var file = AddOn();

        var result = await Opener.OpenContent(file);

        Assert.Equal(OpenOutcome.Opened, result.Outcome);
        Assert.Contains("stand-in.desktop", result.Detail);
        Assert.Equal("1|" + file, WaitForFile(got));
    }

    [Fact]
    public async Task Readying_a_hand_off_starts_nothing_and_the_hand_off_after_it_starts_the_handler_once()
    {
        var got = Path.Combine(xdg.Root, "got");
        // Appending with >> makes a second start visible as a second line, which overwriting would
        // hide.
        var game = xdg.Script("stand-in", $"echo \"$1\" >> '{got}'");
        xdg.Glob(xdg.SystemData, "50:application/x-mcaddon:*.mcaddon");
        xdg.Entry(xdg.DataHome, "stand-in.desktop", $"\"{game}\" %f", "MimeType=application/x-mcaddon;\n");
        xdg.Default(xdg.ConfigHome, "application/x-mcaddon", "stand-in.desktop;");
        var opener = Opener;
        // Only the path exists at this point. Prepare has to cope with a file that is written
        // later, and with being called twice for it.
        var file = Path.Combine(xdg.Root, "later.mcaddon");

        await opener.Prepare(file);
        await opener.Prepare(file);
        Assert.False(File.Exists(got));

        File.WriteAllBytes(file, "PK\u0003\u0004 a zip"u8.ToArray());
        Assert.Equal(OpenOutcome.Opened, (await opener.OpenContent(file)).Outcome);
        Assert.Equal(file + "\n", WaitForFile(got));
    }

    [Fact]
    public async Task No_program_for_the_type_is_reported_not_taken_for_success()
    {
        xdg.Glob(xdg.SystemData, "50:application/x-mcaddon:*.mcaddon");
        // Programs for other types, and one for this type that is hidden, do not count.
        xdg.Entry(xdg.SystemData, "viewer.desktop", "true %f", "MimeType=image/png;\n");
        xdg.Entry(xdg.SystemData, "gone.desktop", "true %f", "MimeType=application/x-mcaddon;\nHidden=true\n");
        var result = await Opener.OpenContent(AddOn());
        Assert.Equal(OpenOutcome.NoHandler, result.Outcome);
        Assert.Contains("application/x-mcaddon", result.Detail);
    }

    [Fact]
    public async Task A_handler_that_fails_at_once_is_a_failed_hand_off()
    {
        var broken = xdg.Script("broken", "exit 3");
        xdg.Glob(xdg.DataHome, "50:application/x-mcaddon:*.mcaddon");
        // No default list is written here, so the program is found through the MimeType line of
        // its entry alone.
        xdg.Entry(xdg.DataHome, "broken.desktop", broken + " %u", "MimeType=application/x-mcaddon;\n");
        var result = await Opener.OpenContent(AddOn("a.mcaddon"));
        Assert.Equal(OpenOutcome.Failed, result.Outcome);
        Assert.Contains("status 3", result.Detail);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/no/such/file.mcaddon")]
    public async Task A_missing_file_is_logged_and_nothing_is_started(string path)
    {
        Assert.Equal(OpenOutcome.Missing, (await Opener.OpenContent(path)).Outcome);
        // Assert.Single also proves that the failure is logged once and that nothing else is
        // logged beside it.
        Assert.Equal("File does not exist at path or permission denied: " + path, Assert.Single(log.Messages));
        Assert.Equal(LogLevel.Error, log.Lines.Single().Level);
    }

    [Fact]
    public void The_default_is_chosen_as_the_mime_apps_lists_say()
    {
        const string type = "application/x-mcaddon";
        xdg.Glob(xdg.SystemData, "50:application/zip:*.zip");
        xdg.Glob(xdg.SystemData, $"50:{type}:*.mcaddon");
        xdg.Entry(xdg.SystemData, "archiver.desktop", "true %f", "MimeType=application/zip;application/x-mcaddon;\n");
        // This entry names no type, so only a default list can select it. Its id joins the
        // subfolder and the file name with a dash: vendor/game.desktop becomes
        // vendor-game.desktop.
        xdg.Entry(xdg.SystemData, "vendor/game.desktop", "true %f");
        xdg.Entry(xdg.DataHome, "needs-tool.desktop", "true %f", "TryExec=/no/such/tool\n");
        // One lookup object serves the whole test while lists are added and deleted around it, so
        // DefaultFor must not hold on to an earlier answer.
        var h = xdg.Handlers;
        // The name is matched without regard to case, and by the glob alone, as no such file is
        // made.
        Assert.Equal(type, h.MimeType("/x/Pack.MCADDON"));
        // No glob covers .bin, so this answer comes from the zip signature in the content.
        Assert.Equal("application/zip", h.MimeType(AddOn("unregistered.bin")));
        Assert.Equal("archiver.desktop", h.DefaultFor(type)!.Id); // only the entry lists it
        xdg.Default(Path.Combine(xdg.SystemData, "applications"), type, "vendor-game.desktop");
        Assert.Equal("vendor-game.desktop", h.DefaultFor(type)!.Id); // a system default, found in its vendor folder
        xdg.Default(xdg.ConfigHome, type, "needs-tool.desktop;");
        Assert.Equal("vendor-game.desktop", h.DefaultFor(type)!.Id); // the user's choice cannot start here
        // Removes the list naming needs-tool.desktop, so the next default stands alone in the
        // user's file.
        File.Delete(Path.Combine(xdg.ConfigHome, "mimeapps.list"));
        xdg.Default(xdg.ConfigHome, type, "archiver.desktop");
        Assert.Equal("archiver.desktop", h.DefaultFor(type)!.Id); // the user's own default wins
    }

    /// <summary>
    /// Expected arguments are joined with a bar, and F is the file. A line with no file code gets
    /// the file appended, so "game" gives game|F. %i becomes two arguments, --icon and ico, while
    /// %d and %m each leave an empty one, hence the three bars in game|||F.
    /// </summary>
    [Theory]
    [InlineData("game %f", "game|F")]
    [InlineData("\"/opt/my game/run\" --open %U --x", "/opt/my game/run|--open|F|--x")]
    [InlineData("game --file=%f", "game|--file=F")]
    [InlineData("game", "game|F")]
    [InlineData("game %i %c %% \"a \\\"q\\\" \\\\ b\"", "game|--icon|ico|Name|%|a \"q\" \\ b|F")]
    [InlineData("game %d %m %f", "game|||F")]
    public void Exec_lines_split_by_their_quoting_and_put_the_file_in_its_place(string exec, string expected)
    {
        var entry = new DesktopEntry("x.desktop", "/x.desktop", "Name", exec, null, "ico", false, "Application", Array.Empty<string>());
        Assert.Equal(expected, string.Join('|', entry.CommandFor("F")!));
    }
}

public class ShellAnswerTests
{
    [Theory]
    [InlineData(1155, true, OpenOutcome.NoHandler)] // Windows: no association, whatever else is registered
    [InlineData(31, false, OpenOutcome.NoHandler)] // an older shell's "no association"
    [InlineData(193, false, OpenOutcome.NoHandler)] // Wine, with nothing registered for the type, runs the file itself
    [InlineData(193, true, OpenOutcome.Failed)] // with a program registered, that program is what failed
    [InlineData(2, false, OpenOutcome.Failed)] // the file vanished between the check and the open
    [InlineData(5, true, OpenOutcome.Failed)] // access denied
    [InlineData(1223, true, OpenOutcome.Failed)] // the user cancelled the program's prompt
    public void The_Windows_shells_answers_are_told_as_no_program_or_a_failed_hand_off(int error, bool registered, OpenOutcome expected)
    {
        // Whether a program is registered is passed as a function, so the mapping can be tested
        // without a Windows shell. It decides the outcome for 193, but 1155 stays NoHandler even
        // when it returns true.
        var result = DesktopContentOpener.ShellAnswer(error, "the system's words", () => registered);
        Assert.Equal(expected, result.Outcome);
        Assert.Contains($"error {error}", result.Detail);
    }
}
