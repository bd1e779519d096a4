/*
 * Measures the labels of the app's forms and dialogs and fails with a list of the texts that
 * overflow their boxes. The first test builds the consent pages, share chooser, not-opened notice
 * and policy viewer by code in a blank scene, once per display language. The second loads the
 * shipped scenes and opens the rating dialog there. Both follow one pattern: show something, step
 * the host so a frame has run, then collect what Overflows finds.
 */
using ModCompanion.Catalog;
using ModCompanion.Desktop.Consent;
using ModCompanion.Desktop.Opening;
using ModCompanion.Desktop.Overlays;
using ModCompanion.Desktop.Platform;
using ModCompanion.Desktop.Privacy;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Desktop.Sharing;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Tests;

/// <summary>The consent form's pages, the share chooser and the rating dialog hold their texts in every language.</summary>
public class FormTextFitTests
{
    /// <summary>
    /// Taken from the enum itself, so a language added there is tested without a change here.
    /// </summary>
    public static TheoryData<DisplayLanguage> Languages => new(Enum.GetValues<DisplayLanguage>());

    // The default window (540 x 960) and a full-size one.
    private static readonly float[] Scales = { 0.5f, 1f };

    private static readonly TextRasterizer Text = new();

    /// <summary>
    /// The query is lazy and measures the tree as it stands when read. Callers must consume it at
    /// once, with AddRange or ToList, before the next page is shown.
    /// </summary>
    private static IEnumerable<string> Overflows(SceneObject root, string what) =>
        Scales.SelectMany(scale => LabelFit.Overflows(root, Text, scale)).Select(o => $"{what}: {o}");

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_consent_form_and_the_share_chooser_fits_its_box(DisplayLanguage language)
    {
        using var host = HeadlessHost.Launch(new ComponentRegistry(), loop => new Scene(loop, "blank"));
        var card = OverlayLayer.Box(host.Scene.Root, "Card", OverlayLayer.At(0, 0, ConsentFormView.CardWidth, ConsentFormView.CardHeight), Color.White);
        var view = new ConsentFormView(card, ShippedTexts.For(language), 12, ConsentChoice.None(0), _ => { }, () => { });
        // Passing keep gives the form as it is when opened again, whose first layer and US notice
        // are measured as pages of their own.
        var again = new ConsentFormView(card, ShippedTexts.For(language), 12, ConsentChoice.None(0), _ => { }, () => { }, keep: () => { });
        var pages = new List<(string, Action)>
        {
            ("first layer", view.ShowFirstLayer), ("options", view.ShowOptions), ("US notice", view.ShowUsNotice),
            ("first layer, opened again", again.ShowFirstLayer), ("US notice, opened again", again.ShowUsNotice),
        };
        // These pages depend on an id, so each is stored as an action and shown only when the loop
        // below reaches it. Id 0 is the partner page, and the asked purposes follow with their own
        // ids.
        pages.Add(("partner", () => view.ShowDetails(0)));
        pages.AddRange(ConsentPurposes.Asked.Select(id => ($"purpose {id}", (Action)(() => view.ShowDetails(id)))));
        var overflows = new List<string>();
        foreach (var (name, show) in pages)
        {
            show();
            host.Step();
            overflows.AddRange(Overflows(card, name));
        }

        var overlays = new OverlayLayer(host.Loop);
        var chooser = new ShareChooser(host.Loop, overlays, () => ShippedTexts.For(language), new NoClipboard(), new NoUrls(), host.Loop.Log);
        // What the chooser shows: the store link as its web page.
        chooser.Share(new ShareIntent("https://play.google.com/store/apps/details?id=com.modcompanion.addons", "text/plain"), "Share");
        host.Step();
        var sheet = host.Find("(modals)/ShareChooser");
        overflows.AddRange(Overflows(sheet, "share"));
        // The sheet is measured again after the click, because copying can change its texts.
        host.Click("(modals)/ShareChooser/Card/Copy");
        overflows.AddRange(Overflows(sheet, "share after copying"));

        var notice = new NotOpenedNotice(host.Loop, overlays, () => ShippedTexts.For(language), new NoClipboard(), host.Loop.Log, "/home/ana");
        // Each kind of failure is paired with a target for the notice to show, among them a long
        // link and a long folder name, and is measured both before and after Copy.
        foreach (var (what, target) in new[]
        {
            (NotOpened.Link, "https://play.google.com/store/apps/details?id=com.modcompanion.addons"),
            (NotOpened.Mail, "market://details?id=com.modcompanion.addons"),
            (NotOpened.Folder, "/home/ana/.local/share/com.modcompanion.addons/a very long folder name indeed"),
            (NotOpened.FolderMissing, "/home/ana/Pictures/Skins Minecraft"),
        })
        {
            notice.Tell(what, target);
            host.Step();
            overflows.AddRange(Overflows(host.Find("(modals)/" + NotOpenedNotice.Name), $"not opened: {what}"));
            host.Click("(modals)/" + NotOpenedNotice.Name + "/Card/Copy");
            overflows.AddRange(Overflows(host.Find("(modals)/" + NotOpenedNotice.Name), $"not opened: {what}, after Copy"));
        }

        // The policy, with long folders filled in, and the build's web address beside it.
        var places = new PolicyPlaces("…/a rather long user name/.local/share/com.modcompanion.addons", "…/Bilder und Fotos/Skins Minecraft", 12);
        var policy = new PolicyViewer(host.Loop, overlays, () => ShippedTexts.For(language), Path.Combine(AppContext.BaseDirectory, "content", "policy"), places,
            "https://violetforge.example/legal/privacy-policy-for-the-desktop-app", null, host.Loop.Log);
        policy.ShowPolicy();
        // The viewer need not be in the scene right after ShowPolicy, so frames are stepped until
        // it is there, at most 500 with 2 ms between them.
        for (var i = 0; i < 500 && host.Scene.Find("(modals)/" + PolicyViewer.Name) is null; i++)
        {
            host.Step();
            Thread.Sleep(2);
        }
        overflows.AddRange(Overflows(host.Find("(modals)/" + PolicyViewer.Name), "privacy policy"));
        // Overflows are gathered from all the pages before the check, so one failing run names
        // every text to shorten in that language.
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("es")]
    [InlineData("pt")]
    [InlineData("ar")]
    public void The_rating_dialog_holds_its_texts_with_every_star_and_button_shown(string language)
    {
        // Reads the scenes from the content folder beside the test binaries, so that folder has to
        // be copied there by the build.
        var list = SceneList.Load(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "scenes.yaml"));
        using var host = HeadlessHost.Launch(AppComponents.Register(new ComponentRegistry()), list, loop =>
        {
            // The language code goes in through the device, from which DisplayTextLanguage is
            // made. Both services are added while the host launches, before the dialog is touched.
            var device = new DesktopDevice("com.modcompanion.test", language, () => 1920);
            loop.Services.Add<IDevice>(device);
            loop.Services.Add<ITextLanguage>(new DisplayTextLanguage(device));
        });
        // The dialog lies under s4, so that root has to be active for it to be shown, and s1 is
        // switched off in its place.
        host.Find("s1").SetActive(false);
        host.Find("s4").SetActive(true);
        var dialog = host.Find("s4/Rating/Rat");
        dialog.SetActive(true);
        host.Step();
        // Done after a frame with the dialog active, so a child that was hidden by then is turned
        // on again. The second step lets the newly shown children go through a frame before they
        // are measured.
        foreach (var o in dialog.Children) o.SetActive(true);
        host.Step();
        var overflows = Overflows(dialog, "rating dialog").ToList();
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }

    private sealed class NoClipboard : IClipboard
    {
        /// <summary>
        /// Reports success, so the texts measured after Copy are those of a copy that worked.
        /// </summary>
        public bool SetText(string text) => true;

        public string GetText() => "";
    }

    private sealed class NoUrls : IUrlOpener
    {
        /// <summary>
        /// Does nothing, so no browser is started during the test.
        /// </summary>
        public void OpenURL(string url) { }
    }
}
