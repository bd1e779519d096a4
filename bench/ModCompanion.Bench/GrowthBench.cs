using System.Diagnostics;
using System.Text;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Bench;

/// <summary>
/// Layouts that grow without end, each loaded cold (a fresh loader) and timed to its refusal: pieces fanned out
/// (each piece using the next several times, nested), a wide fan-out under the depth limit, and an alias bomb.
/// Reports the time, the managed bytes allocated and the number of error lines against the goal of one line
/// within a second.
/// </summary>
public static class GrowthBench
{
    private sealed class Pieces : Dictionary<string, string>, IPieceSource
    {
        public string FileOf(string name) => name;

        public string Read(string name) => TryGetValue(name, out var text) ? text : throw new FileNotFoundException(name);
    }

    private static Pieces FanOut(int count, int uses)
    {
        var pieces = new Pieces();
        for (var i = 0; i < count; i++)
            pieces[$"p{i}.yaml"] = "piece:\n  name: N\n  children:\n" + string.Concat(Enumerable.Repeat($"    - {{use: p{i + 1}.yaml}}\n", uses));
        pieces[$"p{count}.yaml"] = "piece: {name: Leaf}\n";
        return pieces;
    }

    public static void Run(Table table)
    {
        var laughs = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (var i = 1; i < 12; i++) laughs.Append($"a{i}: &a{i} [" + string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10)) + "]\n");
        var cases = new (string Name, string Yaml, Pieces Pieces)[]
        {
            ("17 pieces, each using the next 4 times", "objects:\n  - use: p0.yaml\n", FanOut(17, 4)),
            ("18 pieces, each using the next 3 times", "objects:\n  - use: p0.yaml\n", FanOut(18, 3)),
            ("12 pieces, each using the next 4 times (under the depth limit)", "objects:\n  - use: p0.yaml\n", FanOut(12, 4)),
            ("an alias bomb, 10 to the 12th", laughs.ToString(), new Pieces()),
        };
        foreach (var (name, yaml, pieces) in cases)
        {
            GC.Collect();
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            var lines = 0;
            try
            {
                new LayoutLoader(new ComponentRegistry()).Parse(yaml, "main.yaml", new FrameLoop(new ManualClock(), new Log()), pieces: pieces);
            }
            catch (LayoutException ex)
            {
                lines = ex.Errors.Count;
            }
            var ms = clock.Elapsed.TotalMilliseconds;
            var mib = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (1024.0 * 1024.0);
            var met = lines == 1 && ms < 1000;
            table.Add($"layout that grows without end: {name}, cold load to refusal", "-",
                $"{Table.F(ms, "0")} ms, {lines} error line{(lines == 1 ? "" : "s")}, {Table.F(mib, "0.0")} MiB allocated", "-",
                "one line within a second", met);
        }
    }
}
