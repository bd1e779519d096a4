using ModCompanion.Desktop.Tests;

namespace ModCompanion.WindowTests;

[Collection("window")]
public class FullDiskTests
{
    // A disk that fills mid-run is the log sink's own test (FileLogTests): the idle app writes too few lines
    // to reach past the page the file system already gave its log.
    [SkippableFact]
    public void A_data_folder_on_a_full_disk_never_ends_the_app_and_says_so_once()
    {
        using var disk = SmallDisk.TryMount(128);
        Skip.If(disk is null, "a small file system needs root to mount");
        var data = Path.Combine(disk.Root, "data");
        Directory.CreateDirectory(data);
        disk.Fill();
        using var app = new AppProcess(data, (IReadOnlyDictionary<string, string>?)null, "--consent-zone", "gdpr", "--ad-latency", "50", "--quit-after", "3");
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        var off = Assert.Single(app.Lines, l => l.StartsWith("error: the log file is off"));
        Assert.EndsWith($"the disk is full, so nothing can be saved in {data} until space is freed", off);
        Assert.DoesNotContain(app.Lines, l => l.Contains("Unhandled exception") || l.Contains("closed TextWriter"));
    }
}
