using ModCompanion.Desktop.Gallery;
using ModCompanion.Desktop.Platform;

namespace ModCompanion.Desktop.Tests;

public sealed class GalleryTests : IDisposable
{
    private readonly string pictures = Path.Combine(Path.GetTempPath(), "mc-pictures-" + Guid.NewGuid().ToString("N"));
    private DesktopGallery Gallery() => new(pictures);

    public void Dispose()
    {
        if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true);
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/u/Bilder")]
    [InlineData("  XDG_PICTURES_DIR=\"/srv/photos\"  ", "/srv/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)] // the home folder itself: turned off
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", null)]
    [InlineData("XDG_PICTURES_DIR=relative/path", null)]
    [InlineData("XDG_PICTURES_DIR=\"relative/path\"", null)]
    [InlineData("# XDG_PICTURES_DIR=\"$HOME/Old\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void The_pictures_folder_is_read_from_the_user_dirs_file(string line, string? expected) =>
        Assert.Equal(expected, PicturesFolder.FromUserDirs(new[] { "# written by xdg-user-dirs-update", line }, "/home/u"));

    [Fact]
    public void The_option_wins_over_the_system_folder() =>
        Assert.Equal(Path.GetFullPath("/tmp/p"), PicturesFolder.Find("/tmp/p"));

    [Fact]
    public async Task A_save_lands_in_the_album_folder_and_a_second_save_replaces_it_with_no_temporary_left()
    {
        var gallery = Gallery();
        var first = await gallery.SaveImageAsync(new byte[] { 1, 2, 3 }, "Skins Minecraft", "sldrog1.png");
        var path = Path.Combine(pictures, "Skins Minecraft", "sldrog1.png");
        Assert.True(first.Saved);
        Assert.Equal(path, first.Location);
        var second = await gallery.SaveImageAsync(new byte[] { 1, 2, 3 }, "Skins Minecraft", "sldrog1.png");
        Assert.True(second.Saved);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Theory]
    [InlineData("Skins Minecraft", "../escape.png")]
    [InlineData("Skins Minecraft", "/tmp/escape.png")]
    [InlineData("Skins Minecraft", "sub/escape.png")]
    [InlineData("Skins Minecraft", "..")]
    [InlineData("../Elsewhere", "sldrog1.png")]
    [InlineData("/tmp", "sldrog1.png")]
    public async Task Names_that_are_not_plain_are_refused_and_nothing_is_written(string album, string file)
    {
        var result = await Gallery().SaveImageAsync(new byte[] { 9 }, album, file);
        Assert.False(result.Saved);
        Assert.Contains("plain", result.Error);
        Assert.False(Directory.Exists(pictures));
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escape.png")));
    }

    [Fact]
    public async Task A_failed_write_reports_the_error_and_leaves_the_old_picture_intact()
    {
        // A name so long that the temporary file beside it cannot be made, while the picture itself can.
        var name = new string('p', 240) + ".png";
        var album = Path.Combine(pictures, "Skins Minecraft");
        Directory.CreateDirectory(album);
        File.WriteAllBytes(Path.Combine(album, name), new byte[] { 7, 7 });

        var result = await Gallery().SaveImageAsync(new byte[] { 1, 2, 3, 4 }, "Skins Minecraft", name);

        Assert.False(result.Saved);
        Assert.False(string.IsNullOrEmpty(result.Error));
        Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(Path.Combine(album, name)));
        Assert.Single(Directory.GetFiles(album));
    }

    [Fact]
    public void The_album_folder_is_named_without_being_made_and_made_only_to_be_shown_and_only_for_a_plain_name()
    {
        var folder = Path.Combine(pictures, "Skins Minecraft");
        // Named at every launch (the privacy policy's places): the pictures folder stays as it was.
        Assert.Equal(folder, Gallery().AlbumFolder("Skins Minecraft"));
        Assert.False(Directory.Exists(folder));
        Assert.Equal(folder, Gallery().MakeAlbumFolder("Skins Minecraft"));
        Assert.True(Directory.Exists(folder));
        Assert.Null(Gallery().AlbumFolder(".."));
        Assert.Null(Gallery().MakeAlbumFolder(".."));
    }

    [Fact]
    public void Assets_are_read_only_by_plain_name()
    {
        Directory.CreateDirectory(pictures);
        File.WriteAllBytes(Path.Combine(pictures, "a.png"), new byte[] { 5 });
        var assets = new DesktopAssets(pictures);
        using var ok = assets.Read("a.png");
        using var escape = assets.Read("../a.png");
        using var missing = assets.Read("b.png");
        SpinWait.SpinUntil(() => ok.IsDone && escape.IsDone && missing.IsDone, 5000);
        Assert.Equal(new byte[] { 5 }, ok.Bytes);
        Assert.Null(escape.Bytes);
        Assert.Contains("plain", escape.Error);
        Assert.Equal("b.png is not among the packaged assets", missing.Error);
    }
}
