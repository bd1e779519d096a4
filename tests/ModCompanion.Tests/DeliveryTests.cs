using System.IO.Compression;
using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Gallery;
using ModCompanion.Install;
using ModCompanion.Platform;
using ModCompanion.Tests.Scripted;

namespace ModCompanion.Tests;

public sealed class DeliveryTests : IDisposable
{
    private static readonly string Screen = Path.Combine(AppContext.BaseDirectory, "scenes", "deliver-list.yaml");

    private readonly ScriptedFiles files = new();
    private readonly ScriptedOpener opener = new();
    private readonly ScriptedGame game;

    public DeliveryTests() => game = new ScriptedGame(files.GameFolder);

    public void Dispose() => files.Dispose();

    private ScriptedAssets assets = null!;

    private Action<ScriptedAssets>? setUp;

    private AppLaunch Launch(int mod, string language = "en-US")
    {
        var app = AppLaunch.Start((_, _, d) => d.SystemLanguage = language, Screen, s =>
        {
            s.Add<IAppStorage>(files);
            s.Add<IFileSystem>(files);
            s.Add<IContentOpener>(opener);
            s.Add<IGameFolder>(game);
        });
        app.Host.Step();
        SelectMod.MOD = mod;
        assets = app.Assets;
        setUp?.Invoke(app.Assets);
        return app;
    }

    private static string Status(AppLaunch app) => app.Host.Find("Screen/Status").Label!.Text;

    private static bool FolderButton(AppLaunch app) => app.Host.Find("Screen/OpenFolder").ActiveSelf;

    private static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "assets", name));

    /// <summary>Presses install and runs frames until the delivery has settled on a message.</summary>
    private static void Install(AppLaunch app, string until)
    {
        app.Host.Click("Screen/Install");
        Settle(app, () => Status(app).StartsWith(until, StringComparison.Ordinal));
    }

    /// <summary>Runs frames until the condition holds; the copy and the check run on worker threads, in real time.</summary>
    private static void Settle(AppLaunch app, Func<bool> condition) =>
        app.StepUntilReal(condition, () => "the status says: " + Status(app));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_chosen_add_on_is_stored_byte_for_byte_and_handed_over(int mod)
    {
        var name = mod == 1 ? ModCatalog.FileName1 : ModCatalog.FileName2;
        using var app = Launch(mod);
        Install(app, "Handed to the game");
        SelectMod.MOD = 3 - mod; // a later choice does not change a delivery under way
        var stored = Path.Combine(files.Folder, name);
        Assert.Equal(new[] { name }, files.Stored());
        Assert.Equal(Shipped(name), File.ReadAllBytes(stored));
        Assert.Equal(stored, Assert.Single(opener.Opened).Path);
        Assert.Equal(2, assets.Released); // the add-on's read and its digest's
        Assert.False(FolderButton(app));
    }

    [Fact]
    public void A_slow_hand_off_is_told_as_under_way_until_the_program_answers()
    {
        var answer = new TaskCompletionSource<OpenResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        opener.Hold = answer;
        using var app = Launch(1);
        Install(app, "Handing the add-on to the game");
        app.Host.StepSeconds(1);
        Assert.StartsWith("Handing the add-on to the game", Status(app));
        answer.SetResult(new OpenResult(OpenOutcome.Opened, "the game"));
        Settle(app, () => Status(app).StartsWith("Handed to the game", StringComparison.Ordinal));
    }

    [Fact]
    public void Quick_presses_while_a_hand_off_is_under_way_start_the_game_once_and_a_press_after_it_starts_it_again()
    {
        using var app = Launch(1);
        var held = new TaskCompletionSource<OpenResult>();
        opener.Hold = held;
        Install(app, "Handing the add-on to the game");
        foreach (var _ in Enumerable.Range(0, 3)) app.Host.Click("Screen/Install");
        app.Host.Step(3);
        Assert.Single(opener.Opened);
        Assert.Equal(3, app.Log.Count(l => l.Contains("a hand-off is under way")));

        held.SetResult(new OpenResult(OpenOutcome.Opened, "the game"));
        Settle(app, () => Status(app).StartsWith("Handed to the game", StringComparison.Ordinal));
        opener.Hold = null;
        app.Host.Click("Screen/Install"); // answered: Install again hands it over once more
        Settle(app, () => opener.Opened.Count == 2 && Status(app).StartsWith("Handed to the game", StringComparison.Ordinal));
        Assert.Equal(2, opener.Opened.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(0)]
    public void Other_choices_do_nothing(int mod)
    {
        using var app = Launch(mod);
        var lines = app.Log.Count;
        app.Host.Click("Screen/Install");
        app.Host.StepSeconds(1);
        Assert.Empty(assets.Reads);
        Assert.Empty(opener.Opened);
        Assert.Equal("", Status(app));
        Assert.Equal(lines, app.Log.Count);
    }

    [Fact]
    public void A_missing_asset_is_logged_with_the_request_error_and_nothing_is_written()
    {
        setUp = a => a.Missing.Add(ModCatalog.FileName1);
        using var app = Launch(1, "ru-RU");
        Install(app, "В приложении нет файла");
        Assert.Contains(ModCatalog.FileName1 + " is not among the packaged assets", app.Log);
        Assert.Empty(files.Stored());
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_copy_leaves_no_partial_file_and_opens_nothing()
    {
        var stored = Path.Combine(files.Folder, ModCatalog.FileName1);
        File.WriteAllBytes(stored, "the copy from last time"u8.ToArray());
        files.FailWrites = "No space left on device";
        using var app = Launch(1);
        // Said in words of ours, the folder by its name with Open folder beside it; the exception's text only in the log.
        Install(app, $"The add-on could not be saved: the disk that holds the folder “{FailureTexts.FolderName(files.Folder)}” is full. Free some space");
        Assert.DoesNotContain("No space left", Status(app));
        Assert.True(FolderButton(app));
        Assert.Equal(new[] { ModCatalog.FileName1 }, files.Stored());
        Assert.Equal("the copy from last time"u8.ToArray(), File.ReadAllBytes(stored));
        Assert.Empty(opener.Opened);
        Assert.Contains(app.Log, l => l.Contains("failed: No space left on device"));
        Assert.Equal(2, assets.Released);
    }

    [Fact]
    public void The_same_add_on_twice_leaves_one_copy_and_is_handed_over_twice()
    {
        using var app = Launch(1);
        Install(app, "Handed to the game");
        app.Host.Click("Screen/Install");
        Settle(app, () => opener.Opened.Count == 2);
        Assert.Equal(new[] { ModCatalog.FileName1 }, files.Stored());
        Assert.All(opener.Opened, o => Assert.Equal(Shipped(ModCatalog.FileName1), o.Bytes));
    }

    [Fact]
    public void A_copy_that_lands_damaged_is_made_once_more_then_reported()
    {
        files.CorruptWrites = 1;
        using (var app = Launch(1))
        {
            Install(app, "Handed to the game");
            Assert.Equal(2, files.Writes);
            Assert.Equal(Shipped(ModCatalog.FileName1), Assert.Single(opener.Opened).Bytes);
        }
        files.CorruptWrites = 2;
        using (var app = Launch(2))
        {
            Install(app, "The saved add-on does not match");
            Assert.Single(opener.Opened); // the first launch's only
            Assert.Contains(app.Log, l => l.Contains("does not match its digest after a second copy"));
        }
    }

    [Fact]
    public void A_streamed_store_hashing_the_pieces_as_they_pass_still_stops_a_damaged_read_and_a_broken_package()
    {
        files.Streams = true;
        using (var app = Launch(1))
        {
            Install(app, "Handed to the game");
            Assert.Equal(Shipped(ModCatalog.FileName1), File.ReadAllBytes(Assert.Single(opener.Opened).Path));
        }
        // Every read of the asset damaged in one byte, its shipped digest as it was: written twice, never handed over.
        var damaged = Shipped(ModCatalog.FileName2);
        damaged[damaged.Length / 2] ^= 0x5A;
        setUp = a => a.Replaced[ModCatalog.FileName2] = damaged;
        using (var app = Launch(2))
        {
            Install(app, "The saved add-on does not match");
            Assert.Equal(3, files.Writes);
            Assert.Single(opener.Opened);
        }
        setUp = a =>
        {
            a.Replaced[ModCatalog.FileName1] = Packages.Zip(("BP/manifest.json", Packages.BpManifest()), ("RP/manifest.json", "{\"format_version\": 2,"));
            a.Replaced[ModCatalog.FileName1 + ".sha256"] = "not a digest"u8.ToArray();
        };
        using (var app = Launch(1))
        {
            Install(app, "The manifest.json of RP");
            Assert.Single(opener.Opened);
        }
    }

    /// <summary>A valid add-on whose resource pack holds a stored (uncompressed) texture of random bytes of this size.</summary>
    private static byte[] AddonWithStoredTexture(int size, int seed)
    {
        var texture = new byte[size];
        new Random(seed).NextBytes(texture);
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in new[] { ("BP/manifest.json", Packages.BpManifest()), ("RP/manifest.json", Packages.RpManifest()) })
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(System.Text.Encoding.UTF8.GetBytes(text));
            }
            using var t = zip.CreateEntry("RP/textures/atlas.bin", CompressionLevel.NoCompression).Open();
            t.Write(texture);
        }
        return memory.ToArray();
    }

    // A large stored entry whose bytes no longer match its CRC, shipped with a digest of those very bytes: the
    // digest passes, and the check, which takes the slices' CRCs from the pieces as they were written, refuses it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_large_entry_damaged_under_a_matching_digest_is_refused_by_the_streamed_check(bool damaged)
    {
        files.Streams = true;
        var addon = AddonWithStoredTexture((5 << 20) + 3, 5);
        // On a piece's edge inside the entry: the slice the check takes from the written pieces.
        if (damaged) addon[2 * PieceDigest.PieceSize] ^= 0x10;
        setUp = a =>
        {
            a.Replaced[ModCatalog.FileName1] = addon;
            a.Replaced[ModCatalog.FileName1 + ".sha256"] = System.Text.Encoding.ASCII.GetBytes(PieceDigest.Line(PieceDigest.Of(addon), ModCatalog.FileName1));
        };
        using var app = Launch(1);
        if (damaged)
        {
            Install(app, "The entry “RP/textures/atlas.bin” is damaged");
            Assert.Empty(opener.Opened);
        }
        else
        {
            Install(app, "Handed to the game");
            Assert.Equal(addon, File.ReadAllBytes(Assert.Single(opener.Opened).Path));
        }
    }

    // The pieces' buffers are kept from one store to the next (and made by the warm-up): a later, shorter store
    // whose last piece is partial lands its own bytes, digest and all, never what the buffers held before.
    [Fact]
    public void Stores_one_after_another_through_the_kept_buffers_each_land_their_own_bytes()
    {
        files.Streams = true;
        InstallWarmUp.Run();
        foreach (var addon in new[] { AddonWithStoredTexture((9 << 20) + 5, 1), AddonWithStoredTexture((1 << 20) + 7, 2) })
        {
            setUp = a =>
            {
                a.Replaced[ModCatalog.FileName1] = addon;
                a.Replaced[ModCatalog.FileName1 + ".sha256"] = System.Text.Encoding.ASCII.GetBytes(PieceDigest.Line(PieceDigest.Of(addon), ModCatalog.FileName1));
            };
            using var app = Launch(1);
            Install(app, "Handed to the game");
            Assert.Equal(addon, File.ReadAllBytes(opener.Opened[^1].Path));
        }
    }

    /// <summary>A packaged file whose read fails partway, as a disk error would make it.</summary>
    private sealed class FailingRead(byte[] bytes, int failAt) : Stream
    {
        private int at;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => bytes.Length;
        public override long Position { get => at; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count)
        {
            if (at >= failAt) throw new IOException("Input/output error");
            var n = Math.Min(count, failAt - at);
            bytes.AsSpan(at, n).CopyTo(buffer.AsSpan(offset));
            at += n;
            return n;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_read_that_fails_partway_through_a_streamed_store_lands_nothing_and_hands_nothing_over()
    {
        files.Streams = true;
        var stored = Path.Combine(files.Folder, ModCatalog.FileName1);
        File.WriteAllBytes(stored, "the copy from last time"u8.ToArray());
        var shipped = Shipped(ModCatalog.FileName1);
        setUp = a => a.Opened[ModCatalog.FileName1] = () => new FailingRead(shipped, shipped.Length / 2);
        using var app = Launch(1);
        // The app's own file failed, not the user's folder: said as a missing add-on, not a failed save.
        Install(app, "The add-on is missing from the app");
        Assert.Equal("the copy from last time"u8.ToArray(), File.ReadAllBytes(stored));
        Assert.Equal(new[] { ModCatalog.FileName1 }, files.Stored());
        Assert.Empty(Directory.GetFiles(files.Root, "*.part"));
        Assert.Empty(opener.Opened);
        Assert.Contains(app.Log, l => l.Contains("reading the package failed: Input/output error"));
    }

    [Fact]
    public void A_package_with_a_broken_manifest_is_not_handed_over_and_the_user_reads_why()
    {
        setUp = a =>
        {
            a.Replaced[ModCatalog.FileName1] = Packages.Zip(("BP/manifest.json", Packages.BpManifest()), ("RP/manifest.json", "{\"format_version\": 2,"));
            a.Replaced[ModCatalog.FileName1 + ".sha256"] = "not a digest"u8.ToArray(); // and none to compare with
        };
        using var app = Launch(1, "es-ES");
        Install(app, "El manifest.json de RP no es JSON válido. No se entregó");
        Assert.Empty(opener.Opened);
        Assert.Contains(app.Log, l => l.Contains("no digest is shipped beside"));
    }

    [Fact]
    public void A_pack_the_game_already_has_in_this_version_is_reported_before_any_hand_off()
    {
        using var shipped = File.OpenRead(Path.Combine(AppContext.BaseDirectory, "content", "assets", ModCatalog.FileName2));
        var pack = PackageCheck.Check(shipped).Packs[0];
        var installed = Path.Combine(files.GameFolder, "resource_packs", "older_copy");
        Directory.CreateDirectory(installed);
        File.WriteAllText(Path.Combine(installed, "manifest.json"),
            Packages.Manifest(pack.Name, pack.Id.Uuid.ToString(), "resources", Guid.NewGuid().ToString(), "[" + pack.Id.Version.Replace(".", ", ") + "]"));
        using var app = Launch(2);
        Install(app, "Already installed: the game already has " + pack.Name);
        Assert.Empty(opener.Opened);
    }

    [Theory]
    [InlineData(OpenOutcome.NoHandler, "No program on this computer opens .mcaddon files")]
    [InlineData(OpenOutcome.Failed, "The add-on could not be handed over. It is saved in")]
    public void When_no_program_takes_the_file_the_user_is_told_where_it_is(OpenOutcome outcome, string message)
    {
        opener.Answer = new OpenResult(outcome, "exit 3");
        using var app = Launch(1);
        Install(app, message);
        Assert.EndsWith("\n" + FailureTexts.FolderName(files.Folder), Status(app)); // the folder's name; Open folder shows where
        Assert.DoesNotContain("exit 3", Status(app));
        Assert.True(FolderButton(app));
        app.Host.Click("Screen/OpenFolder");
        Assert.Equal(files.Folder, Assert.Single(opener.Folders));
        Assert.Contains(app.Log, l => l.Contains("exit 3"));
    }

    [Fact]
    public void The_import_is_confirmed_when_the_game_shows_the_packs_and_otherwise_not()
    {
        Directory.CreateDirectory(files.GameFolder);
        using (var app = Launch(1, "pt-BR"))
        {
            Install(app, "Entregue ao jogo. Aguardando");
            Assert.Equal(1, game.Watching);
            game.Changed(); // something else changed: still waiting
            app.Host.StepSeconds(1);
            Assert.StartsWith("Entregue ao jogo", Status(app));

            Import(opener.Opened[0].Path);
            game.Changed();
            var seenAt = app.Host.Time;
            Settle(app, () => Status(app) == "Importado no jogo.");
            Assert.Equal(0, game.Watching);
            Assert.True(app.Host.Time - seenAt < 5, "the import is told when it is seen, not at the deadline");
        }

        using (var app = Launch(2))
        {
            Install(app, "Handed to the game");
            app.Host.StepSeconds(down.ConfirmSeconds - 1);
            Assert.StartsWith("Handed to the game", Status(app));
            app.Host.StepSeconds(1.1);
            Assert.StartsWith("The game did not confirm the import", Status(app));
            Assert.True(FolderButton(app));
            Assert.Equal(0, game.Watching);
        }
    }

    [Fact]
    public void Without_a_game_folder_the_hand_off_is_told_as_waiting_for_it()
    {
        game.Path = null;
        using var app = Launch(1);
        Install(app, "Handed to the game. Its folder is not there yet");
        Assert.Single(opener.Opened);
    }

    /// <summary>The game unpacks the file it was handed into its pack folders.</summary>
    private void Import(string handed)
    {
        using var zip = ZipFile.OpenRead(handed);
        foreach (var manifest in zip.Entries.Where(e => e.Name == "manifest.json"))
        {
            var kind = manifest.FullName.Contains("_BP") ? "behavior_packs" : "resource_packs";
            var to = Path.Combine(files.GameFolder, kind, Path.GetDirectoryName(manifest.FullName)!, "manifest.json");
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            manifest.ExtractToFile(to);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_folder_made_after_the_hand_off_is_watched_and_the_import_confirmed(bool filledBeforeSeen)
    {
        using var app = Launch(1);
        Install(app, "Handed to the game. Its folder is not there yet");
        Assert.Equal(1, game.WaitingForFolder);
        app.Host.StepSeconds(down.ConfirmSeconds + 5); // the first start of a game may take a while: no deadline yet
        Assert.StartsWith("Handed to the game. Its folder is not there yet", Status(app));
        app.Host.Loop.MarkDrawn();
        Assert.Equal(FrameDemandKind.NextInput, app.Host.Loop.NextFrame.Kind); // waiting asks for no frame

        // The game starts for the first time and makes its folder, maybe importing at once.
        Directory.CreateDirectory(files.GameFolder);
        if (filledBeforeSeen) Import(opener.Opened[0].Path);
        game.Made();
        if (!filledBeforeSeen)
        {
            Settle(app, () => Status(app).StartsWith("Handed to the game. Waiting", StringComparison.Ordinal));
            Assert.Equal(0, game.WaitingForFolder);
            Assert.Equal(1, game.Watching);
            Import(opener.Opened[0].Path);
            game.Changed();
        }
        Settle(app, () => Status(app) == "Imported into the game.");
        Assert.Equal(0, game.Watching);
        Assert.Single(opener.Opened);
    }

    [Fact]
    public void Leaving_the_screen_while_waiting_for_the_game_folder_stops_the_wait()
    {
        using var app = Launch(1);
        Install(app, "Handed to the game. Its folder is not there yet");
        app.Host.Find("Screen").SetActive(false);
        app.Host.Step();
        Assert.Equal(0, game.WaitingForFolder);
        Directory.CreateDirectory(files.GameFolder);
        game.Made();
        app.Host.StepSeconds(1);
        Assert.Equal(0, game.Watching);
    }

    [Fact]
    public void Leaving_the_screen_during_the_read_releases_it_and_writes_nothing()
    {
        setUp = a => a.Hold = true;
        using var app = Launch(1);
        app.Host.Click("Screen/Install");
        app.Host.StepSeconds(0.5);
        Assert.Equal("Reading the add-on…", Status(app));
        app.Host.Find("Screen").SetActive(false);
        Assert.Equal(2, assets.Released);
        assets.Release();
        app.Host.StepSeconds(1);
        Assert.Empty(files.Stored());
        Assert.Empty(opener.Opened);
    }
}
