using ModCompanion.Catalog;
using ModCompanion.Desktop.Consent;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Privacy;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Tests;

[Collection("services")]
public class PolicyTests
{
    private const string Viewer = "(modals)/" + PolicyViewer.Name + "/Card/";
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "policy");
    private static readonly PolicyPlaces Places = new("~/.local/share/com.modcompanion.addons", "~/Pictures/Skins Minecraft", 12);

    private sealed class Urls : IUrlOpener
    {
        public readonly List<string> Opened = new();

        public void OpenURL(string url) => Opened.Add(url);
    }

    private static PolicyViewer ViewerOn(HeadlessHost host, DisplayLanguage language, string web = "", Urls? urls = null, OverlayLayer? overlays = null) =>
        new(host.Loop, overlays ?? new OverlayLayer(host.Loop), () => ShippedTexts.For(language), Folder, Places, web, urls, host.Loop.Log);

    private static void WaitShown(HeadlessHost host)
    {
        for (var i = 0; i < 500 && host.Scene.Find(Viewer + "Body") is null; i++)
        {
            host.Step();
            Thread.Sleep(2);
        }
    }

    public static TheoryData<DisplayLanguage> Languages => new(Enum.GetValues<DisplayLanguage>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_policy_ships_in_each_language_and_says_what_is_kept_where_and_that_nothing_is_sent(DisplayLanguage language)
    {
        var raw = File.ReadAllText(PolicyViewer.FileFor(Folder, language));
        // The same places in every language, each filled in; the files the app writes, by their names.
        foreach (var part in new[] { "{data}", "{album}", "{months}", "consent/decision.json", "modcompanion.log" })
            Assert.Contains(part, raw);
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"));
        var viewer = ViewerOn(host, language);
        var (title, body) = viewer.Read(language)!.Value;
        Assert.Equal(File.ReadAllText(PolicyViewer.FileFor(Folder, DisplayLanguage.English)).Split('\n')[0] == title, language == DisplayLanguage.English);
        Assert.DoesNotContain("{", body);
        Assert.Contains(Places.DataFolder, body);
        Assert.Contains(Places.Album, body);
        Assert.Equal(5, body.Split('\n').Count(l => l.StartsWith('•')) + 1); // four things kept, and the line saying so
    }

    [Fact]
    public void About_shows_the_policy_over_the_window_the_build_address_beside_it_and_Close_gives_the_back_key_back()
    {
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"));
        var urls = new Urls();
        var viewer = ViewerOn(host, DisplayLanguage.Russian, "https://violetforge.example/privacy", urls);
        viewer.ShowPolicy();
        WaitShown(host);
        Assert.Equal("Политика конфиденциальности", host.Find(Viewer + "Title").Label!.Text);
        Assert.Contains("ничего не отправляет по сети", host.Find(Viewer + "Body").Label!.Text);
        Assert.Contains("violetforge.example/privacy", host.Find(Viewer + "Web").Label!.Text);
        Assert.True(host.Loop.Input.BlockBackKey);
        host.Click(Viewer + "OpenWeb");
        Assert.Equal(["https://violetforge.example/privacy"], urls.Opened);
        host.Click(Viewer + "Close");
        Assert.Null(host.Scene.Find("(modals)/" + PolicyViewer.Name));
        Assert.False(host.Loop.Input.BlockBackKey);

        // No address set, or one that is no web page: nothing beside it.
        foreach (var web in new[] { "", "file:///etc/passwd" })
        {
            var plain = ViewerOn(host, DisplayLanguage.English, web);
            plain.ShowPolicy();
            WaitShown(host);
            Assert.Null(host.Scene.Find(Viewer + "Web"));
            Assert.Null(host.Scene.Find(Viewer + "OpenWeb"));
            plain.Close();
        }
        Assert.Contains(host.LogLines, l => l.Contains("'file:///etc/passwd' is no web address"));
    }

    [Fact]
    public void A_policy_file_that_cannot_be_read_says_so_in_the_window()
    {
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"));
        var viewer = new PolicyViewer(host.Loop, new OverlayLayer(host.Loop), () => ShippedTexts.For(DisplayLanguage.Spanish), Path.Combine(Folder, "missing"), Places, "", null, host.Loop.Log);
        viewer.ShowPolicy();
        WaitShown(host);
        Assert.Equal("No se pudo leer la política incluida en la app: vuelve a instalarla.", host.Find(Viewer + "Body").Label!.Text);
        Assert.Contains(host.LogLines, l => l.Contains("the privacy policy cannot be read"));
    }

    [Theory]
    [InlineData(ConsentZone.GDPR, "First")]
    [InlineData(ConsentZone.CCPA, "Notice")]
    public void The_consent_form_links_to_the_policy_which_opens_over_it_and_closes_back_to_it(ConsentZone zone, string page)
    {
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"));
        var dir = Directory.CreateTempSubdirectory("policy-consent").FullName;
        try
        {
            var overlays = new OverlayLayer(host.Loop);
            var manager = new LocalConsentManager(new ConsentStore(dir, host.Loop.Log), zone, false, host.Loop, overlays, () => ShippedTexts.For(DisplayLanguage.English),
                host.Loop.Log, TimeProvider.System, latency: TimeSpan.FromMilliseconds(5));
            manager.Policy = ViewerOn(host, DisplayLanguage.English, overlays: overlays);
            var events = new Events();
            var form = manager.CreateFormBuilder().WithListener(events).Build()!;
            form.Load();
            events.WaitFor(host, nameof(events.onConsentFormLoaded));
            form.ShowAsDialog();
            events.WaitFor(host, nameof(events.onConsentFormOpened));
            host.Click($"(modals)/ConsentForm/Card/{page}/Policy");
            WaitShown(host);
            Assert.Equal("Privacy policy", host.Find(Viewer + "Title").Label!.Text);
            // Escape closes the topmost dialog only: the policy, not the form under it.
            host.Loop.Input.Key(Engine.Input.NavigationKey.Escape);
            host.Loop.Input.Key(Engine.Input.NavigationKey.Escape, down: false);
            host.Step();
            Assert.Null(host.Scene.Find("(modals)/" + PolicyViewer.Name));
            Assert.NotNull(host.Scene.Find($"(modals)/ConsentForm/Card/{page}"));
            Assert.True(host.Loop.Input.BlockBackKey); // the form still has to be answered
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
