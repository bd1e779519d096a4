/*
 * Checks that FolderMadeWatch reports once when one of several wanted folders comes into being,
 * even if its parents are missing at first. The watch starts at the nearest existing parent, moves
 * down as folders appear, and stops watching after its report. Each test works under its own
 * temporary root.
 */
using ModCompanion.Desktop.Install;

namespace ModCompanion.Desktop.Tests;

public sealed class FolderMadeWatchTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"mc-made-{Guid.NewGuid():N}");

    public FolderMadeWatchTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void Wait(Func<bool> done)
    {
        // Polls for about five seconds, then asserts the condition, so a timeout fails the test.
        for (var i = 0; i < 500 && !done(); i++) Thread.Sleep(10);
        Assert.True(done());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_made_under_parents_that_are_not_there_yet_is_told_once(bool wholeAtOnce)
    {
        var game = Path.Combine(root, "share", "launcher", "games", "com.mojang");
        var other = Path.Combine(root, "elsewhere", "com.mojang");
        var told = 0;
        // The count is changed atomically and read with Volatile, as the callback may run on
        // another thread.
        using var watch = new FolderMadeWatch(new[] { other, game }, () => Interlocked.Increment(ref told));
        Assert.Equal(new[] { root }, watch.Watched); // the nearest parent that exists, once for both

        Directory.CreateDirectory(Path.Combine(root, "unrelated"));
        if (wholeAtOnce) Directory.CreateDirectory(game);
        else
        {
            Directory.CreateDirectory(Path.Combine(root, "share", "launcher"));
            // Waits until the watch has moved down before going on, and the pause after it gives a
            // wrong early report time to arrive.
            Wait(() => watch.Watched.Contains(Path.Combine(root, "share", "launcher")));
            Thread.Sleep(100);
            Assert.Equal(0, Volatile.Read(ref told));
            Directory.CreateDirectory(Path.Combine(root, "share", "launcher", "games"));
            Directory.CreateDirectory(game);
        }
        Wait(() => Volatile.Read(ref told) > 0);
        Assert.Empty(watch.Watched);
        // The second wanted folder is made after the report, and the count must stay at 1.
        Directory.CreateDirectory(other);
        Thread.Sleep(200);
        Assert.Equal(1, Volatile.Read(ref told));
    }

    [Fact]
    public void Disposed_it_tells_nothing()
    {
        var game = Path.Combine(root, "com.mojang");
        var told = 0;
        new FolderMadeWatch(new[] { game }, () => Interlocked.Increment(ref told)).Dispose();
        Directory.CreateDirectory(game);
        Thread.Sleep(200);
        Assert.Equal(0, Volatile.Read(ref told));
    }
}
