using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.UI;

namespace ModCompanion.Tests;

public class AccessibilityScreensTests
{
    /// <summary>
    /// Every screen of the app, and the rating dialog over the install screen, read as a screen reader gets
    /// them: each control has a name of words (not a bare glyph such as "×" or "☆"), each picture read out has
    /// one, and while the dialog shows it is the whole model.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("ru-RU")]
    [InlineData("es-MX")]
    [InlineData("pt-BR")]
    [InlineData("ar-EG")]
    public void Every_control_of_every_screen_has_a_name_a_user_can_hear(string language)
    {
        using var app = AppLaunch.OnMainPanel((_, _, device) => device.SystemLanguage = language);
        var scene = app.Host.Scene;
        var mapping = CanvasMapping.ForWindow(540, 960, scene.RightToLeft);
        var model = new AccessibilityModel(new KeyboardFocus(app.Host.Loop));
        var unnamed = new List<string>();
        var controls = 0;
        for (var i = 1; i <= 16; i++)
        {
            for (var j = 1; j <= 16; j++) app.Panel("s" + j).SetActive(j == i);
            model.Update(scene, mapping);
            foreach (var node in model.Current.All)
            {
                if (node.Role is AccessibleRole.Button or AccessibleRole.Toggle) controls++;
                // A name is said, not drawn: no bare glyph, and no arrow before the words ("‹ Back").
                if (node.Role is AccessibleRole.Button or AccessibleRole.Toggle or AccessibleRole.Image
                    && (!node.Name.Any(char.IsLetterOrDigit) || !char.IsLetterOrDigit(node.Name[0])))
                    unnamed.Add($"s{i}: {node.Id} '{node.Name}'");
            }
        }
        Assert.Empty(unnamed);
        Assert.True(controls > 40, $"{controls} controls on the sixteen screens");

        for (var j = 1; j <= 16; j++) app.Panel("s" + j).SetActive(j == 4);
        app.Host.Find("s4/Rating/grey").SetActive(true);
        app.Host.Find("s4/Rating/Rat").SetActive(true);
        var opened = model.Update(scene, mapping);
        var dialog = Assert.Single(model.Current.Top);
        Assert.Equal(AccessibleRole.Dialog, dialog.Role);
        Assert.Equal(dialog.Name, Assert.Single(opened.Announcements));
        var stars = dialog.Children.Where(c => c.Id.Contains("/Rat/E", StringComparison.Ordinal)).Select(c => c.Name).ToList();
        Assert.Equal(5, stars.Distinct().Count());
        Assert.All(stars, s => Assert.Contains(s, c => char.IsLetter(c)));
        // The dialog's controls read in the order of the line: stars from the start of the line.
        var first = dialog.Children.First(c => c.Id.EndsWith("/E1", StringComparison.Ordinal)).Bounds.X;
        var last = dialog.Children.First(c => c.Id.EndsWith("/E5", StringComparison.Ordinal)).Bounds.X;
        Assert.Equal(scene.RightToLeft, first > last);
        Assert.True(IndexOf(dialog, "/E1") < IndexOf(dialog, "/E5"));
    }

    private static int IndexOf(AccessibleNode dialog, string end)
    {
        for (var i = 0; i < dialog.Children.Count; i++)
            if (dialog.Children[i].Id.EndsWith(end, StringComparison.Ordinal)) return i;
        return -1;
    }

    [Fact]
    public void A_save_on_a_skin_page_is_announced_in_the_users_language()
    {
        using var app = AppLaunch.OnMainPanel((_, _, device) => device.SystemLanguage = "ru-RU");
        var scene = app.Host.Scene;
        var model = new AccessibilityModel(new KeyboardFocus(app.Host.Loop));
        for (var j = 1; j <= 16; j++) app.Panel("s" + j).SetActive(j == 9);
        model.Update(scene, CanvasMapping.ForWindow(540, 960));
        Assert.Contains(model.Current.Top, n => n.Role == AccessibleRole.Slider && n.Name.Contains("скин", StringComparison.Ordinal));

        var heard = new List<string>();
        app.Host.Click("s9/Save");
        for (var i = 0; i < 200 && heard.Count == 0; i++)
        {
            app.Host.Step();
            heard.AddRange(model.Update(scene, CanvasMapping.ForWindow(540, 960)).Announcements);
        }
        Assert.Equal("Сохранено в галерее", Assert.Single(heard));
    }
}
