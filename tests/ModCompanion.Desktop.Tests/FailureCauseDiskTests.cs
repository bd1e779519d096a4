/*
 * Checks on a small mounted file system that a failed write is classed as NoSpace when the disk is
 * full and as NoPermission when it is read-only. Without the right to mount, the test is skipped.
 */
using ModCompanion.Desktop.Platform;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Tests;

public class FailureCauseDiskTests
{
    [SkippableFact]
    public async Task A_real_full_disk_and_a_read_only_one_are_told_apart_as_the_user_can_act_on_them()
    {
        using var disk = SmallDisk.TryMount();
        Skip.If(disk is null, "a small file system of the test's own needs root (mount)");
        var storage = new DesktopStorage(Path.Combine(disk.Root, "data"));
        await storage.WriteFileAsync("first.mcaddon", new byte[100]);
        disk.Fill();
        var full = await Assert.ThrowsAnyAsync<Exception>(() => storage.WriteFileAsync("big.mcaddon", new byte[64 * 1024]));
        Assert.Equal(FailureCause.NoSpace, FailureCauses.Of(full));
        // Frees the space first, so the next failure can only come from the read-only state.
        File.Delete(Path.Combine(disk.Root, "filler"));
        Assert.True(disk.ReadOnly(true));
        var readOnly = await Assert.ThrowsAnyAsync<Exception>(() => storage.WriteFileAsync("big.mcaddon", new byte[10]));
        Assert.Equal(FailureCause.NoPermission, FailureCauses.Of(readOnly));
        Assert.True(disk.ReadOnly(false));
    }
}
