using System.Diagnostics;
using System.Globalization;

namespace ModCompanion.Bench;

/// <summary>Real X input through xdotool, as a user would give it.</summary>
public static class XInput
{
    public static string Window(string title) => Run("search", "--sync", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public static void Click(string window, int x, int y) => Run("mousemove", "--window", window, I(x), I(y), "click", "1");

    public static void Move(string window, int x, int y) => Run("mousemove", "--window", window, I(x), I(y));

    /// <summary>A click where the pointer is.</summary>
    public static void Press() => Run("click", "1");

    /// <summary>
    /// Holds the button down at (x, y) and moves up and down in steps of a few pixels, one every
    /// 1/60 s, for about this long: a drag that never stops moving.
    /// </summary>
    public static void Drag(string window, int x, int y, double seconds)
    {
        var args = new List<string> { "mousemove", "--window", window, I(x), I(y), "mousedown", "1" };
        var moves = (int)(seconds * 60);
        for (var i = 0; i < moves; i++)
        {
            var up = i / 40 % 2 == 0;
            args.AddRange(new[] { "mousemove_relative", "--", "0", up ? "-3" : "3", "sleep", "0.0166" });
        }
        args.AddRange(new[] { "mouseup", "1" });
        Run(args.ToArray());
    }

    /// <summary>Moves the window to the screen's corner and sizes it, as a window manager would on a user's drag.</summary>
    public static void Resize(string window, int w, int h)
    {
        Run("windowmove", window, "0", "0");
        Run("windowsize", window, I(w), I(h));
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(120_000)) throw new TimeoutException("xdotool did not finish");
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool failed ({p.ExitCode}): {error}");
        return output;
    }
}
