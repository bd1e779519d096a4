using ModCompanion.Desktop.Consent;
using ModCompanion.Desktop.Gallery;
using ModCompanion.Desktop.Logging;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Logging;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Tests;

/// <summary>A link someone planted at the name of one of the app's own files: the app writes its file there, never where the link points.</summary>
public sealed class PlantedLinkTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mc-links").FullName;

    private string Data => Path.Combine(dir, "data");

    private string Album => Path.Combine(dir, "Pictures", "Skins Minecraft");

    private string Victim => Path.Combine(dir, "elsewhere", "victim");

    /// <summary>The file's path, and a write of it by the part of the app that owns it.</summary>
    private (string Path, Func<Task> Write) Own(string file) => file switch
    {
        "the log" => (Path.Combine(Data, "modcompanion.log"), () =>
        {
            using var sink = FileLogSink.TryOpen(Path.Combine(Data, "modcompanion.log"), TimeProvider.System, out _)!;
            sink.Write(LogLevel.Info, "started");
            return Task.CompletedTask;
        }),
        "the previous log" => (Path.Combine(Data, "modcompanion.log.1"), () =>
        {
            using var sink = FileLogSink.TryOpen(Path.Combine(Data, "modcompanion.log"), TimeProvider.System, out _, cap: 100)!;
            for (var i = 0; i < 10; i++) sink.Write(LogLevel.Info, new string('x', 40));
            return Task.CompletedTask;
        }),
        "the consent record" => (Path.Combine(Data, "consent", "decision.json"), () =>
        {
            Assert.True(new ConsentStore(Path.Combine(Data, "consent"), new Log()).Save(new StoredDecision(ConsentStatus.NON_PERSONALIZED, ConsentZone.NONE, "", DateTimeOffset.UnixEpoch)));
            return Task.CompletedTask;
        }),
        "a stored add-on" => (Path.Combine(Data, "mythic_dragons.mcaddon"), () =>
            new DesktopStorage(Data).WriteFileAsync("mythic_dragons.mcaddon", "pk"u8.ToArray())),
        "the skin pack" => (Path.Combine(Data, "furn.mcpack"), () =>
            new DesktopStorage(Data).WriteFileAsync("furn.mcpack", "pk"u8.ToArray())),
        "a saved picture" => (Path.Combine(Album, "skin1.png"), async () =>
            Assert.True((await new DesktopGallery(Path.GetDirectoryName(Album)!).SaveImageAsync("png"u8.ToArray(), "Skins Minecraft", "skin1.png")).Saved)),
        _ => throw new ArgumentException(file),
    };

    [Theory]
    [InlineData("the log", false)]
    [InlineData("the log", true)]
    [InlineData("the previous log", false)]
    [InlineData("the consent record", false)]
    [InlineData("the consent record", true)]
    [InlineData("a stored add-on", false)]
    [InlineData("a stored add-on", true)]
    [InlineData("the skin pack", false)]
    [InlineData("a saved picture", false)]
    [InlineData("a saved picture", true)]
    public async Task A_link_planted_at_an_own_files_name_is_replaced_and_what_it_points_to_is_left_alone(string file, bool dangling)
    {
        var (path, write) = Own(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Directory.CreateDirectory(Path.GetDirectoryName(Victim)!);
        if (!dangling) File.WriteAllText(Victim, "keep");
        File.CreateSymbolicLink(path, Victim);

        await write();

        Assert.Equal(dangling ? null : "keep", File.Exists(Victim) ? File.ReadAllText(Victim) : null);
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.True(new FileInfo(path).Length > 0, $"{file} was written at its own name");
    }

    [Fact]
    public async Task Folders_may_be_links_the_data_folder_and_pictures_moved_to_another_disk_keep_working()
    {
        var otherDisk = Directory.CreateDirectory(Path.Combine(dir, "other-disk")).FullName;
        Directory.CreateDirectory(Path.Combine(otherDisk, "data"));
        Directory.CreateDirectory(Path.Combine(otherDisk, "Pictures"));
        Directory.CreateSymbolicLink(Data, Path.Combine(otherDisk, "data"));
        Directory.CreateSymbolicLink(Path.Combine(dir, "Pictures"), Path.Combine(otherDisk, "Pictures"));

        foreach (var file in new[] { "the log", "the consent record", "a stored add-on", "a saved picture" }) await Own(file).Write();

        foreach (var kept in new[] { "data/modcompanion.log", "data/consent/decision.json", "data/mythic_dragons.mcaddon", "Pictures/Skins Minecraft/skin1.png" })
            Assert.True(File.Exists(Path.Combine(otherDisk, kept)), kept);
    }

    public void Dispose() => Directory.Delete(dir, true);
}
