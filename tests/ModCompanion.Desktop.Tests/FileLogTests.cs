/*
 * Checks the log file sink: when it refuses to open, how it rolls over at its cap, how a line
 * looks, and what it does when the disk fills or a link sits at its path. Tests work in a
 * temporary folder removed by Dispose, except that the full-disk test prefers a small mounted disk
 * and falls back to a stream that fails on purpose. Problems come back as text, through the out
 * parameter at opening or the turnedOff callback later, and not as exceptions.
 */
using ModCompanion.Desktop.Logging;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Desktop.Tests;

public sealed class FileLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mc-log").FullName;

    [Fact]
    public void A_log_file_that_cannot_be_opened_gives_no_sink_and_one_line_of_why()
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir, "modcompanion.log")).FullName;
        Assert.Null(FileLogSink.TryOpen(folder, TimeProvider.System, out var why));
        Assert.Equal($"{folder} is a folder", why);

        // A folder no one can write in, whoever runs the tests (root included).
        Assert.Null(FileLogSink.TryOpen("/proc/modcompanion.log", TimeProvider.System, out why));
        Assert.StartsWith("/proc/modcompanion.log cannot be written: ", why);
        Assert.DoesNotContain('\n', why);
    }

    [Fact]
    public void Past_its_cap_the_log_keeps_one_previous_file_and_starts_anew()
    {
        var path = Path.Combine(dir, "modcompanion.log");
        // Each line takes 80 bytes with its time, level and line end, so the thirteenth brings the
        // file to 1040 and it is set aside. After 100 lines that has happened seven times, and
        // nine lines, 720 bytes, are left in the current file.
        using (var sink = FileLogSink.TryOpen(path, TimeProvider.System, out _, cap: 1000)!)
            for (var i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i:000} " + new string('x', 40));
        Assert.InRange(new FileInfo(path).Length, 1, 999);
        Assert.InRange(new FileInfo(path + ".1").Length, 1000, 1100);
        // Despite several rollovers there are only two files, so each one replaces the previous .1
        // file.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        Assert.EndsWith("line 099 " + new string('x', 40), File.ReadAllLines(path)[^1]);

        // A file already over the cap (an older version wrote it) is set aside at the next start.
        File.WriteAllText(path, new string('y', 5000));
        using (FileLogSink.TryOpen(path, TimeProvider.System, out _, cap: 1000)!) { }
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Equal(5000, new FileInfo(path + ".1").Length);
    }

    /// <summary>
    /// Pins the time zone to UTC as well as the time, so the expected text is the same on any
    /// machine.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset at) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => at;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void Each_line_carries_the_wall_clocks_time_and_its_level()
    {
        var path = Path.Combine(dir, "modcompanion.log");
        using (var sink = FileLogSink.TryOpen(path, new FixedClock(new DateTimeOffset(2026, 3, 14, 9, 26, 53, 589, TimeSpan.Zero)), out _)!)
        {
            sink.Write(LogLevel.Info, "started");
            sink.Write(LogLevel.Error, "broke");
        }
        Assert.Equal(new[] { "2026-03-14 09:26:53.589 info: started", "2026-03-14 09:26:53.589 error: broke" }, File.ReadAllLines(path));
    }

    /// <summary>A disk that takes this many bytes, then fails every write as a full disk does.</summary>
    private sealed class FillingStream(long room) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Refuses the whole write when it would not fit, so no partial line is kept.
            if (Length + buffer.Length > room) throw new IOException("No space left on device", 28);
            base.Write(buffer);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_at_start_or_mid_run_turns_the_log_off_with_one_line_and_the_app_goes_on(bool fillsMidRun)
    {
        using var disk = SmallDisk.TryMount();
        var path = Path.Combine(disk?.Root ?? dir, "modcompanion.log");
        var told = new List<string>();
        // Without a mounted disk, a limit of 0 fails the first write. A limit of 200 takes the
        // three "before" lines, 39 bytes each and 117 together, and then fails on the first
        // "after" line of 140.
        Func<string, Stream>? faulty = disk is null ? _ => new FillingStream(fillsMidRun ? 200 : 0) : null;
        if (!fillsMidRun) disk?.Fill();
        // A full disk still yields a sink, as the failure shows only when a line is written.
        using var sink = FileLogSink.TryOpen(path, TimeProvider.System, out _, turnedOff: told.Add, open: faulty)!;
        Assert.NotNull(sink);
        for (var i = 0; i < 3; i++) sink.Write(LogLevel.Info, $"before {i}");
        if (fillsMidRun) disk?.Fill(path);
        // Keeps writing long after the failure, to prove that later lines neither throw nor report
        // again.
        for (var i = 0; i < 2000; i++) sink.Write(LogLevel.Error, $"after {i} " + new string('x', 100));
        // Closed before the checks so that the file can be read whole. The using closes it a
        // second time, which the sink has to tolerate.
        sink.Dispose();

        Assert.False(sink.IsOn);
        var line = Assert.Single(told);
        Assert.StartsWith($"the log file is off, lines go to the terminal only: {path} cannot be written: ", line);
        Assert.EndsWith($"the disk is full, so nothing can be saved in {Path.GetDirectoryName(path)} until space is freed", line);
        // Only a mounted disk leaves a real file to read. The text is cut after the first colon
        // followed by a space, which comes after the level, since the colons in the time have no
        // space behind them.
        if (disk is not null && fillsMidRun)
            Assert.Equal(new[] { "before 0", "before 1", "before 2" }, File.ReadAllLines(path).Take(3).Select(l => l[(l.IndexOf(": ") + 2)..]));
    }

    [Fact]
    public void A_link_planted_at_the_logs_name_is_replaced_and_what_it_points_to_stays_as_it_was()
    {
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "keep");
        var path = Path.Combine(dir, "modcompanion.log");
        // The link exists before the log is opened, so a sink that wrote through it would change
        // the victim's text.
        File.CreateSymbolicLink(path, victim);
        using (var sink = FileLogSink.TryOpen(path, TimeProvider.System, out _)!) sink.Write(LogLevel.Info, "started");
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.EndsWith("info: started", File.ReadAllLines(path)[^1]);
    }

    public void Dispose() => Directory.Delete(dir, true);
}
