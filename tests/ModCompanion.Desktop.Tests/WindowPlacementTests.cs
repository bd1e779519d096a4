using ModCompanion.Desktop.Hosting;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("placement").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static readonly (int, int, int, int)[] TwoDisplays = [(0, 0, 1920, 1080), (1920, 0, 2560, 1440)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(3000, 900, true)] // on the second display
    [InlineData(-400, 100, true)] // partly off the left edge, enough of it shown
    [InlineData(5000, 100, false)] // right of every display: a display taken away since
    [InlineData(100, -2000, false)]
    [InlineData(1900, 1400, false)] // only a sliver shows
    public void A_saved_position_counts_only_where_a_display_shows_the_window(int x, int y, bool kept)
    {
        var saved = new WindowPlacement(540, 960, x, y, Maximized: true);
        var placed = saved.OnScreen(TwoDisplays);
        Assert.Equal(kept ? (x, y) : ((int?)null, (int?)null), (placed.X, placed.Y));
        Assert.Equal((540, 960, true), (placed.Width, placed.Height, placed.Maximized)); // the rest stays
    }

    [Fact]
    public void The_placement_round_trips_and_a_bad_file_means_the_default()
    {
        var file = Path.Combine(dir, "window.json");
        var log = new Log(new MemoryLogSink());
        Assert.Null(WindowPlacement.Read(file, log));
        new WindowPlacement(1280, 720, 40, 30, Fullscreen: true).Write(file, log);
        Assert.Equal(new WindowPlacement(1280, 720, 40, 30, Fullscreen: true), WindowPlacement.Read(file, log));

        File.WriteAllText(file, """{"Width": 99999999, "Height": 2}""");
        Assert.Equal(new WindowPlacement(WindowPlacement.MaxSide, WindowPlacement.MinHeight), WindowPlacement.Read(file, log));
        File.WriteAllText(file, "{not json");
        Assert.Null(WindowPlacement.Read(file, log));
    }

    [Theory]
    // As earlier builds wrote it, and with what those read too: no position, missing or unknown properties.
    [InlineData("""{"Width":540,"Height":960,"X":1010,"Y":320,"Maximized":false,"Fullscreen":true}""", 540, 960, 1010, 320, false, true)]
    [InlineData("""{"Width":800,"Height":900,"X":null,"Y":null,"Maximized":true,"Fullscreen":false}""", 800, 900, null, null, true, false)]
    [InlineData("""{"Height":700,"Extra":[1,2]}""", WindowPlacement.MinWidth, 700, null, null, false, false)]
    public void A_placement_file_of_the_known_form_is_read_as_written(string json, int w, int h, int? x, int? y, bool maximized, bool fullscreen)
    {
        var file = Path.Combine(dir, "window.json");
        File.WriteAllText(file, json);
        Assert.Equal(new WindowPlacement(w, h, x, y, maximized, fullscreen), WindowPlacement.Read(file, new Log(new MemoryLogSink())));
    }

    [Theory]
    [InlineData("""{"Width":"wide","Height":700}""")]
    [InlineData("""{"Width":1e12,"Height":700}""")]
    [InlineData("""{"Width":600,"Height":700,"Maximized":1}""")]
    [InlineData("""[540, 960]""")]
    public void A_placement_file_of_another_form_means_the_default_and_says_so(string json)
    {
        var file = Path.Combine(dir, "window.json");
        File.WriteAllText(file, json);
        var sink = new MemoryLogSink();
        Assert.Null(WindowPlacement.Read(file, new Log(sink)));
        Assert.Contains(sink.Lines, l => l.Message.Contains("is not used", StringComparison.Ordinal));
    }
}
