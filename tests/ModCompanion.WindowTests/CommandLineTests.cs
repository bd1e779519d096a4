namespace ModCompanion.WindowTests;

[Collection("window")]
public class CommandLineTests
{
    [Theory]
    [InlineData("--quit-after abc", "error: --quit-after does not take 'abc': it takes a number of seconds from 0 to 86400 (a day)")]
    [InlineData("--quit-after -1", "error: --quit-after does not take '-1': it takes a number of seconds from 0 to 86400 (a day)")]
    [InlineData("--quit-after", "error: --quit-after needs a value: a number of seconds from 0 to 86400 (a day)")]
    [InlineData("--ad-fill 2", "error: --ad-fill does not take '2': it takes a share from 0 to 1")]
    [InlineData("--ad-latency 1.5", "error: --ad-latency does not take '1.5': it takes a whole number of milliseconds, 0 or more")]
    [InlineData("--consent-zone mars", "error: --consent-zone does not take 'mars': it takes gdpr, ccpa, none or offline")]
    [InlineData("--frame-cap 0", "error: --frame-cap does not take '0': it takes a number of frames per second from 1 to 1000")]
    [InlineData("--data-dir |", "error: --data-dir does not take '': it takes a folder")]
    [InlineData("--quit-after 1e308", "error: --quit-after does not take '1e308': it takes a number of seconds from 0 to 86400 (a day)")]
    [InlineData("--quit-after 86401", "error: --quit-after does not take '86401': it takes a number of seconds from 0 to 86400 (a day)")]
    [InlineData("--quit-after NaN", "error: --quit-after does not take 'NaN': it takes a number of seconds from 0 to 86400 (a day)")]
    [InlineData("--data-dir --quit-after 2", "error: --data-dir needs a value: a folder")]
    [InlineData("--language --consent-zone none", "error: --language needs a value: a language code such as en, ru, es, pt, ar or pt-BR")]
    [InlineData("--bogus", "error: Unrecognized command or argument '--bogus'.")]
    public void A_bad_option_is_one_line_naming_it_and_its_value_then_a_pointer_to_help_and_status_2(string args, string line)
    {
        // '|' stands for an empty argument, which InlineData's split cannot carry.
        using var app = new AppProcess(args.Split(' ').Select(a => a == "|" ? "" : a).ToArray());
        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(new[] { line, "see --help for the options" }, app.Lines);
    }

    [Fact]
    public void A_language_the_app_does_not_speak_says_which_it_shows_instead()
    {
        using var app = new AppProcess("--language", "xx", "--consent-zone", "none", "--quit-after", "0.2");
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("info: --language 'xx' is not a language the app speaks (en, ru, es, pt, ar): it shows English", app.Lines);
    }
}
