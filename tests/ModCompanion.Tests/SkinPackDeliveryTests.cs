using System.IO.Compression;
using ModCompanion.Catalog;
using ModCompanion.Gallery;
using ModCompanion.Platform;
using ModCompanion.Screens;
using ModCompanion.Tests.Scripted;

namespace ModCompanion.Tests;

public sealed class SkinPackDeliveryTests : IDisposable
{
    private readonly ScriptedFiles files = new();
    private readonly ScriptedOpener opener = new();
    private readonly ScriptedGame game;

    public SkinPackDeliveryTests() => game = new ScriptedGame(files.GameFolder);

    public void Dispose() => files.Dispose();

    private AppLaunch Launch(string language = "en-US")
    {
        var app = AppLaunch.Start((_, _, d) => d.SystemLanguage = language, services: s =>
        {
            s.Add<IAppStorage>(files);
            s.Add<IFileSystem>(files);
            s.Add<IContentOpener>(opener);
            s.Add<IGameFolder>(game);
        });
        app.Host.Step();
        app.Host.Get<AppController>("Controller").Back(app.Panel("s15"));
        return app;
    }

    private static string Status(AppLaunch app) => app.Host.Find("s15/SkinPackStatus").Label!.Text;

    private static byte[] Expected(AppLaunch app)
    {
        string[] names = { ModCatalog.Skin1, ModCatalog.Skin2, ModCatalog.Skin3, ModCatalog.Skin4, ModCatalog.Skin5, ModCatalog.Skin6 };
        return SkinPackBuilder.Build(names.Select(n => (n, app.Assets.Packaged(n))).ToArray(), app.Device.PackageId);
    }

    /// <summary>Presses the button and runs frames until the status starts so; the build, copy and check run on workers, in real time.</summary>
    private static void Add(AppLaunch app, string until)
    {
        app.Host.Click("s15/AddToGame");
        Settle(app, () => Status(app).StartsWith(until, StringComparison.Ordinal));
    }

    private static void Settle(AppLaunch app, Func<bool> condition) =>
        app.StepUntilReal(condition, () => "the status says: " + Status(app));

    /// <summary>What the game does with a skin pack it imports: unpacks it under its skin_packs folder.</summary>
    private void Import(byte[] pack)
    {
        var into = Path.Combine(files.GameFolder, "skin_packs", SkinPackBuilder.SerializeName);
        Directory.CreateDirectory(into);
        using var zip = new ZipArchive(new MemoryStream(pack));
        zip.ExtractToDirectory(into);
    }

    [Fact]
    public void The_pack_is_built_stored_handed_over_and_confirmed_once_the_game_shows_it()
    {
        Directory.CreateDirectory(files.GameFolder);
        using var app = Launch();
        Add(app, "Handed to the game. Waiting");
        var stored = Path.Combine(files.Folder, SkinPackBuilder.FileName);
        Assert.Equal(Expected(app), File.ReadAllBytes(stored));
        Assert.Equal(stored, Assert.Single(opener.Opened).Path);
        Assert.Equal(6, app.Assets.Released);

        var controller = app.Host.Get<AppController>("Controller");
        controller.Back(app.Panel("s2")); // leaving the page does not stop the wait
        controller.Back(app.Panel("s15"));
        app.Host.Step();
        Assert.True(app.Host.Find("s15/SkinPackStatus").ActiveSelf, "the message of a pack on its way stays");
        Assert.False(app.Host.Find("s15/Pick").ActiveSelf, "in place of the card of the last pick");
        controller.Back(app.Panel("s2"));
        Import(File.ReadAllBytes(stored));
        game.Changed();
        var seenAt = app.Host.Time;
        Settle(app, () => Status(app) == "The skins are in the game.");
        Assert.True(app.Host.Time - seenAt < 5, "the import ends the wait when it is seen, not at the deadline");
        controller.Back(app.Panel("s15"));
        app.Host.Step();
        Assert.False(app.Host.Find("s15/SkinPackStatus").ActiveSelf, "a later visit shows the grid without the old message");
        Assert.True(app.Host.Find("s15/Pick").ActiveSelf);

        Add(app, "The game already has these skins."); // a second press finds it there
        Assert.Single(opener.Opened);
    }

    [Theory]
    [InlineData("missing skin", "en-US", "The skins could not be read.")]
    [InlineData("full disk", "pt-BR", "Não foi possível salvar o pacote de skins: o disco da pasta")]
    [InlineData("no program", "ar-EG", "لا يوجد على هذا الحاسوب برنامج يفتح ملفات \u200E.mcpack.")]
    [InlineData("no game folder", "es-ES", "Entregado al juego. Su carpeta aún no existe")]
    public void Each_failure_is_told_in_the_users_language_and_nothing_is_handed_over_that_should_not_be(string fault, string language, string told)
    {
        switch (fault)
        {
            case "full disk": files.FailWrites = "No space left on device"; break;
            case "no program": opener.Answer = new OpenResult(OpenOutcome.NoHandler, "no handler"); break;
            case "no game folder": game.Path = null; break;
        }
        using var app = Launch(language);
        if (fault == "missing skin") app.Assets.Missing.Add(ModCatalog.Skin4);
        Add(app, told);
        Assert.Equal(fault is "no program" or "no game folder" ? 1 : 0, opener.Opened.Count);
        if (fault == "no program") Assert.EndsWith("\n" + FailureTexts.FolderName(files.Folder), Status(app));
        // Open folder beside every message that names the folder.
        Assert.Equal(fault is "no program" or "full disk", app.Host.Find("s15/SkinPackFolder").ActiveSelf);
        if (fault == "no program")
        {
            app.Host.Click("s15/SkinPackFolder");
            Assert.Equal(files.Folder, Assert.Single(opener.Folders));
        }
        Assert.DoesNotContain("No space left", Status(app));
        if (fault == "missing skin") Assert.Contains(app.Log, l => l.Contains(ModCatalog.Skin4 + " is not among the packaged assets"));
        Assert.Equal(6, app.Assets.Released);
    }
}
