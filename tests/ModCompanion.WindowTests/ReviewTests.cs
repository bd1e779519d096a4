namespace ModCompanion.WindowTests;

/// <summary>
/// Every screen in every language, reached by real X input, for a person to look over: with
/// MC_KEEP_SCREENSHOTS=DIR the pictures are kept as review-LANGUAGE-SCREEN.png. Each screen is checked only
/// for showing at all; how it is laid out is the layout check's business.
/// </summary>
[Collection("window")]
public sealed class ReviewTests : IDisposable
{
    private readonly string pictures = Directory.CreateTempSubdirectory("mc-review").FullName;

    public void Dispose() => Directory.Delete(pictures, true);

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("es")]
    [InlineData("pt")]
    [InlineData("ar")]
    public void Every_screen_in_the_language(string language)
    {
        // No ad fills, so every switch happens at once; the consent form shows first.
        using var app = new AppProcess("--language", language, "--consent-zone", "gdpr", "--reset-consent", "--ad-fill", "0",
            "--pictures-dir", pictures, "--quit-after", "150");
        app.WaitForLine(l => l.Contains("onConsentFormOpened"), TimeSpan.FromSeconds(40));
        var w = app.WindowId();
        var ar = language == "ar";
        // A pixel of the 540 x 960 window for a point given from the centre in layout units; mirrored in Arabic.
        int X(float x) => (int)(270 + (ar ? -x : x) / 2);
        int Y(float y) => (int)(480 - y / 2);
        void Shot(string screen, Func<Screenshot, bool>? ready = null) =>
            app.Expect(w, $"review-{language}-{screen}", ready ?? (_ => true), $"{screen} in {language}").Dispose();
        void Click(float x, float y, string screen, Func<Screenshot, bool>? ready = null)
        {
            AppProcess.Click(w, X(x), Y(y));
            Thread.Sleep(400);
            Shot(screen, ready);
        }
        void Back(string screen)
        {
            AppProcess.Key(w, "Escape");
            Thread.Sleep(400);
            Shot(screen);
        }

        Shot("consent");
        Click(-315, -700, "consent-options"); // Manage options
        AppProcess.Click(w, X(240), Y(-730)); // Save the choices
        app.WaitForLine(l => l.Contains("onConsentFormClosed"), TimeSpan.FromSeconds(10));
        app.WaitForLine(l => l.Contains("onBannerFailedToLoad"), TimeSpan.FromSeconds(40));
        Shot("home", s => s.Shows("addon1_a.png", ar ? 230 : -230, 390, 360, 270));

        Click(0, -290, "skins");
        Click(-235, 430, "skin");
        Click(-230, -730, "skin-saved");
        Back("skins-again");
        Click(0, -580, "skin-pack");
        Thread.Sleep(1500);
        Shot("skin-pack-told");
        Back("home-2");

        Click(0, -470, "wallpapers");
        Click(-235, 0, "wallpaper");
        Back("wallpapers-2");
        Back("home-3");

        Click(0, -650, "about");
        Click(0, 140, "share");
        AppProcess.Click(w, 270, 792); // the chooser's Close
        Thread.Sleep(400);
        Back("home-4");

        Click(0, 390, "addon");
        Click(0, -640, "offer");
        Back("addon-2");
        Click(0, -775, "install");
        Click(0, -180, "install-filling");
        Thread.Sleep(5500);
        Shot("rating");
        AppProcess.Click(w, X(385), Y(335)); // the dialog's ×
        Thread.Sleep(400);
        Shot("install-filled");
        Click(0, -180, "handoff");
        Thread.Sleep(2000);
        Shot("handoff-told");
    }
}
