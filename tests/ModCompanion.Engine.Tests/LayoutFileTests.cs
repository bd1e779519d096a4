/*
 * Checks that a path to something other than a small regular file ends in one clear error,
 * whichever way it is reached. Make puts the odd file in a temporary folder, and the test loads it
 * as a layout, as a scene list and as a piece used by a sound layout.
 */
using System.Diagnostics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Engine.Tests;

/// <summary>Layout files, pieces and scene lists that a user points at something other than a small file.</summary>
public sealed class LayoutFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("layout-files").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Makes the named odd file in the folder; null where this system cannot make it.</summary>
    private string? Make(string kind)
    {
        var path = Path.Combine(dir, "odd.yaml");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return path;
            case "too large":
                // The extra text is a YAML comment, so only the size is wrong: 12 characters over
                // the limit.
                File.WriteAllText(path, "objects: []\n" + new string('#', (int)LayoutLimits.MaxFileBytes));
                return path;
            case "device":
                if (!File.Exists("/dev/zero")) return null;
                // Reading this device never reaches an end, so it has to be refused before its
                // content is read.
                File.CreateSymbolicLink(path, "/dev/zero");
                return path;
            case "pipe":
                if (!OperatingSystem.IsLinux()) return null;
                // Opening a pipe for reading normally blocks until a writer comes, and none does
                // here. Waiting for the process makes sure that the pipe exists.
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                return path;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("too large", "it is larger than 1048576 bytes")]
    [InlineData("device", "it is not a regular file (a device, a pipe or a socket)")]
    [InlineData("pipe", "it is not a regular file (a device, a pipe or a socket)")]
    public void A_layout_piece_or_scene_list_that_is_not_a_small_file_is_one_line(string kind, string reason)
    {
        // Where the system cannot make the file, the case ends here and counts as passed.
        if (Make(kind) is not { } odd) return;
        var loop = new FrameLoop(new ManualClock(), new Log());
        var loader = new LayoutLoader(new ComponentRegistry());

        var ex = Assert.Throws<LayoutException>(() => loader.Load(odd, loop));
        Assert.Equal($"{odd}: cannot read the layout file: {reason}", ex.Errors.Single().ToString());

        ex = Assert.Throws<LayoutException>(() => SceneList.Load(odd));
        Assert.Equal($"{odd}: cannot read the scene list: {reason}", ex.Errors.Single().ToString());

        var main = Path.Combine(dir, "main.yaml");
        File.WriteAllText(main, "objects:\n  - use: odd.yaml\n");
        ex = Assert.Throws<LayoutException>(() => loader.Load(main, loop));
        Assert.Equal($"{main}:2: cannot read the piece 'odd.yaml': {reason}", ex.Errors.Single().ToString());
    }
}
