using System.Text.RegularExpressions;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Platform;
using ModCompanion.Tests.Scripted;

namespace ModCompanion.Tests;

/// <summary>
/// Breaks the real scene files one change at a time, in a copy of them, and launches the app on each: a case
/// must either be refused at load with errors that each name a file and a line on one line, or run to the
/// home screen with no error line. Case n of a seed is the same change on every run, so a failing case can be
/// run alone.
/// </summary>
public sealed partial class LayoutFuzzer : IDisposable
{
    /// <summary>How long a case may take before it counts as a hang.</summary>
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(30);

    private static readonly string[] Numbers = { "-1", "-100000", "1e30", "-1e30", "NaN", ".nan", "Infinity", "-.inf", "99999999999999999999", "0", "-0", "1e-45", "2147483648", "0x10" };
    private static readonly string[] Pictures = Directory.EnumerateFiles(PackagedPictures.Folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
    private static readonly string[] Controls = { "\u0001", "\u0007", "\t", "\u001b", "\u007f", "\u0085", "\u2028", "\0", "\uFEFF" };

    private readonly string root = Directory.CreateTempSubdirectory("layout-fuzz").FullName;
    private readonly string[] files;
    private readonly Dictionary<string, string> originals = new();
    private readonly string[] objectNames;
    private readonly int seed;

    public LayoutFuzzer(int seed)
    {
        this.seed = seed;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "scenes", "strings" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(content, folder), "*.yaml", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(content, file).Replace('\\', '/');
                var copy = Path.Combine(root, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
                originals[relative] = File.ReadAllText(file);
            }
        }
        // The layouts are what is broken; the string tables stay whole and give the names a change may use.
        files = originals.Keys.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        objectNames = files.SelectMany(f => NameValue().Matches(originals[f]).Select(m => m.Groups[1].Value)).Distinct().Order(StringComparer.Ordinal).ToArray();
    }

    public string ListPath => Path.Combine(root, "scenes", "scenes.yaml");

    /// <summary>Cases refused at load, and cases that ran to the home screen.</summary>
    public int Refused { get; private set; }

    public int ReachedHome { get; private set; }

    /// <summary>Loaded with no error line, but a change moved what the launch shows first (another panel, a hidden one).</summary>
    public int LoadedElsewhere { get; private set; }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>Runs case <paramref name="number"/>: the description of the change and, when it breaks a rule, what broke.</summary>
    public (string Change, string? Failure) RunCase(int number)
    {
        var random = new Random(unchecked(seed * 1_000_003 + number));
        var file = files[random.Next(files.Length)];
        var text = originals[file];
        var changes = new List<string>();
        for (var i = random.Next(3) == 0 ? 2 : 1; i > 0; i--)
        {
            var (name, changed) = Mutate(random, text);
            changes.Add(name);
            text = changed;
        }
        var change = $"case {number}: {file}: {string.Join(", then ", changes)}";
        File.WriteAllText(Path.Combine(root, file), text);
        try
        {
            string? failure = null;
            var worker = new Thread(() => failure = Launch(), 64 * 1024 * 1024) { IsBackground = true };
            worker.Start();
            return worker.Join(HangAfter) ? (change, failure) : (change, $"no answer within {HangAfter.TotalSeconds} s");
        }
        finally
        {
            File.WriteAllText(Path.Combine(root, file), originals[file]);
        }
    }

    private string? Launch()
    {
        AppLaunch app;
        try
        {
            app = AppLaunch.Start(sceneList: ListPath);
        }
        catch (LayoutException ex)
        {
            Refused++;
            if (ex.Errors.Count == 0) return "refused with no error";
            foreach (var error in ex.Errors)
            {
                var line = error.ToString();
                if (line.Contains('\n') || line.Contains('\r')) return $"an error of more than one line: {line}";
                // A file that cannot be read at all is named with no line; every other error names its line.
                var wholeFile = error.Line == 0 && error.Message.StartsWith("cannot read", StringComparison.Ordinal) && line.StartsWith(error.File + ": ", StringComparison.Ordinal);
                if (!wholeFile && (!FileAndLine().IsMatch(line) || error.Line < 1))
                    return $"an error without a file and line: {line}";
            }
            return null;
        }
        catch (Exception ex)
        {
            return $"the launch threw {ex}";
        }
        using (app)
        {
            try
            {
                app.Host.Step();
                // A layout cut short of its controller loads and asks nothing: it shows what it has.
                app.Consent.InfoListener?.onConsentInfoUpdated(new ScriptedConsent(ConsentStatus.UNKNOWN, ConsentZone.NONE));
                app.Host.StepSeconds(10.05);
            }
            catch (Exception ex)
            {
                return $"running to the home screen threw {ex}";
            }
            if (app.Host.LogSink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).FirstOrDefault() is { } error) return $"an error line: {error}";
            if (app.Host.Scene.Find("s2") is { ActiveInHierarchy: true }) ReachedHome++;
            else LoadedElsewhere++;
            return null;
        }
    }

    /// <summary>One change to the text, by an operator picked at random; operators that find nothing to change give way to another.</summary>
    private (string Name, string Text) Mutate(Random random, string text)
    {
        var lines = text.Split('\n').ToList();
        while (true)
        {
            var op = random.Next(18);
            var i = random.Next(lines.Count);
            string? done = op switch
            {
                0 => Delete(lines, i),
                1 => Duplicate(lines, i),
                2 => Swap(lines, i, random.Next(lines.Count)),
                3 => ReplaceMatch(random, lines, NumberPattern(), _ => Pick(random, Numbers), "a number to"),
                4 => ReplaceMatch(random, lines, WordPattern(), m => Misspell(random, m), "a name or key to"),
                5 => Alias(random, lines),
                6 => Control(random, lines, i),
                7 => SecondDocument(random, lines, i),
                8 => Indent(random, lines, i),
                9 => ReplaceMatch(random, lines, ValuePattern(), _ => Nested(random), "a value to a nesting"),
                10 => ReplaceMatch(random, lines, PicturePattern(), m => OtherPicture(random, m), "a picture to"),
                11 => ReplaceMatch(random, lines, ReferencePattern(), m => OtherReference(random, m), "a reference to"),
                12 => ReplaceMatch(random, lines, ValuePattern(), _ => Pick(random, new[] { "~", "[]", "{}", "\"\"", "{use: pieces/title.yaml}", "[a, [b]]" }), "a value to"),
                13 => ReplaceMatch(random, lines, UsePattern(), _ => Pick(random, new[] { "main.yaml", "panels/s1.yaml", "pieces/gone.yaml", "../scenes/main.yaml", "/etc/passwd", "pieces", "scenes.yaml", "pieces/title.yaml" }), "a piece to"),
                14 => Truncate(random, lines),
                15 => AliasBomb(random, lines),
                16 => Oversize(lines),
                _ => ReplaceMatch(random, lines, NameValue(), _ => Pick(random, objectNames), "an object's name to"),
            };
            if (done is not null) return (done, string.Join('\n', lines));
        }
    }

    private static T Pick<T>(Random random, IReadOnlyList<T> from) => from[random.Next(from.Count)];

    private static string Delete(List<string> lines, int i)
    {
        var line = lines[i];
        lines.RemoveAt(i);
        return $"line {i + 1} deleted ({line.Trim()})";
    }

    private static string Duplicate(List<string> lines, int i)
    {
        lines.Insert(i, lines[i]);
        return $"line {i + 1} written twice";
    }

    private static string? Swap(List<string> lines, int i, int j)
    {
        if (i == j) return null;
        (lines[i], lines[j]) = (lines[j], lines[i]);
        return $"lines {i + 1} and {j + 1} swapped";
    }

    private static string? ReplaceMatch(Random random, List<string> lines, Regex pattern, Func<Match, string> by, string what)
    {
        var found = lines.SelectMany((line, n) => line.TrimStart().StartsWith('#') ? Enumerable.Empty<(int, Match)>() : pattern.Matches(line).Select(m => (n, m))).ToList();
        if (found.Count == 0) return null;
        var (at, match) = found[random.Next(found.Count)];
        var group = match.Groups["v"].Success ? match.Groups["v"] : (Group)match;
        var replacement = by(match);
        lines[at] = lines[at][..group.Index] + replacement + lines[at][(group.Index + group.Length)..];
        return $"line {at + 1}: {what} {Shown(replacement)}";
    }

    private static string Misspell(Random random, Match m)
    {
        var word = m.Value;
        return random.Next(5) switch
        {
            0 => word.Length > 1 ? word.Remove(random.Next(word.Length), 1) : word + "x",
            1 => char.IsUpper(word[0]) ? char.ToLowerInvariant(word[0]) + word[1..] : char.ToUpperInvariant(word[0]) + word[1..],
            2 => word + word[^1],
            3 => word.ToUpperInvariant(),
            _ => word + "_",
        };
    }

    private static string? Alias(Random random, List<string> lines)
    {
        var values = lines.Select((line, n) => (n, m: ValuePattern().Match(line))).Where(x => x.m.Success && !lines[x.n].TrimStart().StartsWith('#')).ToList();
        if (values.Count == 0) return null;
        var (at, m) = values[random.Next(values.Count)];
        var v = m.Groups["v"];
        if (random.Next(3) == 0)
        {
            lines[at] = lines[at][..v.Index] + "*nowhere" + lines[at][(v.Index + v.Length)..];
            return $"line {at + 1}: an alias of no anchor";
        }
        // An anchor on one value and its alias in place of another, before or after it.
        var (to, m2) = values[random.Next(values.Count)];
        var v2 = m2.Groups["v"];
        if (to == at) return null;
        lines[to] = lines[to][..v2.Index] + "*fz" + lines[to][(v2.Index + v2.Length)..];
        lines[at] = lines[at][..v.Index] + "&fz " + lines[at][v.Index..];
        return $"an anchor at line {at + 1}, its alias at line {to + 1}";
    }

    private static string Control(Random random, List<string> lines, int i)
    {
        var c = Pick(random, Controls);
        if (random.Next(2) == 0 && lines.FindIndex(l => NameValue().IsMatch(l)) is var n and >= 0)
        {
            var m = NameValue().Match(lines[n]);
            var g = m.Groups[1];
            lines[n] = lines[n][..g.Index] + $"\"{g.Value}\\u{(int)c[0]:X4}\"" + lines[n][(g.Index + g.Length)..];
            return $"line {n + 1}: an escaped control character U+{(int)c[0]:X4} in a name";
        }
        var at = random.Next(lines[i].Length + 1);
        lines[i] = lines[i][..at] + c + lines[i][at..];
        return $"line {i + 1}: a control character U+{(int)c[0]:X4}";
    }

    private static string SecondDocument(Random random, List<string> lines, int i)
    {
        if (random.Next(2) == 0)
        {
            lines.Add("---");
            lines.Add("objects: []");
            return "a second document at the end";
        }
        var marker = random.Next(2) == 0 ? "---" : "...";
        lines.Insert(i, marker);
        return $"'{marker}' before line {i + 1}";
    }

    private static string Indent(Random random, List<string> lines, int i)
    {
        var line = lines[i];
        switch (random.Next(3))
        {
            case 0:
                lines[i] = " " + line;
                return $"line {i + 1} one space further in";
            case 1:
                lines[i] = line.StartsWith(' ') ? line[1..] : line;
                return $"line {i + 1} one space further out";
            default:
                lines[i] = "\t" + line.TrimStart(' ');
                return $"line {i + 1} indented with a tab";
        }
    }

    private static string Nested(Random random)
    {
        var depth = Pick(random, new[] { 8, 63, 64, 65, 300, 20_000 });
        return random.Next(2) == 0 ? new string('[', depth) + "1" + new string(']', depth) : string.Concat(Enumerable.Repeat("{a: ", depth)) + "1" + new string('}', depth);
    }

    private static string OtherPicture(Random random, Match m)
    {
        var name = m.Groups["v"].Value;
        return random.Next(9) switch
        {
            0 => Pick(random, Pictures),
            1 => name.ToUpperInvariant(),
            2 => "../" + name,
            3 => "/etc/passwd",
            4 => "missing.png",
            5 => "\"\"",
            6 => "~",
            7 => "assets/" + name,
            _ => "'C:\\" + name + "'",
        };
    }

    private string OtherReference(Random random, Match m)
    {
        var path = m.Groups["v"].Value;
        return random.Next(7) switch
        {
            0 or 1 => Pick(random, objectNames),
            2 => "/" + path,
            3 => path + "/",
            4 => path.Contains('/') ? path.Replace("/", "//") : path + "//" + Pick(random, objectNames),
            5 => "\"\"",
            _ => path + "/" + Pick(random, objectNames),
        };
    }

    private static string? Truncate(Random random, List<string> lines)
    {
        var text = string.Join('\n', lines);
        if (text.Length < 2) return null;
        var at = random.Next(1, text.Length);
        lines.Clear();
        lines.AddRange(text[..at].Split('\n'));
        return $"cut after {at} characters";
    }

    /// <summary>Anchors of lists of aliases of the one before, at the file's top level: millions of nodes once spelled out.</summary>
    private static string AliasBomb(Random random, List<string> lines)
    {
        var levels = random.Next(3, 9);
        lines.Add("bomb0: &b0 [x, x, x, x, x, x, x, x, x, x]");
        for (var level = 1; level < levels; level++)
            lines.Add($"bomb{level}: &b{level} [{string.Join(", ", Enumerable.Repeat($"*b{level - 1}", 10))}]");
        return $"an alias bomb of {levels} levels";
    }

    private static string Oversize(List<string> lines)
    {
        lines.Add("# " + new string('x', (int)LayoutLimits.MaxFileBytes));
        return "a comment that takes the file past its bound";
    }

    private static string Shown(string text) => text.Length > 40 ? text[..40] + "…" : Regex.Escape(text);

    [GeneratedRegex(@"(?<![\w#$.-])-?\d+(?:\.\d+)?(?![\w.])")]
    private static partial Regex NumberPattern();

    [GeneratedRegex(@"\b[A-Za-z_][A-Za-z0-9_.]*\b")]
    private static partial Regex WordPattern();

    [GeneratedRegex(@"(?:^\s*-?\s*|[{,]\s*)[A-Za-z_]\w*:\s+(?<v>[^\s,{}\[\]#][^,{}\[\]#]*?)\s*(?=[,}\]]|$)")]
    private static partial Regex ValuePattern();

    [GeneratedRegex(@"picture:\s*(?<v>[^\s,}]+)")]
    private static partial Regex PicturePattern();

    [GeneratedRegex(@"(?:target|arg|to|[A-Z]\w*|one1?|two1?):\s*(?<v>[A-Za-z][\w/]*)(?=\s*[,}]|\s*$)")]
    private static partial Regex ReferencePattern();

    [GeneratedRegex(@"use:\s*(?<v>[^\s,}]+)")]
    private static partial Regex UsePattern();

    [GeneratedRegex(@"name:\s*([A-Za-z][\w]*)")]
    private static partial Regex NameValue();

    [GeneratedRegex(@"^[^\n]+?:\d+: ")]
    private static partial Regex FileAndLine();
}
