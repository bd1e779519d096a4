using System.Collections.Concurrent;
using ModCompanion.Desktop.Platform;

namespace ModCompanion.Desktop.Tests;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mc-once").FullName;

    [Fact]
    public void The_first_launch_holds_the_folder_a_later_one_hands_its_options_over_and_the_lock_is_free_once_it_ends()
    {
        using (var first = SingleInstance.TryFirst(dir, out var outcome, out var why))
        {
            Assert.Equal(SingleInstance.Outcome.First, outcome);
            Assert.Equal("", why);
            var heard = new BlockingCollection<string[]>();
            first!.OnRequest(heard.Add);

            Assert.Null(SingleInstance.TryFirst(dir, out outcome, out _));
            Assert.Equal(SingleInstance.Outcome.AnotherRuns, outcome);
            Assert.True(SingleInstance.HandOver(dir, new[] { "--language", "ru" }, TimeSpan.FromSeconds(10)));
            Assert.True(heard.TryTake(out var args, TimeSpan.FromSeconds(10)));
            Assert.Equal(new[] { "--language", "ru" }, args);
            Assert.True(SingleInstance.HandOver(dir, Array.Empty<string>(), TimeSpan.FromSeconds(10)), "the channel keeps listening");
        }
        Assert.False(SingleInstance.HandOver(dir, Array.Empty<string>(), TimeSpan.Zero), "no one answers once it ended");
        using var next = SingleInstance.TryFirst(dir, out var then, out _);
        Assert.Equal(SingleInstance.Outcome.First, then);
    }

    [Fact]
    public void A_link_at_the_locks_name_is_left_alone_and_every_launch_takes_the_next_name()
    {
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "keep");
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.CreateSymbolicLink(Path.Combine(data, "instance.lock"), victim);
        File.CreateSymbolicLink(Path.Combine(data, "instance.sock"), victim);

        using var first = SingleInstance.TryFirst(data, out var outcome, out _);
        Assert.Equal(SingleInstance.Outcome.First, outcome);
        Assert.Null(SingleInstance.TryFirst(data, out outcome, out _));
        Assert.Equal(SingleInstance.Outcome.AnotherRuns, outcome);
        Assert.True(File.Exists(Path.Combine(data, "instance.1.lock")));
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.True(SingleInstance.HandOver(data, Array.Empty<string>(), TimeSpan.FromSeconds(10)), "the socket took the link's place");
    }

    public void Dispose() => Directory.Delete(dir, true);
}
