using System.Numerics;
using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Gallery;
using ModCompanion.Screens;

namespace ModCompanion.Tests;

public class ScreensTests
{
    [Theory]
    [InlineData("ru-RU", DisplayLanguage.Russian)]
    [InlineData("ru", DisplayLanguage.Russian)]
    [InlineData("es-MX", DisplayLanguage.Spanish)]
    [InlineData("es_ES.UTF-8", DisplayLanguage.Spanish)]
    [InlineData("pt-BR", DisplayLanguage.Portuguese)]
    [InlineData("pt_PT", DisplayLanguage.Portuguese)]
    [InlineData("ar-EG", DisplayLanguage.Arabic)]
    [InlineData("AR", DisplayLanguage.Arabic)]
    [InlineData("de-DE", DisplayLanguage.English)]
    [InlineData("ja-JP", DisplayLanguage.English)]
    [InlineData("en-US", DisplayLanguage.English)]
    [InlineData("", DisplayLanguage.English)]
    [InlineData(null, DisplayLanguage.English)]
    [InlineData("rus", DisplayLanguage.English)] // not a tag the rule knows
    public void The_language_rule_maps_regional_variants_and_unknowns(string? system, DisplayLanguage expected) =>
        Assert.Equal(expected, LanguageRule.Of(system));

    [Fact]
    public void The_description_is_chosen_anew_each_time_the_add_on_page_shows()
    {
        using var app = AppLaunch.OnMainPanel();
        var about = app.Host.Find("s3/About").Label!;
        app.Host.Click("s2/Addon1");
        Assert.Equal(Shipped.Text("en", "addon1.description"), about.Text);
        Assert.True(app.Host.Find("s3/One").ActiveSelf);
        Assert.False(app.Host.Find("s3/One1").ActiveSelf);
        app.Host.PressBack();
        app.Device.SystemLanguage = "ar-SA"; // the phone's language changes while the app runs
        Assert.Equal(Shipped.Text("en", "addon1.description"), about.Text); // a shown text is not redone until shown again
        app.Host.Click("s2/Addon2"); // an ad-gated switch: the interstitial is scripted away
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal(Shipped.Text("ar", "addon2.description"), about.Text);
        Assert.True(app.Host.Find("s3/One1").ActiveSelf);
        Assert.Equal(Shipped.Text("en", "addon2.name"), app.Host.Find("s2/Addon2/Name").Label!.Text); // names stay English

        SelectMod.MOD = 3;
        app.Host.Find("s3").SetActive(false);
        app.Host.Find("s3").SetActive(true);
        Assert.Equal(Shipped.Text("ar", "addon2.description"), about.Text); // mods 3 and 4 keep what was there
        Assert.False(app.Host.Find("s3/One").ActiveSelf || app.Host.Find("s3/One1").ActiveSelf);
    }

    [Fact]
    public void The_mod_selection_labels_carry_the_English_names()
    {
        using var app = AppLaunch.OnMainPanel((_, _, d) => d.SystemLanguage = "ru-RU");
        Assert.Equal(Shipped.Text("en", "addon1.name"), app.Host.Find("s2/Addon1/Name").Label!.Text);
        Assert.Equal(Shipped.Text("en", "addon2.name"), app.Host.Find("s2/Addon2/Name").Label!.Text);
    }

    [Theory]
    [InlineData("1", "1", true, true)]
    [InlineData("1 ", "1", false, true)]
    [InlineData("01", "0", false, false)]
    [InlineData("0", "1", false, true)]
    public void Each_name_switch_counts_only_when_exactly_one(string switch1, string switch2, bool first, bool second)
    {
        var names = new SetSelectModName { Name1 = new TextLabel { Text = "layout 1" }, Name2 = new TextLabel { Text = "layout 2" } };
        names.Apply(switch1, switch2, "Mythic Dragons", "Dragon Scale Armor");
        Assert.Equal(first ? "Mythic Dragons" : "layout 1", names.Name1.Text);
        Assert.Equal(second ? "Dragon Scale Armor" : "layout 2", names.Name2.Text);
    }

    [Fact]
    public void The_theme_colours_buttons_titles_and_the_bar_from_the_catalog()
    {
        using var app = AppLaunch.Start();
        app.Host.Step();
        Assert.Equal("#2D0238", app.Host.Find("s2/Skins").Image!.Color.ToHtml());
        Assert.Equal("#F1D6F8", app.Host.Find("s2/Title").Label!.Color.ToHtml());
        Assert.Equal("#F1D6F8", app.Host.Find("s1/Studio").Label!.Color.ToHtml());
        Assert.Equal("#2D0238", app.Host.Find("s1/LoadingPill/Loading").Label!.Color.ToHtml());
        Assert.Equal("#9E46C6", app.Host.Find("s8/Bar/Fill").Image!.Color.ToHtml());
        Assert.Equal("#2D0238", app.Host.Find("s8/Bar").Image!.Color.ToHtml());
    }

    [Fact]
    public void A_colour_that_does_not_parse_only_skips_the_elements_it_colours()
    {
        using var app = AppLaunch.Start();
        var scene = app.Host.Scene;
        SceneObject Obj(string name, bool label, bool image)
        {
            var o = new SceneObject(name);
            scene.Root.AddChild(o);
            if (label) o.AddComponent(new TextLabel { Color = Color.Black });
            if (image) o.AddComponent(new Image { Color = new Color(0.5f, 0.5f, 0.5f, 0.5f) });
            return o;
        }
        var both = Obj("Both", true, true);
        var face = Obj("Face", false, true);
        var title = Obj("Title", true, false);
        var theme = new SetGameName { button1 = face.Image, GameName1 = title.Label, g1 = { both }, g2 = { } };
        new SceneObject("Theme").AddComponent(theme);
        theme.Paint("not a colour", "#F1D6F8", "#9E46C6");
        Assert.Equal(Color.Black, both.Label!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), face.Image!.Color);
        Assert.Equal("#F1D6F8", title.Label!.Color.ToHtml());

        theme.Paint("#2D0238", "#F1D6F8", "#9E46C6");
        Assert.Equal("#2D0238", both.Label!.Color.ToHtml()); // a label and an image: only the label
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), both.Image!.Color);
        Assert.Equal(1f, face.Image!.Color.A); // half transparent before, opaque now
    }

    [Fact]
    public void The_skin_index_wins_over_the_wallpaper_index()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/Skins");
        app.Host.Find("s15/Pick/Wall1"); // there, hidden
        app.Host.Click("s15/Skin3"); // gated: let the ad close
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal(new[] { "s11" }, app.ActivePanels());
        Assert.True(SaveSkin.isSkin3);
        app.Host.PressBack();
        app.Host.PressBack();
        app.Host.Click("s2/Wallpapers");
        app.Host.Click("s5/Wallpaper1");
        app.Ads.Interstitial.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal((3, 1, 3), (SelectMod.SKIN, SelectMod.WALL, SelectMod.MOD));
        Assert.True(wallpaper.wall1);
        Assert.True(app.Host.Find("s6/Frame/Picture/Wallpaper1").ActiveSelf); // the wallpaper page shows the wallpaper
        app.Host.PressBack();
        app.Host.PressBack();
        app.Host.Click("s2/Skins");
        var pick = app.Host.Find("s15/Pick");
        Assert.Equal(new[] { "Skin3" }, pick.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(0, 1, "Wall1")]
    [InlineData(0, 2, "Wall2")]
    [InlineData(3, 2, "Skin3")]
    [InlineData(6, 1, "Skin6")]
    [InlineData(1, 2, "Skin1")]
    public void The_pick_strip_shows_the_chosen_skin_else_the_chosen_wallpaper(int skin, int wall, string shown)
    {
        using var app = AppLaunch.OnMainPanel();
        foreach (var c in app.Host.Find("s15/Pick").Children) c.SetActive(true); // what an earlier choice left
        (SelectMod.SKIN, SelectMod.WALL) = (skin, wall);
        app.Host.Click("s2/Skins");
        var active = app.Host.Find("s15/Pick").Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(shown.Length == 0 ? Array.Empty<string>() : new[] { shown }, active);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "Addon1")]
    [InlineData(2, "Addon2")]
    [InlineData(3, "Wallpaper1")]
    [InlineData(4, "Wallpaper2")]
    [InlineData(5, "")]
    public void The_picture_page_shows_the_picture_of_the_chosen_number_and_nothing_outside_one_to_four(int mod, string shown)
    {
        using var app = AppLaunch.OnMainPanel();
        SelectMod.MOD = mod;
        app.Panel("s6").SetActive(true);
        var active = app.Host.Find("s6/Frame/Picture").Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(shown.Length == 0 ? Array.Empty<string>() : new[] { shown }, active);
        Assert.DoesNotContain(app.Log, l => l.Contains("failed")); // no hook broke on the way
    }

    [Theory]
    [InlineData("Wallpaper1", "Save1")]
    [InlineData("Wallpaper2", "Save2")]
    public void The_wallpaper_page_shows_the_chosen_wallpaper_and_saves_that_one(string chosen, string save)
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/Wallpapers");
        app.Host.Click("s5/" + chosen);
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal(new[] { chosen }, app.Host.Find("s6/Frame/Picture").Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.Equal(new[] { save }, app.Host.Find("s6/Actions").Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    [Fact]
    public void Before_any_selection_previews_show_nothing_and_a_first_running_selector_resets_the_mod()
    {
        using var app = AppLaunch.Start();
        Assert.Equal(0, SelectMod.MOD);
        app.Host.Find("s3").SetActive(true); // before any frame: no selector has run
        Assert.False(app.Host.Find("s3/One").ActiveSelf || app.Host.Find("s3/One1").ActiveSelf);
        app.Host.Find("s15").SetActive(true);
        Assert.Equal(new[] { "chosen mod: 0", "chosen mod: 0" }, app.Log); // both previews log the mod
        Assert.DoesNotContain(app.Host.Find("s15/Pick").Children, c => c.ActiveSelf);
        app.Host.Step(); // the controller's selector first runs
        Assert.Equal(1, SelectMod.MOD);
        SelectMod.MOD = 2;
        var later = new SceneObject("Later");
        app.Host.Scene.Root.AddChild(later);
        later.AddComponent(new SelectMod());
        Assert.Equal(2, SelectMod.MOD);
        app.Host.Step();
        Assert.Equal(1, SelectMod.MOD);
        app.Host.Scene.Find("Controller")!.GetComponent<SelectMod>()!.skin2();
        app.Host.Scene.Find("Controller")!.GetComponent<SelectMod>()!.skin2();
        Assert.Equal(2, SelectMod.SKIN);
        Assert.True(SaveSkin.isSkin2);
    }

    [Theory]
    [InlineData(298f, 1f, 305f, 20f)]
    [InlineData(305f, 1f, 305f, 0f)] // already past the top: nothing
    [InlineData(0f, 0f, -7f, -20f)] // no vertical movement counts as down
    [InlineData(-249f, -5f, -256f, -20f)]
    [InlineData(-256f, -5f, -256f, 0f)] // already past the bottom: nothing
    public void Dragging_the_wallpaper_moves_it_by_fixed_steps_between_its_bounds(float from, float dy, float to, float sheenMoves)
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/Wallpapers");
        app.Host.Click("s5/Wallpaper2");
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        var picture = app.Host.Find("s6/Frame/Picture");
        var sheen = app.Host.Find("s6/Frame/Sheen");
        var hint = app.Host.Find("s6/Hint").WorldRect;
        picture.LocalPosition = picture.LocalPosition with { Y = from };
        var sheenFrom = sheen.LocalPosition.Y;
        app.Host.Drag("s6/Frame", 3, dy, moves: 1);
        Assert.Equal(to, picture.LocalPosition.Y, 3);
        Assert.Equal(sheenFrom + sheenMoves, sheen.LocalPosition.Y, 3);
        Assert.Equal(0f, picture.LocalPosition.X);
        // The frame and the caption stay where they are; the picture fills the frame even a step past a bound.
        Assert.Equal(hint, app.Host.Find("s6/Hint").WorldRect);
        var frame = app.Host.Find("s6/Frame");
        Assert.Equal(new Vector2(0, 100), frame.LocalPosition);
        Assert.True(frame.ClipsChildren);
        var (f, p) = (frame.WorldRect, picture.WorldRect);
        Assert.True(p.Y <= f.Y && p.Top >= f.Top && p.X <= f.X && p.Right >= f.Right, $"{p} does not cover {f}");
    }

    [Fact]
    public void The_pick_card_shows_nothing_before_a_choice_then_the_chosen_skin_beside_its_name()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/Skins");
        var pick = app.Host.Find("s15/Pick");
        static IEnumerable<SceneObject> Shown(SceneObject o) =>
            o.Children.Where(c => c.ActiveInHierarchy).SelectMany(c => Shown(c).Prepend(c));
        Assert.DoesNotContain(Shown(pick).Prepend(pick), o => o.Label is { Text.Length: > 0 } || o.Image is not null);

        app.Host.Click("s15/Skin2");
        app.Ads.Interstitial?.onInterstitialClosed();
        app.Host.Step();
        app.Host.PressBack();
        var card = app.Host.Find("s15/Pick/Skin2");
        Assert.Equal(new[] { card }, pick.Children.Where(c => c.ActiveSelf));
        var picture = app.Host.Find("s15/Pick/Skin2/Picture").WorldRect;
        var name = app.Host.Find("s15/Pick/Skin2/Name");
        Assert.Equal("Fire Drake", name.Label!.Text);
        Assert.True(picture.Height >= 150, $"the picture is {picture.Height} units tall");
        Assert.InRange(name.WorldRect.X - picture.Right, 0, 100); // the name starts just right of the picture
        Assert.True(card.WorldRect.Contains(picture.Center) && card.WorldRect.Contains(name.WorldRect.Center));
    }

    [Fact]
    public void A_dragged_wallpaper_starts_from_the_middle_on_the_next_visit_whichever_wallpaper_it_is()
    {
        using var app = AppLaunch.OnMainPanel();
        void Open(string wallpaper)
        {
            app.Host.Click("s2/Wallpapers");
            app.Host.Click(wallpaper);
            app.Ads.Interstitial?.onInterstitialClosed();
            app.Host.Step();
            Assert.Equal(new[] { "s6" }, app.ActivePanels());
        }
        Open("s5/Wallpaper1");
        var picture = app.Host.Find("s6/Frame/Picture");
        var sheen = app.Host.Find("s6/Frame/Sheen");
        var (pictureStart, sheenStart) = (picture.LocalPosition, sheen.LocalPosition);
        app.Host.Drag("s6/Frame", 0, 5, moves: 10);
        Assert.Equal(pictureStart.Y + 70, picture.LocalPosition.Y, 3);
        app.Host.PressBack();
        app.Host.PressBack();
        Open("s5/Wallpaper2");
        Assert.True(app.Host.Find("s6/Frame/Picture/Wallpaper2").ActiveSelf);
        Assert.Equal((pictureStart, sheenStart), (picture.LocalPosition, sheen.LocalPosition));
    }

    [Fact]
    public void The_splash_shows_the_studio_at_once_and_the_title_seven_seconds_later()
    {
        using var app = AppLaunch.Start();
        app.Host.Step();
        Assert.Equal((ModCatalog.AccountName1, ModCatalog.AccountName2), (app.Host.Find("s1/Studio").Label!.Text, app.Host.Find("s1/Studio2").Label!.Text));
        Assert.True(sp.StartApp);
        app.Host.StepSeconds(6.9);
        Assert.Equal(ModCatalog.AccountName1, app.Host.Find("s1/Studio").Label!.Text);
        app.Host.StepSeconds(0.2);
        Assert.Equal((ModCatalog.AppName1, ModCatalog.AppName2), (app.Host.Find("s1/Studio").Label!.Text, app.Host.Find("s1/Studio2").Label!.Text));
    }

    [Fact]
    public void The_back_key_switches_with_no_ad_and_leaves_the_alternation_as_it_was()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/Wallpapers"); // at once; the next one would be gated
        for (var i = 0; i < 3; i++)
        {
            app.Host.PressBack();
            Assert.Equal(new[] { "s2" }, app.ActivePanels());
        }
        Assert.Empty(app.Ads.Calls);
        app.Host.Click("s2/About"); // still the gated turn
        Assert.Equal(new[] { "show(3)" }, app.Ads.Calls);
        Assert.Equal(new[] { "s2" }, app.ActivePanels());

        // Whatever shows, the switch leaves only its target.
        for (var i = 1; i <= 16; i++) app.Panel("s" + i).SetActive(true);
        app.Host.Get<backAndroid1>("s3").NotAd(app.Panel("s5"));
        Assert.Equal(new[] { "s5" }, app.ActivePanels());
    }

    [Fact]
    public void On_a_platform_without_a_back_key_the_key_does_nothing()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Device.HasBackKey = false;
        app.Host.Click("s2/Wallpapers");
        app.Host.PressBack();
        Assert.Equal(new[] { "s5" }, app.ActivePanels());
    }

    [Fact]
    public void A_button_bound_to_the_inert_scene_loader_changes_nothing()
    {
        using var app = AppLaunch.OnMainPanel();
        var o = new SceneObject("Inert");
        app.Host.Scene.Root.AddChild(o);
        o.AddComponent(new load_scene()).LoadScene(21);
        app.Host.Step();
        Assert.Null(app.Host.Loop.Scenes.Pending);
        Assert.Equal(new[] { "s2" }, app.ActivePanels());
    }
}
