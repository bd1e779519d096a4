using System.Text;
using ModCompanion.Desktop.Platform;

namespace ModCompanion.Desktop.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mc-atomic").FullName;

    private WriteJournal Journal => WriteJournal.In(Path.Combine(dir, "data"));

    [Fact]
    public void A_write_leaves_only_its_target_and_no_record_of_itself()
    {
        var target = Path.Combine(dir, "consent", "decision.json");
        AtomicFile.Write(target, "{\"a\":1}"u8, Journal);
        AtomicFile.Write(target, "{\"a\":2}"u8, Journal);
        Assert.Equal("{\"a\":2}", File.ReadAllText(target));
        Assert.Equal(new[] { target }, Directory.GetFiles(Path.GetDirectoryName(target)!));
        Assert.Empty(Directory.GetFiles(Journal.Folder));
    }

    // Large files go to the kernel in pieces: the lengths around a piece's edges land byte for byte.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(128 << 10)]
    [InlineData((3 << 17) + 17)]
    public void A_write_of_any_length_lands_byte_for_byte(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        var target = Path.Combine(dir, "addon.mcaddon");
        AtomicFile.Write(target, bytes, Journal);
        Assert.Equal(bytes, File.ReadAllBytes(target));
    }

    // A write in pieces (as the install streams one), across the edges of the kernel's pieces and of the early
    // writeback: what the write reads back before it lands, at any position and from several threads, is what
    // was written, and what lands is the same.
    [Fact]
    public void A_write_in_pieces_reads_back_what_was_written_and_lands_it()
    {
        var bytes = new byte[(9 << 20) + 5];
        new Random(3).NextBytes(bytes);
        var target = Path.Combine(dir, "addon.mcaddon");
        using (var write = AtomicFile.Begin(target, Journal))
        {
            var at = 0;
            foreach (var length in new[] { 1, (128 << 10) - 1, 4 << 20, 3, (5 << 20) - (128 << 10) - 3 + 5 })
            {
                write.Write(bytes.AsSpan(at, length));
                at += length;
            }
            Assert.Equal(bytes.Length, at);
            using var back = write.OpenWritten();
            var read = new byte[bytes.Length];
            back.ReadExactly(read);
            Assert.Equal(bytes, read);
            var positioned = (ModCompanion.Platform.IPositionedReads)back;
            Parallel.For(0, 9, i =>
            {
                var piece = new byte[1 << 20];
                Assert.Equal(piece.Length, positioned.ReadAt((long)i << 20, piece));
                Assert.True(piece.AsSpan().SequenceEqual(bytes.AsSpan(i << 20, 1 << 20)));
            });
            Assert.Equal(0, positioned.ReadAt(bytes.Length, new byte[1]));
            write.Flush();
            write.Land();
        }
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.Equal(new[] { target }, Directory.GetFiles(dir));
        Assert.Empty(Directory.GetFiles(Journal.Folder));
    }

    [Fact]
    public void A_write_in_pieces_let_go_before_it_lands_leaves_the_old_file_and_nothing_else()
    {
        var target = Path.Combine(dir, "addon.mcaddon");
        File.WriteAllText(target, "old");
        using (var write = AtomicFile.Begin(target, Journal))
        {
            write.Write(new byte[300 << 10]);
            write.Flush();
        }
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal(new[] { target }, Directory.GetFiles(dir));
        Assert.Empty(Directory.GetFiles(Journal.Folder));
    }

    // What a start-up finds beside a target in the picture album, and what it must do with it: only writes this
    // app recorded and no running launch holds are finished or removed; nothing is judged by its name alone.
    [Theory]
    [InlineData("this app's killed write, whole", "new", "")]
    [InlineData("this app's killed write, cut short", "old", "")]
    [InlineData("this app's write killed before its record was whole", "old", "leftover")]
    [InlineData("another launch's write under way", "old", "leftover record")]
    [InlineData("another launch's whole write about to land", "old", "leftover record")]
    [InlineData("another program's file under a matching name", "old", "leftover")]
    public void Recovery_finishes_or_removes_only_the_leftovers_of_this_apps_own_killed_writes(string found, string target, string stays)
    {
        var album = Directory.CreateDirectory(Path.Combine(dir, "Pictures", "Skins Minecraft")).FullName;
        var picture = Path.Combine(album, "skin1.png");
        File.WriteAllText(picture, "old");
        var stem = Path.Combine(album, $".skin1.png.{Guid.NewGuid():N}");
        var journal = Journal;
        Directory.CreateDirectory(journal.Folder);
        var record = Path.Combine(journal.Folder, "0123456789abcdef0123456789abcdef.pending");
        IDisposable? live = null;
        string leftover;
        switch (found)
        {
            case "this app's killed write, whole":
                File.WriteAllText(record, stem + "\n");
                File.WriteAllText(leftover = stem + ".done", "new");
                break;
            case "this app's killed write, cut short":
                File.WriteAllText(record, stem + "\n");
                File.WriteAllText(leftover = stem + ".part", "ne");
                break;
            case "this app's write killed before its record was whole":
                File.WriteAllText(record, stem[..10]);
                File.WriteAllText(leftover = stem + ".done", "new");
                break;
            case "another launch's write under way":
                live = journal.Begin(stem);
                File.WriteAllText(leftover = stem + ".part", "ne");
                break;
            case "another launch's whole write about to land":
                live = journal.Begin(stem);
                File.WriteAllText(leftover = stem + ".done", "new");
                break;
            default:
                File.WriteAllText(leftover = stem + ".done", "another program's");
                break;
        }
        using (live)
        {
            var said = journal.Recover();
            Assert.Equal(target, File.ReadAllText(picture));
            Assert.Equal(stays.Contains("leftover"), File.Exists(leftover));
            Assert.Equal(stays.Contains("record"), Directory.GetFiles(journal.Folder).Length == 1);
            Assert.Equal(stays == "" ? 1 : 0, said.Count);
        }
        Assert.Empty(Directory.GetFiles(journal.Folder));
    }

    [Fact]
    public void A_record_that_names_no_temporary_file_of_ours_moves_nothing()
    {
        var journal = Journal;
        Directory.CreateDirectory(journal.Folder);
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim + ".done", "moved?");
        File.WriteAllText(Path.Combine(journal.Folder, "a.pending"), victim + "\n", Encoding.UTF8);
        Assert.Empty(journal.Recover());
        Assert.False(File.Exists(victim));
    }

    [SkippableFact]
    public void A_full_data_folder_does_not_stop_a_picture_being_saved_on_another_disk()
    {
        using var disk = SmallDisk.TryMount();
        Skip.If(disk is null, "a small file system needs root to mount");
        disk.Fill();
        var picture = Path.Combine(dir, "Pictures", "skin1.png");
        AtomicFile.Write(picture, "png"u8, WriteJournal.In(disk.Root));
        Assert.Equal("png", File.ReadAllText(picture));
        Assert.Throws<IOException>(() => AtomicFile.Write(Path.Combine(disk.Root, "furn.mcpack"), new byte[8192], WriteJournal.In(disk.Root)));
        Assert.Equal(new[] { "filler" }, Directory.GetFiles(disk.Root, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
    }

    public void Dispose() => Directory.Delete(dir, true);
}
