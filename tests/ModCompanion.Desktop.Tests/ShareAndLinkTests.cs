/*
 * Exercises how links, shared text and folders leave the program: the share chooser, the URL
 * opener with its fall-back from a market: link to a store web page, and the notice shown when
 * nothing opens a target. The window tests run a headless host over a blank scene, press overlay
 * buttons by object path, and read the outcome from labels, the recording fakes and the log. The
 * URL opener gets its handler lookup and its launch step as delegates, so the tests decide which
 * program exists and whether it accepts an address. It may finish after OpenURL returns, so tests
 * that call it poll within a limit before they assert.
 */
using ModCompanion.Catalog;
using ModCompanion.Desktop.Install;
using ModCompanion.Desktop.Opening;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Platform;
using ModCompanion.Desktop.Sharing;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Platform;
using ZXing;
using ZXing.Common;

namespace ModCompanion.Desktop.Tests;

public class ShareAndLinkTests
{
    private const string Link = "market://details?id=com.modcompanion.addons";
    /// <summary>
    /// Link as the openers below rewrite it: the id value, com.modcompanion.addons, put after the
    /// web prefix they are constructed with. Changing that prefix in one place means changing it
    /// here and in the theory rows too.
    /// </summary>
    private const string Page = "https://store.example/apps?id=com.modcompanion.addons";
    /// <summary>
    /// Ends in a slash so that child names can be appended directly, and so that the focus check
    /// matches only objects inside the card.
    /// </summary>
    private const string Chooser = "(modals)/ShareChooser/Card/";

    /// <summary>
    /// Keeps the last accepted text. With Refuses set, SetText returns false and leaves Text alone,
    /// which drives the chooser's failure label.
    /// </summary>
    private sealed class Clipboard : IClipboard
    {
        public string Text = "";
        public bool Refuses;

        public bool SetText(string text)
        {
            if (Refuses) return false;
            Text = text;
            return true;
        }

        public string GetText() => Text;
    }

    /// <summary>
    /// Records addresses in call order instead of opening them, so a test can prove how many were
    /// sent as well as which.
    /// </summary>
    private sealed class Urls : IUrlOpener
    {
        public readonly List<string> Opened = new();

        public void OpenURL(string url) => Opened.Add(url);
    }

    /// <summary>
    /// The caller must dispose the returned host. The chooser opens its mail link through the
    /// recording Urls; from the real opener it takes only ForOthers, which turns a store link into
    /// the text to share.
    /// </summary>
    private static (HeadlessHost Host, Clipboard Clipboard, Urls Urls, ShareChooser Chooser) Launch(DisplayLanguage language = DisplayLanguage.English)
    {
        var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"));
        var clipboard = new Clipboard();
        var urls = new Urls();
        var opener = new DesktopUrlOpener(host.Loop.Log, "https://store.example/apps?id=", _ => false, _ => Task.FromResult(true));
        return (host, clipboard, urls, new ShareChooser(host.Loop, new OverlayLayer(host.Loop), () => ShippedTexts.For(language), clipboard, urls, host.Loop.Log,
            opener.ForOthers));
    }

    [Fact]
    public void The_chooser_titled_Share_copies_the_link_mails_it_as_the_body_and_shows_it_as_a_QR_code()
    {
        var (host, clipboard, urls, chooser) = Launch();
        using var _ = host;
        chooser.Share(new ShareIntent(Link, "text/plain"), "Share");
        host.Step();
        Assert.Equal("Share", host.Find(Chooser + "Title").Label!.Text);
        // The block holds only while the chooser is open; the same flag is checked again after
        // Close.
        Assert.True(host.Loop.Input.BlockBackKey);

        // The store link goes out as the store's web page, which opens anywhere, not only on an Android phone.
        host.Click(Chooser + "Copy");
        Assert.Equal(Page, clipboard.Text);
        Assert.Equal("Link copied", host.Find(Chooser + "Copy/Label").Label!.Text);

        host.Click(Chooser + "Email");
        // Assert.Single also returns the element, so this line proves that one press of Email
        // opened exactly one address.
        var mail = new Uri(Assert.Single(urls.Opened));
        Assert.Equal("mailto", mail.Scheme);
        // The page must be escaped whole: its own "?id=" becomes "%3Fid%3D", so it cannot be read
        // as part of the mail link's query.
        Assert.Equal("body=" + Uri.EscapeDataString(Page), mail.Query.TrimStart('?'));
        Assert.Equal(Page, Uri.UnescapeDataString(mail.Query["?body=".Length..]));

        Assert.Equal(Page, DecodeQr(host.Find(Chooser + "Qr")));

        host.Click(Chooser + "Close");
        Assert.Null(host.Scene.Find("(modals)/ShareChooser"));
        Assert.False(host.Loop.Input.BlockBackKey);

        // By keyboard: focus stays in the chooser, and Escape closes it without going back as well.
        chooser.Share(new ShareIntent(Link, "text/plain"), "Share");
        host.Step();
        host.Loop.Input.Key(Engine.Input.NavigationKey.Next);
        host.Step();
        // Next moves the focus, and the focused object's path must still lie under the card, not
        // in the scene behind the modal.
        Assert.StartsWith(Chooser, host.Loop.Input.Focus.Focused!.Object.Path);
        host.Loop.Input.Key(Engine.Input.NavigationKey.Escape);
        host.Step();
        Assert.Null(host.Scene.Find("(modals)/ShareChooser"));
        // Closing on Escape has to use the key up; otherwise the same press would also reach the
        // screen beneath as a back key.
        Assert.False(host.Loop.Input.BackKeyDown);
    }

    [Fact]
    public void A_refused_copy_says_so_and_only_plain_text_is_offered()
    {
        var (host, clipboard, _, chooser) = Launch(DisplayLanguage.Russian);
        using var _ = host;
        clipboard.Refuses = true;
        chooser.Share(new ShareIntent(Link, "text/plain"), "Share");
        host.Step();
        Assert.Equal("Поделиться", host.Find(Chooser + "Title").Label!.Text); // the app's title, in the user's language
        host.Click(Chooser + "Copy");
        Assert.Equal("Не удалось скопировать", host.Find(Chooser + "Copy/Label").Label!.Text);
        host.Click(Chooser + "Close");

        // The same chooser is used again after closing. An unsupported type must add no modal at
        // all, and the log line is the only sign of the refusal.
        chooser.Share(new ShareIntent("<b>x</b>", "text/html"), "Share");
        host.Step();
        Assert.Null(host.Scene.Find("(modals)/ShareChooser"));
        Assert.Contains(host.LogLines, l => l.Contains("only plain text"));
    }

    /// <summary>Paints the chooser's QR boxes one pixel per layout unit and reads them with a barcode reader.</summary>
    private static string? DecodeQr(SceneObject qr)
    {
        var frame = qr.WorldRect;
        var (w, h) = ((int)frame.Width, (int)frame.Height);
        // Starts all white, so the margin and the gaps between boxes read as light; the children
        // are the dark parts. Rows are stored one after another, so pixel (x, y) is at y * w + x.
        var gray = Enumerable.Repeat((byte)255, w * h).ToArray();
        foreach (var box in qr.Children)
        {
            // Edges are rounded and the end is exclusive, so touching boxes neither overlap nor
            // leave a gap. With the frame's top at 300, a box from 280 to 290 fills rows 10 to 19.
            // Boxes must lie inside the frame, or the index would leave their row.
            var r = box.WorldRect;
            // Layout y grows upward, picture rows downward.
            for (var y = (int)MathF.Round(frame.Top - r.Top); y < (int)MathF.Round(frame.Top - r.Y); y++)
                for (var x = (int)MathF.Round(r.X - frame.X); x < (int)MathF.Round(r.Right - frame.X); x++)
                    gray[y * w + x] = 0;
        }
        var source = new RGBLuminanceSource(gray, w, h, RGBLuminanceSource.BitmapFormat.Gray8);
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE] } };
        // Decode returns null when it finds no code, so an unreadable picture fails the caller's
        // comparison instead of throwing here.
        return reader.Decode(source)?.Text;
    }

    /// <summary>
    /// The last array is ordered. In the third row a program is registered but does not take the
    /// market: link, so the web page is tried second; in the second row none is registered, so the
    /// page is tried alone. An empty last array means nothing was launched, even where the address
    /// is listed as one a program would take, as with file:.
    /// </summary>
    public static TheoryData<string, bool, string[], string[]> Links => new()
    {
        // url, a program registered for market:, the addresses that a program takes, the addresses handed over in order
        { Link, true, [Link], [Link] },
        { Link, false, [Link, "https://store.example/apps?id=com.modcompanion.addons"], ["https://store.example/apps?id=com.modcompanion.addons"] },
        { Link, true, ["https://store.example/apps?id=com.modcompanion.addons"], [Link, "https://store.example/apps?id=com.modcompanion.addons"] },
        { "https://violetforge.example/privacy-policy", false, ["https://violetforge.example/privacy-policy"], ["https://violetforge.example/privacy-policy"] },
        { "mailto:?body=x", false, ["mailto:?body=x"], ["mailto:?body=x"] },
        { "market://details", true, [], [] },
        { "file:///etc/passwd", true, ["file:///etc/passwd"], [] },
        { "javascript:alert(1)", true, ["javascript:alert(1)"], [] },
        { "not a link", true, [], [] },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Store_links_open_in_a_registered_program_else_on_the_store_web_page_and_other_schemes_are_refused(
        string url, bool marketHandler, string[] taken, string[] handed)
    {
        var sink = new MemoryLogSink();
        var tried = new List<string>();
        // The launch delegate can run on another thread than the test, so the list is locked both
        // here and where it is compared.
        var opener = new DesktopUrlOpener(new Log(sink), "https://store.example/apps?id=", scheme => scheme == "market" && marketHandler, u =>
        {
            lock (tried) tried.Add(u);
            return Task.FromResult(taken.Contains(u));
        });
        opener.OpenURL(url);
        // A message starting with "link " marks the end of the attempt, so the tried addresses are
        // read only after it. The wait gives up after 500 sleeps of 5 ms, about 2.5 seconds, and
        // the next assertion then fails.
        for (var i = 0; i < 500 && !sink.Messages.Any(m => m.StartsWith("link ")); i++) Thread.Sleep(5);
        Assert.Single(sink.Messages, m => m.StartsWith("link "));
        lock (tried) Assert.Equal(handed, tried);
        // Success is expected exactly when the last address handed over is one that a program
        // takes. The length test comes first because handed[^1] would throw on the empty arrays of
        // refused links.
        Assert.Equal(handed.Length > 0 && taken.Contains(handed[^1]), sink.Messages.Any(m => m.StartsWith("link opened")));
    }

    [Theory]
    [InlineData(Link, Page)]
    [InlineData("market://details?id=a%20b", "https://store.example/apps?id=a%20b")]
    [InlineData("market://details", "market://details")]
    [InlineData("market://search?q=skins", "market://search?q=skins")]
    [InlineData("https://violetforge.example/x", "https://violetforge.example/x")]
    [InlineData("Look at this app", "Look at this app")]
    public void What_is_shared_is_a_store_link_s_web_page_and_any_other_text_as_it_is(string text, string shared) =>
        Assert.Equal(shared, new DesktopUrlOpener(new Log(new MemoryLogSink()), "https://store.example/apps?id=", _ => false, _ => Task.FromResult(true)).ForOthers(text));

    /// <summary>
    /// For mail, Copy gives the text that was to be sent, not the mailto: address wrapped around
    /// it.
    /// </summary>
    public static TheoryData<string, NotOpened, string> Unopened => new()
    {
        // what was pressed, the case told, what Copy puts on the clipboard
        { "https://violetforge.example/privacy-policy", NotOpened.Link, "https://violetforge.example/privacy-policy" },
        // No market: program and no browser for its web page: the web page is the one to paste.
        { Link, NotOpened.Link, "https://store.example/apps?id=com.modcompanion.addons" },
        { ShareChooser.MailTo(Link), NotOpened.Mail, Link },
    };

    [Theory]
    [MemberData(nameof(Unopened))]
    public void A_link_no_program_opens_is_told_in_the_window_with_the_link_to_copy_and_no_success_logged(string url, NotOpened told, string copied)
    {
        foreach (var language in Enum.GetValues<DisplayLanguage>())
        {
            using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"));
            var clipboard = new Clipboard();
            var notice = new NotOpenedNotice(host.Loop, new OverlayLayer(host.Loop), () => ShippedTexts.For(language), clipboard, host.Loop.Log);
            // No handler is registered and each launch reports false, so every route fails and the
            // opener has to call notice.Tell.
            var opener = new DesktopUrlOpener(host.Loop.Log, "https://store.example/apps?id=", _ => false, _ => Task.FromResult(false), notice.Tell);
            opener.OpenURL(url);
            var card = "(modals)/" + NotOpenedNotice.Name + "/Card/";
            // Stepping is part of the wait: the notice appears through the host's loop, which
            // moves only when stepped. If it never comes, the lookups after the loop fail.
            for (var i = 0; i < 500 && host.Scene.Find(card + "Text") is null; i++)
            {
                host.Step();
                Thread.Sleep(2);
            }
            var texts = ShippedTexts.For(language);
            Assert.Equal(NotOpenedNotice.Sentence(texts, told), host.Find(card + "Text").Label!.Text);
            // The card shows the shortened link, while the clipboard check below expects the whole
            // one.
            Assert.Equal(NotOpenedNotice.ShortLink(copied), host.Find(card + "Target").Label!.Text);
            Assert.True(host.Loop.Input.BlockBackKey);
            host.Click(card + "Copy");
            Assert.Equal((copied, texts["notopened.copied"]), (clipboard.Text, host.Find(card + "Copy/Label").Label!.Text));
            host.Click(card + "Close");
            Assert.Null(host.Scene.Find("(modals)/" + NotOpenedNotice.Name));
            Assert.False(host.Loop.Input.BlockBackKey);
            Assert.DoesNotContain(host.LogLines, l => l.Contains("link opened"));
            Assert.Contains(host.LogLines, l => l.Contains("link not opened"));
        }
    }

    [Fact]
    public async Task A_folder_no_file_manager_shows_or_that_is_gone_is_told_with_its_path_shown_short_and_copied_whole()
    {
        using var xdg = new XdgSandbox();
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"));
        var clipboard = new Clipboard();
        var home = Path.Combine(xdg.Root, "home");
        // The home folder is passed in so that the path can be shown from "~" whatever account
        // runs the test.
        var notice = new NotOpenedNotice(host.Loop, new OverlayLayer(host.Loop), () => ShippedTexts.For(DisplayLanguage.Portuguese), clipboard, host.Loop.Log, home);
        var opener = new DesktopContentOpener(host.Loop.Log, () => xdg.Handlers, notice.Tell);
        var folder = Directory.CreateDirectory(Path.Combine(home, "Pictures", "a long album name", "Skins Minecraft")).FullName;
        var card = "(modals)/" + NotOpenedNotice.Name + "/Card/";

        // Under the share chooser's back-key block, the notice gives it back as it found it.
        host.Loop.Input.BlockBackKey = true;
        // This opener is awaited, so its outcome is known at once and a single Step is enough to
        // show the notice.
        Assert.Equal(OpenOutcome.NoHandler, (await opener.OpenFolder(folder)).Outcome);
        host.Step();
        Assert.Equal("Nenhum gerenciador de arquivos abriu a pasta: copie o caminho e abra-a você mesmo.", host.Find(card + "Text").Label!.Text);
        // The left-to-right marks at both ends keep the path's parts in order inside right-to-left
        // text. They belong to the label only; the copied path has none.
        Assert.Equal("\u200E~/Pictures/a long album name/Skins Minecraft\u200E", host.Find(card + "Target").Label!.Text);
        host.Click(card + "Copy");
        Assert.Equal(folder, clipboard.Text);
        host.Click(card + "Close");
        Assert.True(host.Loop.Input.BlockBackKey);

        // Removes just the innermost, empty folder, so the same path now gives Missing instead of
        // NoHandler, with its own sentence.
        Directory.Delete(folder);
        Assert.Equal(OpenOutcome.Missing, (await opener.OpenFolder(folder)).Outcome);
        host.Step();
        Assert.Equal("Esta pasta não existe mais: copie o caminho para ver para onde foi.", host.Find(card + "Text").Label!.Text);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("folder shown"));
    }

    /// <summary>
    /// The home folder becomes "~", a trailing slash is dropped, and a path that is still too long
    /// keeps its last two names after an ellipsis. Without a home folder the path stands as it is.
    /// </summary>
    [Theory]
    [InlineData("/home/ana/.local/share/com.modcompanion.addons", "/home/ana", "~/.local/share/com.modcompanion.addons")]
    [InlineData("/home/ana/Pictures/Skins Minecraft/", "/home/ana", "~/Pictures/Skins Minecraft")]
    [InlineData("/srv/a/very/deep/tree/of/folders/that/goes/on/Skins Minecraft", "/home/ana", "…/on/Skins Minecraft")]
    [InlineData("/data", null, "/data")]
    public void A_path_is_shown_short(string path, string? home, string shown) => Assert.Equal($"\u200E{shown}\u200E", NotOpenedNotice.Short(path, home));

    [Theory]
    [InlineData("https://violetforge.example/privacy-policy", "violetforge.example/privacy-policy")]
    [InlineData("https://play.google.com/store/apps/details?id=com.modcompanion.addons", "play.google.com/…etails?id=com.modcompanion.addons")]
    [InlineData("market://details?id=com.modcompanion.addons", "market://details?id=com.modcompanion.addons")]
    public void A_link_is_shown_short(string link, string shown) => Assert.Equal(shown, NotOpenedNotice.ShortLink(link));
}
