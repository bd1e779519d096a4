using SkiaSharp;

namespace ModCompanion.WindowTests;

[Collection("window")]
public class TourTests
{
    // Pixels of the 540 x 960 window for the layout's buttons: a layout point (x, y) is (x / 2, (1920 - y) / 2).
    private const int AddonX = 270, AddonY = 285, SkinsY = 625, WallpapersY = 715;

    // What each screen alone shows: a packaged picture in its place (layout centre offset and size).
    private static bool Home(Screenshot s, string language = "en") => s.Shows("addon1_a.png", language == "ar" ? 230 : -230, 390, 360, 270);
    private static bool AddonPage(Screenshot s) => s.Shows("addon1_a.png", 0, 400, 760, 428);
    private static bool SkinsGrid(Screenshot s) => SkinsGrid(s, "en");
    private static bool SkinsGrid(Screenshot s, string language) => s.Shows("sldrog1_front.png", language == "ar" ? 235 : -235, 455, 128, 256);
    private static bool WallpapersGrid(Screenshot s) => s.Shows("ddrastrem1.png", -235, 0, 416, 758) && s.Shows("ddrastrem2.png", 235, 0, 416, 758);
    // The picture is taller than its frame, which clips it; each visit starts with its middle in the frame.
    private static bool WallpaperPage(Screenshot s, string wallpaper) => s.Shows(wallpaper, 0, 100, 968, 1720, frame: (0, 100, 968, 980));

    private static AppProcess Launch(string language)
    {
        // No ads are filled, so every switch happens at once and the tour stays on the screens.
        var app = new AppProcess("--consent-zone", "none", "--ad-fill", "0", "--language", language, "--quit-after", "120");
        app.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40)); // the splash is over
        app.Expect(app.WindowId(), "home-" + language, s => Home(s, language), "the home screen").Dispose();
        return app;
    }

    [Fact]
    public void A_tour_of_the_screens_in_English()
    {
        using var app = Launch("en");
        var w = app.WindowId();
        using (var home = app.Expect(w, "home", s => Home(s), "the home screen"))
            Assert.True(home.CountLight(300, 260, 180, 50) > 300, "the first add-on's name is on its card");
        AppProcess.Click(w, AddonX, AddonY);
        using (var page = app.Expect(w, "addon-en", p => AddonPage(p) && p.CountLight(35, 607, 470, 160) > 1500, "the first add-on's page"))
            Assert.True(LeftMargin(page) < RightMargin(page), "English text starts at the left");
        AppProcess.Key(w, "Escape");
        app.Expect(w, "tour-home", s => Home(s), "the home screen after the back key").Dispose();
        AppProcess.Click(w, AddonX, SkinsY);
        app.Expect(w, "skins", SkinsGrid, "the skins grid, the first card showing its character").Dispose();
        AppProcess.Click(w, 152, 270);
        // The character in 3D, 14 window pixels to a skin pixel, its middle at (270, 440); at rest it faces the
        // user, its right arm hanging at (185, 406), and the ground is empty at (40, 800).
        var armThere = (Screenshot k) => !Screenshot.Near(k.At(185, 406), k.At(40, 800));
        using (var skin = app.Expect(w, "skin-front", k => !SkinsGrid(k) && k.CountLight(150, 110, 240, 40) > 200 && armThere(k), "the first skin's page"))
        {
            Assert.True(armThere(skin), "facing the user, the character's arm is at its side");
            // Pixel art scaled without blurring: a whole texel of the body is one colour.
            var c = skin.At(277, 406);
            for (var dy = -4; dy <= 4; dy++)
                for (var dx = -4; dx <= 4; dx++)
                    Assert.Equal(c, skin.At(277 + dx, 406 + dy));
        }
        // A drag of 180 pixels to the right turns it a quarter: seen from the side, the arm's place is empty.
        Drag(w, 270, 440, 180, 0);
        using (var side = app.ShootUntil(w, "skin-side", k => !armThere(k)))
            Assert.False(armThere(side), "turned a quarter, the character shows its side");
        // Back a little and tilted to show the top of the head: the README's picture.
        Drag(w, 270, 440, -130, 30);
        app.ShootUntil(w, "skin", k => armThere(k)).Dispose();
        // The drag gave the model the focus: Home faces it front at once, six steps of the Right arrow turn it a
        // quarter, and there it stays, with no turn of its own to follow.
        AppProcess.Key(w, "Home");
        for (var i = 0; i < 6; i++) AppProcess.Key(w, "Right");
        using (var keys = app.ShootUntil(w, "skin-keys", k => !armThere(k)))
            Assert.False(armThere(keys), "turned a quarter by the arrows, the character shows its side");
        Thread.Sleep(4500);
        using (var still = app.Shoot(w, "skin-keys-rest"))
            Assert.False(armThere(still), "after a key it rests where the keys left it");
        AppProcess.Key(w, "Home");
        app.ShootUntil(w, "skin-home", k => armThere(k)).Dispose();
        AppProcess.Key(w, "Escape");
        app.Expect(w, "tour-skins", SkinsGrid, "the skins grid after the back key").Dispose();
        AppProcess.Key(w, "Escape");
        app.Expect(w, "tour-home-2", s => Home(s), "the home screen after the back key").Dispose();
        AppProcess.Click(w, AddonX, WallpapersY);
        app.Expect(w, "wallpapers", WallpapersGrid, "both wallpapers on the wallpapers grid").Dispose();
        AppProcess.Click(w, 152, 480);
        using (var page = app.Expect(w, "wallpaper", p => WallpaperPage(p, "ddrastrem1.png"), "the first wallpaper filling its frame"))
            NoBand(page, "ddrastrem1.png");
        AppProcess.Key(w, "Escape");
        app.Expect(w, "tour-wallpapers", WallpapersGrid, "the wallpapers grid after the back key").Dispose();
        AppProcess.Click(w, 387, 480);
        using (var page = app.Expect(w, "wallpaper-2", p => WallpaperPage(p, "ddrastrem2.png"), "the second wallpaper filling its frame"))
            NoBand(page, "ddrastrem2.png");
    }

    /// <summary>The wallpaper is drawn as it is: no row of the frame lighter or darker than the picture's own.</summary>
    private static void NoBand(Screenshot page, string wallpaper)
    {
        var spread = page.RowSpread(wallpaper, 0, 100, 968, 1720, (0, 100, 968, 980));
        Assert.True(spread < 4, $"{wallpaper}: the rows of the frame stray from the picture by up to {spread:0.0} levels apart");
    }

    /// <summary>A real drag: press at a pixel, move by (dx, dy) window pixels in a few steps, release.</summary>
    private static void Drag(string w, int x, int y, int dx, int dy, int steps = 6)
    {
        AppProcess.Pointer(w, x, y, "mousedown");
        for (var i = 1; i <= steps; i++)
        {
            Thread.Sleep(30);
            AppProcess.Pointer(w, x + dx * i / steps, y + dy * i / steps);
        }
        AppProcess.Pointer(w, x + dx, y + dy, "mouseup");
    }

    [Fact]
    public void A_held_button_looks_pressed_slid_off_does_nothing_and_acts_on_release()
    {
        using var app = Launch("en");
        var w = app.WindowId();
        // A point of the Skins button's face clear of its label, and one on the ground beside it.
        const int faceX = 80, offX = 20;
        var face = SKColor.Parse("#2D0238");
        var looksPressed = (Screenshot s) => !Screenshot.Near(s.At(faceX, SkinsY), face) && s.At(faceX, SkinsY).Red > face.Red;
        var looksUp = (Screenshot s) => Screenshot.Near(s.At(faceX, SkinsY), face);
        app.Expect(w, "press-0", looksUp, "the Skins button, not pressed").Dispose();

        AppProcess.Pointer(w, AddonX, SkinsY, "mousedown");
        using (var held = app.Expect(w, "press-1-held", looksPressed, "the held button's pressed look"))
            Assert.True(Home(held), "still on the home screen while held");

        AppProcess.Pointer(w, offX, SkinsY);
        app.Expect(w, "press-2-off", looksUp, "the pressed look gone once the pointer left").Dispose();
        AppProcess.Pointer(w, offX, SkinsY, "mouseup");

        // Pressing again shows the button pressed on the main panel: the release beside it switched nothing.
        AppProcess.Pointer(w, AddonX, SkinsY, "mousedown");
        using (var again = app.Expect(w, "press-3-again", looksPressed, "the pressed look on a second press"))
            Assert.True(Home(again), "the release off the button did nothing");

        AppProcess.Pointer(w, AddonX, SkinsY, "mouseup");
        app.Expect(w, "press-4-skins", SkinsGrid, "the skins grid, opened by the release over the button").Dispose();
    }

    [Theory]
    [InlineData("ar")]
    [InlineData("ru")]
    public void Home_add_on_page_and_skins_in_Arabic_and_Russian(string language)
    {
        using var app = Launch(language);
        var w = app.WindowId();
        var ar = language == "ar";
        var face = SKColor.Parse("#2D0238");
        // Mirrored, a row reads from the right: the card's picture at the right, its name at the left.
        var (nameX, pictureX) = ar ? (60, 385) : (300, 155);
        using (var home = app.ShootUntil(w, "home-" + language, h => h.CountLight(nameX, 260, 180, 50) > 300))
        {
            Assert.True(home.CountLight(nameX, 260, 180, 50) > 300, "the first add-on's name is on its card");
            Assert.False(Screenshot.Near(home.At(pictureX, 285), face), $"the card's picture is at the {(ar ? "right" : "left")}");
        }
        AppProcess.Click(w, AddonX, AddonY);
        using (var page = app.Expect(w, "addon-" + language, p => AddonPage(p) && p.CountLight(35, 607, 470, 160) > 1500, "the add-on page with its description"))
        {
            if (language == "ar") Assert.True(RightMargin(page) < LeftMargin(page), "Arabic text starts at the right");
            else Assert.True(LeftMargin(page) < RightMargin(page), "Russian text starts at the left");
            // The Back button's face, inside its corner away from its label: at the top right when mirrored.
            var (near, far) = ar ? (525, 15) : (15, 525);
            Assert.True(Screenshot.Near(page.At(near, 102), face) && !Screenshot.Near(page.At(far, 102), face),
                $"the Back button sits at the top {(ar ? "right" : "left")}: {page.At(near, 102)} and {page.At(far, 102)}");
        }
        AppProcess.Key(w, "Escape");
        app.Expect(w, "home-again-" + language, h => Home(h, language), "the home screen after the back key").Dispose();
        AppProcess.Click(w, AddonX, SkinsY);
        // The first skin's card is the first of its row: at the top right when mirrored.
        app.Expect(w, "skins-" + language, g => SkinsGrid(g, language), "the skins grid, its first card first in the row").Dispose();
    }

    /// <summary>Columns from the description box's left edge to its first light pixel (on its first lines).</summary>
    private static int LeftMargin(Screenshot s)
    {
        for (var x = 30; x < 510; x++)
            for (var y = 607; y < 680; y++)
                if (s.At(x, y) is { Red: > 200, Green: > 180, Blue: > 200 }) return x - 30;
        return 480;
    }

    private static int RightMargin(Screenshot s)
    {
        for (var x = 509; x >= 30; x--)
            for (var y = 607; y < 680; y++)
                if (s.At(x, y) is { Red: > 200, Green: > 180, Blue: > 200 }) return 509 - x;
        return 480;
    }
}
