using Microsoft.Extensions.Time.Testing;
using ModCompanion.Catalog;
using ModCompanion.Desktop.Consent;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Tests;

public class ConsentServiceTests : IDisposable
{
    private const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef";
    private const string Card = "(modals)/ConsentForm/Card/";
    private readonly string dir = Directory.CreateTempSubdirectory("consent").FullName;
    private readonly FakeTimeProvider time = new(new DateTimeOffset(2026, 3, 14, 15, 9, 26, TimeSpan.Zero));

    private static HeadlessHost Host() => HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"));

    private LocalConsentManager Manager(HeadlessHost host, ConsentZone zone, bool offline = false, DisplayLanguage language = DisplayLanguage.English,
        string? folder = null) =>
        new(new ConsentStore(folder ?? dir, host.Loop.Log, time), zone, offline, host.Loop, new OverlayLayer(host.Loop), () => ShippedTexts.For(language), host.Loop.Log, time,
            latency: TimeSpan.FromMilliseconds(5));

    /// <summary>A launch that asks for the consent information: whether it asks, and the record it starts from.</summary>
    private (ShouldShow Asks, IConsent Record) Launch(ConsentZone zone, string? folder = null)
    {
        using var host = Host();
        var manager = Manager(host, zone, folder: folder);
        var events = new Events();
        manager.RequestConsentInfoUpdate(Key, events);
        events.WaitFor(host, nameof(events.onConsentInfoUpdated));
        return (manager.ShouldShowConsentDialog(), events.LastConsent!);
    }

    /// <summary>Asks for the consent information, then loads and shows the form as the controller does.</summary>
    private static void OpenForm(HeadlessHost host, LocalConsentManager manager, Events events)
    {
        manager.RequestConsentInfoUpdate(Key, events);
        events.WaitFor(host, nameof(events.onConsentInfoUpdated));
        var form = manager.CreateFormBuilder().WithListener(events).Build()!;
        form.Load();
        events.WaitFor(host, nameof(events.onConsentFormLoaded));
        form.ShowAsDialog();
        events.WaitFor(host, nameof(events.onConsentFormOpened));
    }

    private static IConsent Decide(HeadlessHost host, Events events, params string[] clicks)
    {
        var before = events.Names.Count(n => n == nameof(events.onConsentFormClosed));
        foreach (var c in clicks) host.Click(Card + c);
        events.WaitFor(host, nameof(events.onConsentFormClosed), before + 1);
        return events.LastConsent!;
    }

    public static TheoryData<string[], ConsentStatus, int[], bool, int> Choices => new()
    {
        { ["First/Accept"], ConsentStatus.PERSONALIZED, [1, 2, 3, 4, 7], true, 1 },
        { ["First/Reject"], ConsentStatus.NON_PERSONALIZED, [], false, 1 },
        { ["First/Manage", "Options/Purpose1/Switch", "Options/Purpose7/Switch", "Options/Partner/Switch", "Options/Save"],
            ConsentStatus.PARTLY_PERSONALIZED, [1, 7], true, 2 },
        // A switch turned on and off again is off.
        { ["First/Manage", "Options/Purpose3/Switch", "Options/Purpose3/Switch", "Options/Purpose2/Switch", "Options/Save"],
            ConsentStatus.PARTLY_PERSONALIZED, [2], false, 2 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_form_records_exactly_what_was_chosen_stores_it_and_the_next_launch_does_not_ask(
        string[] clicks, ConsentStatus status, int[] purposes, bool vendor, int screen)
    {
        using (var host = Host())
        {
            var manager = Manager(host, ConsentZone.GDPR);
            var events = new Events();
            var backKey = BackKeyWatcher.On(host.Scene);
            Assert.Equal(ShouldShow.UNKNOWN, manager.ShouldShowConsentDialog());
            OpenForm(host, manager, events);
            Assert.Equal(ShouldShow.TRUE, manager.ShouldShowConsentDialog());
            Assert.Equal(ConsentStatus.UNKNOWN, events.LastConsent!.Status);
            host.PressBack(); // the form must be answered: the back key reaches nothing behind it
            Assert.Equal(0, backKey.Seen);
            manager.SetCustomVendor(new ConsentVendorBuilder("v", "com.v", "https://v.example").Build());

            var record = Decide(host, events, clicks);
            Assert.Equal((status, ConsentZone.GDPR), (record.Status, record.Zone));
            Assert.Equal(vendor ? HasConsent.TRUE : HasConsent.FALSE, record.HasConsentForVendor("com.v"));
            Assert.Equal(HasConsent.UNKNOWN, record.HasConsentForVendor("com.unregistered"));
            var tc = TcString.Decode(record.IabConsentString);
            Assert.Equal(new DateTimeOffset(2026, 3, 14, 0, 0, 0, TimeSpan.Zero), tc.Created); // the day, not the moment
            Assert.Equal(tc.Created, tc.LastUpdated);
            Assert.Equal(purposes, tc.PurposesConsent.Order());
            Assert.Empty(tc.PurposesLegitimateInterest);
            Assert.Equal(vendor ? [LocalConsentManager.HouseAdsVendorId] : Array.Empty<int>(), tc.VendorConsents);
            Assert.Empty(tc.VendorLegitimateInterests);
            var settings = new ConsentSettings();
            Assert.Equal((settings.CmpId, settings.CmpVersion, settings.VendorListVersion, settings.PublisherCountry, screen, "EN"),
                (tc.CmpId, tc.CmpVersion, tc.VendorListVersion, tc.PublisherCountryCode, tc.ConsentScreen, tc.ConsentLanguage));
            Assert.Null(host.Scene.Find("(modals)/ConsentForm"));
            host.PressBack();
            Assert.Equal(1, backKey.Seen);
        }
        using (var host = Host())
        {
            var manager = Manager(host, ConsentZone.GDPR);
            var events = new Events();
            manager.RequestConsentInfoUpdate(Key, events);
            events.WaitFor(host, nameof(events.onConsentInfoUpdated));
            Assert.Equal(ShouldShow.FALSE, manager.ShouldShowConsentDialog());
            Assert.Equal(status, events.LastConsent!.Status);
            Assert.Equal(purposes, manager.Decision!.Purposes);
        }
    }

    [Fact]
    public void The_first_layer_names_the_purposes_and_the_partners_and_its_three_buttons_look_alike_with_enough_contrast()
    {
        using var host = Host();
        OpenForm(host, Manager(host, ConsentZone.GDPR), new Events());
        var body = host.Find(Card + "First/Body").Label!.Text;
        foreach (var id in ConsentPurposes.Asked) Assert.Contains(ConsentPurposes.Name(id, ShippedTexts.For(DisplayLanguage.English)), body);
        Assert.Contains("Ad partners: 1.", body);
        Assert.Contains("12 months", body);

        var buttons = new[] { "Manage", "Reject", "Accept" }.Select(n => host.Find(Card + "First/" + n)).ToArray();
        Assert.Equal(new[] { "Manage options", "Reject", "Accept" }, buttons.Select(b => b.Find("Label")!.Label!.Text));
        // Side by side on one row, the same size, face, ink, type size and weight.
        Assert.Single(buttons.Select(b => (b.WorldRect.Y, b.WorldRect.Width, b.WorldRect.Height)).Distinct());
        Assert.Single(buttons.Select(b => (b.Image!.Color, b.Find("Label")!.Label!.Color, b.Find("Label")!.Label!.Size, b.Find("Label")!.Label!.Bold)).Distinct());
        Assert.True(buttons.Zip(buttons.Skip(1)).All(p => p.First.WorldRect.Right <= p.Second.WorldRect.X), "the buttons overlap");
        var label = buttons[0].Find("Label")!.Label!;
        Assert.True(Contrast(label.Color, buttons[0].Image!.Color) >= 5, $"contrast {Contrast(label.Color, buttons[0].Image!.Color):0.0}:1");
        Assert.True(Contrast(host.Find(Card + "First/Body").Label!.Color, ConsentFormView.CardColor) >= 5);
    }

    /// <summary>The WCAG contrast ratio of two opaque colours.</summary>
    private static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (hi, lo) = (Math.Max(Luminance(a), Luminance(b)), Math.Min(Luminance(a), Luminance(b)));
        return (hi + 0.05) / (lo + 0.05);
    }

    [Fact]
    public void Options_start_off_show_each_standard_description_and_a_form_shown_again_starts_from_the_earlier_choice_and_replaces_it()
    {
        using var host = Host();
        var manager = Manager(host, ConsentZone.GDPR);
        var events = new Events();
        OpenForm(host, manager, events);
        // Asked with no decision yet: a choice must be made, so there is no close and Escape does nothing.
        Assert.Null(host.Scene.Find(Card + "First/Close"));
        host.Loop.Input.Key(Engine.Input.NavigationKey.Escape);
        host.Step();
        Assert.NotNull(host.Scene.Find(Card + "First"));
        host.Click(Card + "First/Manage");
        foreach (var id in ConsentPurposes.Asked) Assert.Equal(ConsentFormView.SwitchOffColor, host.Find(Card + $"Options/Purpose{id}/Switch").Image!.Color);
        host.Click(Card + "Options/Purpose4/Details");
        Assert.Equal(ConsentPurposes.Description(4, ShippedTexts.For(DisplayLanguage.English)), host.Find(Card + "Details/Body").Label!.Text);
        host.Click(Card + "Details/Back");
        host.Click(Card + "Options/Partner/Details");
        Assert.StartsWith("Shows this app's own house ads", host.Find(Card + "Details/Body").Label!.Text);
        host.Click(Card + "Details/Back");
        Decide(host, events, "Options/Purpose4/Switch", "Options/Purpose3/Switch", "Options/Save");

        // Shown again (from the privacy choices): the switches as left; withdrawing is one press, as giving was.
        var form = manager.CreateFormBuilder().WithListener(events).Build()!;
        form.Load();
        events.WaitFor(host, nameof(events.onConsentFormLoaded), 2);
        form.ShowAsDialog();
        events.WaitFor(host, nameof(events.onConsentFormOpened), 2);
        host.Click(Card + "First/Manage");
        var on = ConsentPurposes.Asked.Where(id => host.Find(Card + $"Options/Purpose{id}/Switch").Image!.Color != ConsentFormView.SwitchOffColor);
        Assert.Equal(new[] { 3, 4 }, on);
        host.Click(Card + "Options/Back");
        var record = Decide(host, events, "First/Reject");
        Assert.Equal(ConsentStatus.NON_PERSONALIZED, record.Status);
        Assert.Empty(TcString.Decode(record.IabConsentString).PurposesConsent);
        Assert.Empty(new ConsentStore(dir, new Log()).Load()!.Purposes);

        // Shown again to look only: the close beside the title (and Escape) leaves with the decision as it was.
        string Stored() => string.Join(";", Directory.GetFiles(dir).Order().Select(f => f + "=" + Convert.ToHexString(File.ReadAllBytes(f))));
        var stored = Stored();
        foreach (var leave in new[] { "click", "Escape" })
        {
            var seen = events.Names.Count(n => n == nameof(events.onConsentFormOpened));
            form = manager.CreateFormBuilder().WithListener(events).Build()!;
            form.Load();
            events.WaitFor(host, nameof(events.onConsentFormLoaded), seen + 1);
            form.ShowAsDialog();
            events.WaitFor(host, nameof(events.onConsentFormOpened), seen + 1);
            Assert.Equal("Close, keeping my choice", host.Find(Card + "First/Close").AccessibleName);
            var closed = events.Names.Count(n => n == nameof(events.onConsentFormClosed));
            if (leave == "click") host.Click(Card + "First/Close");
            else host.Loop.Input.Key(Engine.Input.NavigationKey.Escape);
            events.WaitFor(host, nameof(events.onConsentFormClosed), closed + 1);
            Assert.Null(host.Scene.Find("(modals)/ConsentForm"));
            Assert.Equal(record.IabConsentString, events.LastConsent!.IabConsentString);
            Assert.Equal(stored, Stored());
        }
    }

    [Fact]
    public void A_decision_is_asked_again_after_the_set_months_under_other_rules_and_when_the_purposes_asked_change()
    {
        var store = new ConsentStore(dir, new Log(), time);
        ShouldShow Asks(ConsentZone zone)
        {
            using var host = Host();
            var manager = Manager(host, zone);
            var events = new Events();
            manager.RequestConsentInfoUpdate(Key, events);
            events.WaitFor(host, nameof(events.onConsentInfoUpdated));
            return manager.ShouldShowConsentDialog();
        }
        var decided = time.GetUtcNow();
        var tc = LocalConsentManager.TcStringFor(new ConsentSettings(), [], false, 0, decided, "EN");
        store.Save(new StoredDecision(ConsentStatus.NON_PERSONALIZED, ConsentZone.GDPR, tc, decided) { AskedPurposes = [.. ConsentPurposes.Asked] });
        Assert.Equal(ShouldShow.FALSE, Asks(ConsentZone.GDPR));
        Assert.Equal(ShouldShow.TRUE, Asks(ConsentZone.CCPA));
        time.SetUtcNow(decided.AddMonths(12).AddSeconds(-1));
        Assert.Equal(ShouldShow.FALSE, Asks(ConsentZone.GDPR));
        time.SetUtcNow(decided.AddMonths(12));
        Assert.Equal(ShouldShow.TRUE, Asks(ConsentZone.GDPR));

        var now = time.GetUtcNow();
        tc = LocalConsentManager.TcStringFor(new ConsentSettings(), [], false, 0, now, "EN");
        store.Save(new StoredDecision(ConsentStatus.NON_PERSONALIZED, ConsentZone.GDPR, tc, now) { AskedPurposes = [1, 2, 3, 4, 7, 9] });
        Assert.Equal(ShouldShow.TRUE, Asks(ConsentZone.GDPR));
        // A decision stored before the form named its purposes was taken on none of them.
        File.WriteAllText(store.Path, $$"""{ "Status": "NON_PERSONALIZED", "Zone": "GDPR", "TcString": "{{tc}}", "DecidedAt": "{{now:O}}" }""");
        Assert.Equal(ShouldShow.TRUE, Asks(ConsentZone.GDPR));
        Assert.NotNull(store.Load()); // a whole decision all the same, only on other purposes
    }

    [Fact]
    public void Where_no_consent_is_asked_a_Reject_from_the_privacy_choices_still_holds_at_the_next_launch()
    {
        using (var host = Host())
        {
            var events = new Events();
            OpenForm(host, Manager(host, ConsentZone.NONE), events);
            Assert.Equal(ConsentStatus.NON_PERSONALIZED, Decide(host, events, "First/Reject").Status);
        }
        using (var host = Host())
        {
            var manager = Manager(host, ConsentZone.NONE);
            var events = new Events();
            manager.RequestConsentInfoUpdate(Key, events);
            events.WaitFor(host, nameof(events.onConsentInfoUpdated));
            Assert.Equal(ShouldShow.FALSE, manager.ShouldShowConsentDialog());
            Assert.Equal(ConsentStatus.NON_PERSONALIZED, events.LastConsent!.Status);
            Assert.DoesNotContain(host.LogLines, l => l.Contains("cannot be read"));
        }
    }

    [Theory]
    [InlineData("Notice/OptOut", "1YYN", ConsentStatus.NON_PERSONALIZED)]
    [InlineData("Notice/Continue", "1YNN", ConsentStatus.PERSONALIZED)]
    public void The_CCPA_zone_shows_the_US_notice_and_stores_the_US_privacy_string(string click, string usPrivacy, ConsentStatus status)
    {
        using var host = Host();
        var manager = Manager(host, ConsentZone.CCPA);
        var events = new Events();
        OpenForm(host, manager, events);
        Assert.Null(host.Scene.Find(Card + "First"));
        Assert.Equal(host.Find(Card + "Notice/OptOut").Rect.Size, host.Find(Card + "Notice/Continue").Rect.Size);
        var record = Decide(host, events, click);
        Assert.Equal((status, ConsentZone.CCPA, usPrivacy), (record.Status, record.Zone, record.IabConsentString));
        Assert.Equal(usPrivacy, new ConsentStore(dir, new Log()).Load()!.UsPrivacy);
    }

    [Theory]
    [InlineData(ConsentZone.NONE, false, Key, null, ShouldShow.FALSE)]
    [InlineData(ConsentZone.CCPA, false, Key, null, ShouldShow.TRUE)]
    [InlineData(ConsentZone.GDPR, true, Key, ConsentError.NETWORKING, ShouldShow.UNKNOWN)]
    [InlineData(ConsentZone.GDPR, false, "not-a-key", ConsentError.INCONSISTENT, ShouldShow.UNKNOWN)]
    public void The_zone_and_the_request_decide_whether_to_ask(ConsentZone zone, bool offline, string key, int? errorCode, ShouldShow expected)
    {
        using var host = Host();
        var manager = Manager(host, zone, offline);
        var events = new Events();
        manager.RequestConsentInfoUpdate(key, events);
        events.WaitFor(host, errorCode is null ? nameof(events.onConsentInfoUpdated) : nameof(events.onFailedToUpdateConsentInfo));
        Assert.Equal(errorCode, events.LastError?.Code);
        Assert.Equal(expected, manager.ShouldShowConsentDialog());
        Assert.DoesNotContain(host.LogLines, l => l.Contains(key));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", ConsentZone.GDPR)]
    [InlineData("en-GB", ConsentZone.GDPR)]
    [InlineData("fr_CH", ConsentZone.GDPR)]
    [InlineData("en_US.UTF-8", ConsentZone.CCPA)]
    [InlineData("pt_BR", ConsentZone.NONE)]
    // A user we cannot place is asked as the strictest rules ask.
    [InlineData("C.UTF-8", ConsentZone.GDPR)]
    [InlineData("en", ConsentZone.GDPR)]
    [InlineData("", ConsentZone.GDPR)]
    public void The_region_picks_the_zone(string locale, ConsentZone zone) =>
        Assert.Equal(zone, ConsentZones.ForRegion(ConsentZones.RegionOf(locale)));

    [Theory]
    [InlineData(1, 1, 1, "AA", 12, "ConsentCmpId")]
    [InlineData(4096, 1, 1, "AA", 12, "ConsentCmpId")]
    [InlineData(300, 1, 0, "AA", 12, "ConsentVendorListVersion")]
    [InlineData(300, 1, 1, "de", 12, "ConsentPublisherCountry")]
    [InlineData(300, 1, 1, "DEU", 12, "ConsentPublisherCountry")]
    [InlineData(300, 1, 1, "DE", 0, "ConsentAskAgainMonths")]
    public void Consent_settings_that_readers_would_refuse_are_named(int cmp, int cmpVersion, int vendorList, string country, int months, string named)
    {
        var bad = new ConsentSettings { CmpId = cmp, CmpVersion = cmpVersion, VendorListVersion = vendorList, PublisherCountry = country, AskAgainAfterMonths = months };
        Assert.StartsWith(named, Assert.Throws<ArgumentException>(bad.Check).Message);
        new ConsentSettings().Check();
        ConsentSettings.FromBuild().Check();
    }

    [Fact]
    public void A_stored_decision_survives_and_a_broken_one_means_asking_again()
    {
        var log = new MemoryLogSink();
        var store = new ConsentStore(dir, new Log(log));
        store.Forget(); // nothing stored yet: nothing to report
        new ConsentStore(Path.Combine(dir, "fresh", "consent"), new Log(log)).Forget(); // a fresh data folder has no consent folder yet
        Assert.Empty(log.Messages);
        var at = DateTimeOffset.FromUnixTimeSeconds(1_766_400_000);
        var d = new StoredDecision(ConsentStatus.PARTLY_PERSONALIZED, ConsentZone.GDPR, LocalConsentManager.TcStringFor(new ConsentSettings(), [2, 7], true, 0, at, "EN"), at)
        {
            AskedPurposes = [1, 2, 3, 4, 7],
            Purposes = [2, 7],
            VendorConsent = true,
        };
        Assert.True(store.Save(d));
        var back = store.Load()!;
        Assert.Equal((d.Status, d.Zone, d.TcString, d.DecidedAt, d.VendorConsent), (back.Status, back.Zone, back.TcString, back.DecidedAt, back.VendorConsent));
        Assert.Equal(d.Purposes, back.Purposes);
        Assert.Equal(d.AskedPurposes, back.AskedPurposes);
        Assert.Equal(new[] { "decision.json" }, Directory.GetFiles(dir).Select(Path.GetFileName)); // no temporary file left

        File.WriteAllText(store.Path, "{ not json");
        Assert.Null(store.Load());
        Assert.Contains(log.Messages, m => m.Contains("cannot be read"));
        store.Forget();
        Assert.False(File.Exists(store.Path));
    }

    [Fact]
    public void A_failed_atomic_write_leaves_no_temporary_file()
    {
        var target = Path.Combine(dir, "busy");
        Directory.CreateDirectory(target); // a folder where the file should go: the rename fails
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(target, new byte[] { 1, 2, 3 }));
        Assert.True(Directory.Exists(target));
        Assert.Empty(Directory.GetFiles(dir));
    }

    public static TheoryData<string, string> NotWholeDecisions => new()
    {
        { "{ \"Status\": \"PERSONALIZED\" }", "asks for no decision" },
        { "{ \"Status\": \"PERSONALIZED\", \"Zone\": \"GDPR\" }", "no date of decision" },
        { "{ \"Status\": \"UNKNOWN\", \"Zone\": \"GDPR\", \"TcString\": \"TC\", \"DecidedAt\": \"2026-03-01T00:00:00+00:00\" }", "status UNKNOWN is no decision" },
        { "{ \"Status\": \"PERSONALIZED\", \"Zone\": \"GDPR\", \"TcString\": \"\", \"DecidedAt\": \"2026-03-01T00:00:00+00:00\" }", "no TC string" },
        { "{ \"Status\": \"PERSONALIZED\", \"Zone\": \"GDPR\", \"TcString\": \"CQx\", \"DecidedAt\": \"2026-03-01T00:00:00+00:00\" }", "a TC string that does not decode" },
        { "{ \"Status\": \"PERSONALIZED\", \"Zone\": \"CCPA\", \"DecidedAt\": \"2026-03-01T00:00:00+00:00\" }", "no US privacy string" },
        { "{ \"Status\": \"PERSONALIZED\", \"Zone\": 7 }", "" },
        { "{ \"Status\": \"PERSONALIZED\", \"Zo", "" },
        { "{}" + new string(' ', 70_000), "far more than a decision" },
        // Hand edits: the record's own fields against its TC string or its US privacy string, and the clock.
        { Record("PERSONALIZED", Reject, "[]", false), "status PERSONALIZED disagrees with its TC string" },
        { Record("NON_PERSONALIZED", Accept, "[]", false), "purposes or partner that disagree with its TC string" },
        { Record("NON_PERSONALIZED", Reject, "[]", false, decided: "2026-03-09T10:00:00+00:00"), "but its TC string 2026-03-01" },
        { Record("NON_PERSONALIZED", TcOf(false, Future), "[]", false, decided: Future.ToString("O")), "in the future" },
        { """{ "Status": "PERSONALIZED", "Zone": "CCPA", "TcString": "", "DecidedAt": "2026-03-01T00:00:00+00:00", "UsPrivacy": "1YYN", "VendorConsent": true }""",
            "disagrees with the US privacy string 1YYN" },
    };

    private static readonly DateTimeOffset Decided = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset Future = new(2031, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static string Reject => TcOf(false, Decided);
    private static string Accept => TcOf(true, Decided);

    private static string TcOf(bool all, DateTimeOffset at) =>
        LocalConsentManager.TcStringFor(new ConsentSettings(), all ? ConsentPurposes.Asked.ToArray() : [], all, 1, at, "EN");

    private static string Record(string status, string tc, string purposes, bool vendor, string decided = "2026-03-01T12:00:00+00:00") =>
        $$"""{ "Status": "{{status}}", "Zone": "GDPR", "TcString": "{{tc}}", "DecidedAt": "{{decided}}", "AskedPurposes": [1, 2, 3, 4, 7], "Purposes": {{purposes}}, "VendorConsent": {{(vendor ? "true" : "false")}} }""";

    [Theory]
    [MemberData(nameof(NotWholeDecisions))]
    public void A_stored_record_that_is_no_whole_decision_asks_again_and_is_kept_aside_dated(string stored, string why)
    {
        var log = new MemoryLogSink();
        var store = new ConsentStore(dir, new Log(log), time);
        File.WriteAllText(store.Path, stored);
        Assert.Null(store.Load());
        var kept = Path.Combine(dir, "decision.json.20260314T150926Z.corrupt");
        Assert.Equal(stored, File.ReadAllText(kept));
        Assert.False(File.Exists(store.Path));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains(why, line);
        Assert.Contains("kept as " + kept, line);
    }

    [Theory]
    [InlineData(ConsentZone.GDPR, "First/Reject", ConsentZone.NONE, ShouldShow.FALSE)]
    [InlineData(ConsentZone.GDPR, "First/Reject", ConsentZone.CCPA, ShouldShow.TRUE)]
    [InlineData(ConsentZone.CCPA, "Notice/OptOut", ConsentZone.GDPR, ShouldShow.TRUE)]
    [InlineData(ConsentZone.CCPA, "Notice/OptOut", ConsentZone.NONE, ShouldShow.FALSE)]
    [InlineData(ConsentZone.NONE, "First/Reject", ConsentZone.GDPR, ShouldShow.TRUE)]
    public void A_stored_Reject_holds_in_every_zone_until_the_user_changes_it(ConsentZone decidedIn, string reject, ConsentZone launchedIn, ShouldShow asks)
    {
        string iab;
        using (var host = Host())
        {
            var events = new Events();
            OpenForm(host, Manager(host, decidedIn), events);
            iab = Decide(host, events, reject).IabConsentString;
        }
        // Where the new rules ask in their own terms the form asks again; until it is answered, and where no
        // rules ask at all, the Reject is what the launch starts from, never an empty record taken as consent.
        var (shows, record) = Launch(launchedIn);
        Assert.Equal(asks, shows);
        Assert.Equal((ConsentStatus.NON_PERSONALIZED, decidedIn, iab), (record.Status, record.Zone, record.IabConsentString));
        Assert.Equal(ShouldShow.FALSE, Launch(decidedIn).Asks); // and it is still there, unchanged, back home

        // Asked again under the TCF form, the switches start off rather than from a US notice's answer.
        using (var host = Host())
        {
            var manager = Manager(host, launchedIn == ConsentZone.CCPA ? ConsentZone.GDPR : launchedIn);
            var events = new Events();
            OpenForm(host, manager, events);
            if (manager.Zone != ConsentZone.CCPA)
            {
                host.Click(Card + "First/Manage");
                foreach (var row in ConsentPurposes.Asked.Select(id => $"Purpose{id}").Append("Partner"))
                    Assert.Equal(ConsentFormView.SwitchOffColor, host.Find(Card + $"Options/{row}/Switch").Image!.Color);
            }
        }
    }

    public static TheoryData<string> StorageFaults => new() { "a full disk", "a locked folder", "a read-only disk" };

    [SkippableTheory]
    [MemberData(nameof(StorageFaults))]
    public void A_Reject_that_cannot_be_stored_leaves_no_earlier_Accept_standing_so_the_next_launch_asks_again(string fault)
    {
        using var disk = SmallDisk.TryMount();
        Skip.If(disk is null, "a small file system of the test's own needs root (mount)");
        var folder = Path.Combine(disk.Root, "consent");
        using (var host = Host())
        {
            var events = new Events();
            OpenForm(host, Manager(host, ConsentZone.GDPR, folder: folder), events);
            Assert.Equal(ConsentStatus.PERSONALIZED, Decide(host, events, "First/Accept").Status);
        }
        Assert.Equal((ShouldShow.FALSE, ConsentStatus.PERSONALIZED), (Launch(ConsentZone.GDPR, folder).Asks, Launch(ConsentZone.GDPR, folder).Record.Status));

        string? filler = null;
        switch (fault)
        {
            case "a full disk":
                filler = disk.Fill();
                break;
            case "a locked folder":
                Skip.IfNot(disk.Lock(folder), "chattr +i is not available here");
                break;
            default:
                Assert.True(disk.ReadOnly(true));
                break;
        }
        var log = new List<string>();
        using (var host = Host())
        {
            // The privacy choices, where the user withdraws the Accept.
            var manager = Manager(host, ConsentZone.GDPR, folder: folder);
            var events = new Events();
            OpenForm(host, manager, events);
            Assert.Equal(ConsentStatus.NON_PERSONALIZED, Decide(host, events, "First/Reject").Status);
            Assert.NotNull(host.Scene.Find("(modals)/ConsentNotKept")); // "we will ask again next time"
            Assert.Equal(ConsentStatus.NON_PERSONALIZED, manager.GetConsent()!.Status); // it holds for this session
            log.AddRange(host.LogLines);
        }
        Assert.Contains(log, l => l.Contains("could not be stored") && l.Contains(fault == "a locked folder" ? "emptied" : fault == "a full disk" ? "removed" : "not take it"));

        // Next launch, with the space freed or not: no form skipped, no earlier Accept taken up.
        if (filler is not null) File.Delete(filler);
        var (asks, record) = Launch(ConsentZone.GDPR, folder);
        Assert.Equal((ShouldShow.TRUE, ConsentStatus.UNKNOWN), (asks, record.Status));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".part", StringComparison.Ordinal) || f.EndsWith(".done", StringComparison.Ordinal));
        if (fault == "a read-only disk") Assert.True(disk.ReadOnly(false));
    }

    [Fact]
    public void A_decision_that_cannot_be_stored_holds_for_the_session_and_the_user_is_told_once_in_the_form_language()
    {
        Directory.CreateDirectory(Path.Combine(dir, "decision.json")); // a folder in the file's place
        using var host = Host();
        var manager = Manager(host, ConsentZone.GDPR, language: DisplayLanguage.Spanish);
        var events = new Events();
        OpenForm(host, manager, events);
        Assert.Equal(ConsentStatus.NON_PERSONALIZED, Decide(host, events, "First/Reject").Status);
        var text = host.Find("(modals)/ConsentNotKept/Card/Text").Label!.Text;
        Assert.Equal(ConsentTexts.From(ShippedTexts.For(DisplayLanguage.Spanish)).SessionOnly, text);
        Assert.Equal(ConsentStatus.NON_PERSONALIZED, manager.GetConsent()!.Status); // it holds for now
        host.Click("(modals)/ConsentNotKept/Card/Ok");
        Assert.Null(host.Scene.Find("(modals)/ConsentNotKept"));

        // Asked again in the same session (privacy choices), it is not said twice.
        var again = manager.CreateFormBuilder().WithListener(events).Build()!;
        again.Load();
        events.WaitFor(host, nameof(events.onConsentFormLoaded), 2);
        again.ShowAsDialog();
        events.WaitFor(host, nameof(events.onConsentFormOpened), 2);
        Decide(host, events, "First/Accept");
        Assert.Null(host.Scene.Find("(modals)/ConsentNotKept"));
    }

    public void Dispose() => Directory.Delete(dir, true);
}
