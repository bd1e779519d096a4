using System.Globalization;
using System.Text.RegularExpressions;

namespace ModCompanion.Bench;

/// <summary>
/// A process's resident memory by what holds it, from /proc/PID/smaps: anonymous memory (the managed heap, the C
/// heaps of threads other than the main one, llvmpipe's compiled shaders, thread stacks), the main C heap, the
/// runtime's compiled code, the managed and native libraries' pages (Mesa and LLVM apart), font files, and
/// memory shared with the display server.
/// </summary>
public static partial class ResidentKinds
{
    public static readonly string[] Order = ["anonymous", "C heap", "compiled code", "managed libraries", "runtime", "Mesa and LLVM", "Skia and HarfBuzz", "other libraries", "fonts", "shared with X"];

    public static Dictionary<string, double> Of(int pid)
    {
        var kinds = Order.ToDictionary(k => k, _ => 0.0);
        var kind = "other libraries";
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            var mapping = Mapping().Match(line);
            if (mapping.Success)
            {
                kind = KindOf(mapping.Groups[1].Value.Trim());
                continue;
            }
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
                kinds[kind] += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        return kinds;
    }

    private static string KindOf(string name) => name switch
    {
        "" => "anonymous",
        "[heap]" => "C heap",
        _ when name.StartsWith('[') => "anonymous",
        // The runtime's compiled code lives in a file-less mapping it writes through a second view.
        _ when name.Contains("doublemapper", StringComparison.Ordinal) => "compiled code",
        _ when name.EndsWith(".ttf", StringComparison.Ordinal) || name.EndsWith(".otf", StringComparison.Ordinal) || name.EndsWith(".ttc", StringComparison.Ordinal) => "fonts",
        _ when name.Contains("SYSV", StringComparison.Ordinal) || name.Contains("memfd", StringComparison.Ordinal) || name.StartsWith("/dev/", StringComparison.Ordinal) => "shared with X",
        _ when GraphicsLibrary().IsMatch(name) => "Mesa and LLVM",
        _ when name.EndsWith(".dll", StringComparison.Ordinal) => "managed libraries",
        _ when name.Contains("/dotnet/shared/", StringComparison.Ordinal) => "runtime",
        _ when name.Contains("Skia", StringComparison.Ordinal) || name.Contains("HarfBuzz", StringComparison.Ordinal) => "Skia and HarfBuzz",
        _ => "other libraries",
    };

    /// <summary>The kinds' medians over several samples, in the order above, as one line.</summary>
    public static string Line(List<Dictionary<string, double>> samples) =>
        string.Join(", ", Order.Select(k => $"{k} {Table.F(Median(samples.Select(s => s[k])), "0.0")}"));

    private static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    [GeneratedRegex(@"^[0-9a-f]+-[0-9a-f]+ \S+ \S+ \S+ \S+ ?(.*)$")]
    private static partial Regex Mapping();

    [GeneratedRegex(@"libLLVM|/dri/|gallium|libGL|libglapi|libEGL|libdrm|libz3|libX|libxcb|libSDL|mesa_shader_cache")]
    private static partial Regex GraphicsLibrary();
}
