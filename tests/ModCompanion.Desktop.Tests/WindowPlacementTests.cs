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
}
