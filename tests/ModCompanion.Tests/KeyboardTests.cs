using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Input;
using ModCompanion.Engine.UI;

namespace ModCompanion.Tests;

/// <summary>The real screens worked by keyboard alone: Tab order, the arrows in a grid, Enter, Escape.</summary>
public class KeyboardTests
{
    private static string Key(AppLaunch app, NavigationKey key, bool down = true)
    {
        app.Host.Loop.Input.Key(key, down);
        app.Host.Step();
        return app.Host.Loop.Input.Focus.Focused?.Object.Path ?? "-";
    }

    private static void Press(AppLaunch app)
    {
        Key(app, NavigationKey.Activate);
        Key(app, NavigationKey.Activate, down: false);
    }

    private static string Walk(AppLaunch app, NavigationKey key, int times) =>
        string.Join(" ", Enumerable.Range(0, times).Select(_ => Key(app, key)));

    [Theory]
    [InlineData("en-US", "‹ Back")]
    [InlineData("ar-EG", "‹ رجوع")]
    public void Home_and_the_skins_grid_by_keyboard_in_reading_order(string language, string back)
    {
        using var app = AppLaunch.OnMainPanel((_, _, device) => device.SystemLanguage = language);
        // Arabic reads from the right: the layout's order is its reading order there too, mirrored on screen.
        Assert.Equal("s2/Addon1 s2/Addon2 s2/Skins s2/Wallpapers s2/About s2/Addon1", Walk(app, NavigationKey.Next, 6));
        Assert.Equal("s2/About", Key(app, NavigationKey.Previous));
        Key(app, NavigationKey.Previous);
        Assert.Equal("s2/Skins", Key(app, NavigationKey.Previous));
        Press(app);
        Assert.Equal(new[] { "s15" }, app.ActivePanels());

        // Focus was on the home panel: it starts again on the new screen, at its first control.
        Assert.Equal("s15/Back", app.Host.Loop.Input.Focus.Focused?.Object.Path);
        Assert.Equal(back, ControlName.Of(app.Host.Loop.Input.Focus.Focused!));
        Key(app, NavigationKey.Next);
        var right = language.StartsWith("ar") ? NavigationKey.Left : NavigationKey.Right;
        Assert.Equal("s15/Skin2 s15/Skin4 s15/Skin6", string.Join(" ", new[] { right, NavigationKey.Down, NavigationKey.Down }.Select(k => Key(app, k))));
        Press(app);
        Assert.Equal("s15/Skin6", app.Host.Loop.Input.LastClicked?.Object.Path); // its page comes after the interstitial
        app.Host.Find("s15").SetActive(true);
        app.Host.Find("s14").SetActive(false);
        app.Host.Step();
        Key(app, NavigationKey.Escape); // Escape goes back as the back key does
        Assert.Equal(new[] { "s2" }, app.ActivePanels());
    }

    [Fact]
    public void The_rating_dialog_keeps_focus_and_Escape_closes_it_without_leaving_the_install_screen()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Get<Screens.AppController>("Controller").Back(app.Panel("s4"));
        Key(app, NavigationKey.Next);
        app.Host.Find("s4/Rating/Rat").SetActive(true);
        app.Host.Find("s4/Rating/grey").SetActive(true);
        app.Host.Step();
        var dialog = "s4/Rating/Rat/";
        // Focus moved into the dialog: its close button, then the stars, and nothing of the panel under it.
        Assert.Equal(dialog + "Dismiss", app.Host.Loop.Input.Focus.Focused?.Object.Path);
        Assert.Equal(string.Join(" ", new[] { "E1", "E2", "E3", "E4", "E5", "Dismiss" }.Select(n => dialog + n)), Walk(app, NavigationKey.Next, 6));
        Assert.Equal(new[] { "Close", "1 star", "5 stars" }, new[] { "Dismiss", "E1", "E5" }.Select(n => ControlName.Of(app.Host.Find(dialog + n))));
        Walk(app, NavigationKey.Next, 5);
        Press(app); // five stars
        Assert.True(app.Host.Find(dialog + "Market").ActiveSelf);
        Assert.Contains(dialog + "Market", app.Host.Loop.Input.Focus.Reachable(app.Host.Scene.Root).Select(b => b.Object.Path));

        Key(app, NavigationKey.Escape);
        Assert.False(app.Host.Find("s4/Rating/Rat").ActiveSelf);
        Assert.False(app.Host.Find("s4/Rating/grey").ActiveSelf);
        Assert.Equal(new[] { "s4" }, app.ActivePanels());
        Key(app, NavigationKey.Escape); // with the dialog gone, Escape is the back key again
        Assert.Equal(new[] { "s3" }, app.ActivePanels());
    }

    [Fact]
    public void A_skin_s_model_is_turned_by_the_arrows_faces_front_on_Home_and_rests_after_a_key()
    {
        using var app = AppLaunch.OnMainPanel();
        app.Host.Click("s2/Skins");
        app.Host.Click("s15/Skin1"); // gated: let the ad close
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step();
        Assert.Equal(new[] { "s9" }, app.ActivePanels());
        var turn = app.Host.Get<Gallery.SkinModel>("s9/Model").Turntable;
        var mesh = app.Host.Find("s9/Model").Mesh!;
        // In reading order after Back, before Save; a screen reader knows it as a slider of its angle.
        Assert.Equal("s9/Back s9/Model s9/Save", Walk(app, NavigationKey.Next, 3));
        Key(app, NavigationKey.Previous);
        var model = new AccessibilityModel(new KeyboardFocus(app.Host.Loop));
        model.Update(app.Host.Scene, CanvasMapping.ForWindow(540, 960));
        var node = model.Current.Focused!;
        Assert.Equal(("s9/Model", AccessibleRole.Slider, "The character wearing the skin"), (node.Id, node.Role, node.Name));
        Assert.Contains("Left and Right arrow keys", node.Description);
        Assert.Equal((0.0, new AccessibleRange(0, 360, 15)), (node.Value, node.Range));

        // Pressed before its showcase turn: that turn does not come, and the page rests.
        var drawn = mesh.Version;
        Assert.Equal("s9/Model s9/Model", Walk(app, NavigationKey.Right, 2));
        Assert.Equal(30, turn.Yaw);
        Assert.True(mesh.Version > drawn);
        Assert.Equal("s9/Model", Key(app, NavigationKey.Left));
        Assert.Equal(15, turn.Yaw);
        app.Host.StepSeconds(10);
        Assert.Equal(15, turn.Yaw);
        app.Host.Loop.MarkDrawn();
        Assert.Equal(FrameDemandKind.NextInput, app.Host.Loop.NextFrame.Kind);
        Assert.Equal(15.0, model.Update(app.Host.Scene, CanvasMapping.ForWindow(540, 960)).ValueChanged.Single().Value);

        // A drag still works as it always did: it turns on to face the user a few seconds after it.
        app.Host.Drag("s9/Model", 0, 40);
        app.Host.StepSeconds(3.5);
        Assert.True(turn.IsTurning);
        Key(app, NavigationKey.Home); // a key stops it facing front, level, at rest
        Assert.Equal((0f, 0f, false), (turn.Yaw, turn.Pitch, turn.IsTurning));
        app.Host.StepSeconds(10);
        Assert.Equal((0f, 0f), (turn.Yaw, turn.Pitch));

        // A screen reader may set the angle as well.
        model.Update(app.Host.Scene, CanvasMapping.ForWindow(540, 960));
        Assert.True(model.SetValue("s9/Model", 90));
        Assert.Equal(90, turn.Yaw);
        Assert.Equal("s9/Save", Key(app, NavigationKey.Down)); // the arrows it does not take move the focus
    }

    [Fact]
    public void Going_back_by_keyboard_puts_the_focus_on_the_control_that_opened_the_screen()
    {
        using var app = AppLaunch.OnMainPanel();
        Walk(app, NavigationKey.Next, 3); // Skins
        Press(app);
        Assert.Equal("s15/Back", app.Host.Loop.Input.Focus.Focused?.Object.Path); // a new screen: its first control
        Press(app); // Back
        Assert.Equal(new[] { "s2" }, app.ActivePanels());
        Assert.Equal("s2/Skins", app.Host.Loop.Input.Focus.Focused?.Object.Path);
        Assert.True(app.Host.Loop.Input.Focus.RingVisible);
        Press(app); // and forward again, behind an interstitial: the grid's first control, not where it was left
        app.Ads.Interstitial!.onInterstitialClosed();
        app.Host.Step(2);
        Assert.Equal(new[] { "s15" }, app.ActivePanels());
        Assert.Equal("s15/Back", app.Host.Loop.Input.Focus.Focused?.Object.Path);
    }
}
