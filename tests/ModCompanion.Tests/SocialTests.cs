using ModCompanion.Catalog;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Platform;
using ModCompanion.Tests.Scripted;

namespace ModCompanion.Tests;

public class SocialTests
{
    private static readonly string ListPath = Path.Combine(AppContext.BaseDirectory, "scenes", "rating-list.yaml");

    private sealed record Rig(HeadlessHost Host, ScriptedUrls Urls, ScriptedShareSheet Sheet) : IDisposable
    {
        public void Dispose() => Host.Dispose();

        /// <summary>The filled stars on show, by position, and which action button is offered.</summary>
        public string Shows(string dialog)
        {
            var stars = string.Concat(Enumerable.Range(1, 5).Select(i => Host.Find($"{dialog}/F{i}").ActiveSelf ? "*" : "."));
            var close = Host.Find(dialog + "/Close").ActiveSelf ? " close" : "";
            var market = Host.Find(dialog + "/Market").ActiveSelf ? " market" : "";
            return stars + close + market;
        }
    }

    private sealed class Policy : IPrivacyPolicy
    {
        public int Shown;

        public void ShowPolicy() => Shown++;
    }

    private static Rig Launch(IPrivacyPolicy? policy = null)
    {
        var urls = new ScriptedUrls();
        var sheet = new ScriptedShareSheet();
        var device = new ScriptedDevice { PackageId = "com.example.dragons" };
        var host = HeadlessHost.Launch(AppComponents.Register(new ComponentRegistry()), SceneList.Load(ListPath), loop =>
        {
            loop.Services.Add<IDevice>(device);
            loop.Services.Add<IUrlOpener>(urls);
            loop.Services.Add<IShareSheet>(sheet);
            if (policy is not null) loop.Services.Add(policy);
        });
        host.Step(2);
        return new Rig(host, urls, sheet);
    }

    [Theory]
    // Stars only adds filled stars; starsactive shows exactly the number chosen. Stars are pressed by position.
    [InlineData("Adding", new[] { 5, 2 }, "***** close")]
    [InlineData("Exact", new[] { 5, 2 }, "**... close")]
    [InlineData("Adding", new[] { 4 }, "****. market")]
    [InlineData("Adding", new[] { 4, 3 }, "****. close")]
    [InlineData("Exact", new[] { 4, 3 }, "***.. close")]
    [InlineData("Exact", new[] { 1, 5 }, "***** market")]
    [InlineData("Adding", new[] { 1 }, "*.... close")]
    public void The_stars_chosen_decide_the_filled_stars_and_the_action_offered(string dialog, int[] presses, string expected)
    {
        using var rig = Launch();
        rig.Host.Find(dialog).SetActive(true);
        rig.Host.Step();
        foreach (var n in presses)
        {
            // The empty star and, when it is lit, the filled star above it both choose n stars.
            rig.Host.Click(rig.Host.Find($"{dialog}/F{n}").ActiveSelf ? $"{dialog}/F{n}" : $"{dialog}/E{n}");
            rig.Host.Step();
        }
        Assert.Equal(expected, rig.Shows(dialog));
    }

    [Fact]
    public void Rat_shows_the_dialog_and_Stars_starts_with_no_filled_star_and_no_action()
    {
        using var rig = Launch();
        Assert.True(rig.Host.Find("Adding").ActiveSelf);
        Assert.Equal(".....", rig.Shows("Adding"));
    }

    [Fact]
    public void Closing_with_CloseRat_removes_the_backdrop_too_with_CloseRatImage_it_stays()
    {
        using var rig = Launch();
        rig.Host.Get<Social.CloseRatImage>("Adding").CloseRate();
        Assert.False(rig.Host.Find("Adding").ActiveSelf);
        Assert.True(rig.Host.Find("Grey").ActiveSelf);

        rig.Host.Find("Adding").SetActive(true);
        rig.Host.Click("Adding/E1");
        rig.Host.Click("Adding/Close");
        Assert.False(rig.Host.Find("Adding").ActiveSelf);
        Assert.False(rig.Host.Find("Grey").ActiveSelf);
    }

    [Fact]
    public void The_store_button_opens_the_store_link_for_the_package_and_the_dialog_stays()
    {
        using var rig = Launch();
        rig.Host.Click("Adding/E5");
        rig.Host.Click("Adding/Market");
        rig.Host.Get<Social.CloseRatImage>("Adding").Open();
        Assert.Equal(new[] { "market://details?id=com.example.dragons", "market://details?id=com.example.dragons" }, rig.Urls.Opened);
        Assert.True(rig.Host.Find("Adding").ActiveSelf);
        Assert.True(rig.Host.Find("Grey").ActiveSelf);
    }

    [Fact]
    public void Share_offers_exactly_the_store_link_as_plain_text_under_the_title_Share_and_policy_opens_the_catalog_address()
    {
        using var rig = Launch();
        rig.Host.Get<Social.CloseRat>("Adding").CloseRate(); // the dialog covers the panel's buttons
        rig.Host.Click("Panel/ShareButton");
        var (intent, title) = Assert.Single(rig.Sheet.Shared);
        Assert.Equal(new ShareIntent("market://details?id=com.example.dragons", "text/plain"), intent);
        Assert.Equal("Share", title);
        rig.Host.Click("Panel/PolicyButton");
        Assert.Equal(new[] { ModCatalog.privacyPolicyURL }, rig.Urls.Opened);
    }

    [Fact]
    public void Where_the_platform_ships_the_policy_it_shows_that_one_and_no_link_is_opened()
    {
        var policy = new Policy();
        using var rig = Launch(policy);
        rig.Host.Get<Social.CloseRat>("Adding").CloseRate();
        rig.Host.Click("Panel/PolicyButton");
        Assert.Equal(1, policy.Shown);
        Assert.Empty(rig.Urls.Opened);
    }

    [Fact]
    public void Every_entry_of_the_About_panel_does_its_part()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/About");
        Assert.Equal(new[] { "s7" }, app.ActivePanels());
        app.Host.Click("s7/Policy");
        app.Host.Click("s7/Rate");
        Assert.Equal(new[] { ModCatalog.privacyPolicyURL, "market://details?id=" + app.Device.PackageId }, app.Urls.Opened);
        app.Host.Click("s7/Share");
        Assert.Equal((new ShareIntent("market://details?id=" + app.Device.PackageId, "text/plain"), "Share"), Assert.Single(app.Shares.Shared));
        app.Host.Click("s7/Privacy");
        Assert.Equal(new[] { "request", "build", "load" }, app.Consent.Calls);
        Assert.Equal(new[] { "s7" }, app.ActivePanels());
    }

    [Fact]
    public void The_rating_dialog_over_the_install_screen_takes_stars_then_offers_the_store_or_closes_with_its_backdrop()
    {
        using var app = AppLaunch.OnMainPanel();
        var controller = app.Host.Get<Screens.AppController>("Controller");
        controller.Back(app.Panel("s4"));
        // What the install bar does when it completes.
        app.Host.Find("s4/Rating/Rat").SetActive(true);
        app.Host.Find("s4/Rating/grey").SetActive(true);
        app.Host.Step();
        var dialog = "s4/Rating/Rat/";
        string Shows() => string.Concat(Enumerable.Range(1, 5).Select(i => app.Host.Find(dialog + "F" + i).ActiveSelf ? "*" : "."))
            + (app.Host.Find(dialog + "Close").ActiveSelf ? " close" : "") + (app.Host.Find(dialog + "Market").ActiveSelf ? " market" : "");
        Assert.Equal(".....", Shows());
        app.Host.Click(dialog + "E5");
        Assert.Equal("***** market", Shows());
        app.Host.Click(dialog + "F2");
        Assert.Equal("**... close", Shows());
        app.Host.Click(dialog + "E4");
        app.Host.Click(dialog + "Market");
        Assert.Equal(new[] { "market://details?id=" + app.Device.PackageId }, app.Urls.Opened);
        Assert.True(app.Host.Find("s4/Rating/Rat").ActiveSelf);
        app.Host.Click(dialog + "Dismiss");
        Assert.False(app.Host.Find("s4/Rating/Rat").ActiveSelf);
        Assert.False(app.Host.Find("s4/Rating/grey").ActiveSelf);
        Assert.Equal(new[] { "s4" }, app.ActivePanels());
    }
}
