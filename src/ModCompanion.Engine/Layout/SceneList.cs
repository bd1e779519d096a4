using System.Globalization;
using ModCompanion.Engine.IO;
using ModCompanion.Engine.Texts;

namespace ModCompanion.Engine.Layout;

/// <summary>
/// The app's scenes by number, read from a list file:
/// <code>
/// start: 0
/// scenes:
///   0: main.yaml
/// strings: {folder: ../strings, languages: [en, ar]}   # optional: the tables of the layouts' text keys
/// </code>
/// Layout paths and the strings folder are relative to the list file's folder; layouts stay inside it.
/// </summary>
public sealed class SceneList
{
    // Filled in the order of the numbers, which is the order it lists them in (nothing is ever removed). Not a
    // sorted dictionary: its code for these types is compiled when first used, on every start.
    private readonly Dictionary<int, string> files;

    public SceneList(IDictionary<int, string> files, int start, StringTables? strings = null)
    {
        Strings = strings;
        var numbers = new int[files.Count];
        files.Keys.CopyTo(numbers, 0);
        Array.Sort(numbers);
        this.files = new Dictionary<int, string>(numbers.Length);
        foreach (var number in numbers) this.files.Add(number, files[number]);
        if (!this.files.ContainsKey(start)) throw new ArgumentException($"the start scene {start} is not in the list");
        Start = start;
    }

    public int Start { get; }

    /// <summary>The string tables that the layouts' text keys resolve from; null when the list names none.</summary>
    public StringTables? Strings { get; }

    public IReadOnlyDictionary<int, string> Files => files;

    public bool Contains(int number) => files.ContainsKey(number);

    public string PathOf(int number) => files[number];

    /// <summary>Reads a list file; every fault, a file that cannot be read included, is a <see cref="LayoutException"/>.</summary>
    /// <param name="listPath">The list file.</param>
    /// <param name="loadStrings">Reads the string tables the list names (the full folder path and the languages);
    /// <see cref="StringTables.Load"/> by default. A program may hand over tables it began reading earlier.</param>
    /// <param name="startFound">Hears the start scene's layout file as soon as it is known, before the string
    /// tables are read (most of a list's time), so a program may begin on it; not called when the list is at fault by then.</param>
    public static SceneList Load(string listPath, Func<string, IReadOnlyList<string>, StringTables>? loadStrings = null, Action<string>? startFound = null)
    {
        var errors = new LayoutErrorList();
        string text;
        try
        {
            text = BoundedTextFile.Read(listPath, LayoutLimits.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LayoutException(new[] { new LayoutError(listPath, 0, "", $"cannot read the scene list: {ex.Message}") });
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(listPath))!;
        var map = new Dictionary<int, string>();
        int? start = null;
        StringTables? strings = null;
        var root = LayoutReader.Read(text, listPath, errors);
        if (root is MapNode m && m.Get("scenes") is MapNode entries)
        {
            foreach (var (key, value) in entries.Entries)
            {
                if (!int.TryParse(key.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    errors.Add(key, "", $"scene number '{key.Value}' is not a whole number");
                else if (NodeValues.Scalar(value) is not { Length: > 0 } file)
                    errors.Add(key, "", $"scene {n} needs a layout file name");
                else if (!LayoutFileName.IsValid(file))
                    errors.Add(value, "", $"scene {n}: '{file}' is not a layout file in the list's folder (a relative path ending in .yaml, without '..')");
                else if (!File.Exists(Path.Combine(dir, file)))
                    errors.Add(key, "", $"scene {n}: layout file '{file}' does not exist");
                else
                    map[n] = Path.Combine(dir, file);
            }
            if (m.Get("start") is { } s)
            {
                if (int.TryParse(NodeValues.Scalar(s), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sn)) start = sn;
                else errors.Add(s, "", "'start' is a scene number");
            }
            if (startFound is not null && errors.Count == 0 && map.TryGetValue(start ?? (map.Count > 0 ? map.Keys.Min() : 0), out var startFile)) startFound(startFile);
            if (m.Get("strings") is { } st) strings = ReadStrings(st, dir, errors, loadStrings ?? StringTables.Load);
        }
        else if (root is not null)
        {
            errors.Add(root, "", "a scene list is a mapping with 'scenes' (number: layout file) and 'start'");
        }
        start ??= map.Count > 0 ? map.Keys.Min() : 0;
        if (errors.Count == 0 && !map.ContainsKey(start.Value))
            errors.Items.Add(new LayoutError(listPath, 1, "", $"the start scene {start} is not in the list"));
        if (errors.Count > 0) throw new LayoutException(errors.Items);
        return new SceneList(map, start.Value, strings);
    }

    private static StringTables? ReadStrings(LayoutNode node, string dir, LayoutErrorList errors, Func<string, IReadOnlyList<string>, StringTables> load)
    {
        var m = node as MapNode;
        var folder = NodeValues.Scalar(m?.Get("folder"));
        var codes = m?.Get("languages") as ListNode;
        var languages = codes?.Items.Select(c => NodeValues.Scalar(c) ?? "").ToList() ?? new List<string>();
        if (string.IsNullOrEmpty(folder) || languages.Count == 0 || languages.Any(c => c.Length == 0 || c.IndexOfAny(new[] { '/', '\\', '.', ':' }) >= 0 || c.Any(char.IsControl)))
        {
            errors.Add(node, "", "'strings' is {folder: a folder, languages: [language codes]}");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(dir, folder));
        // A language without its table is told at the line that names it.
        var missing = 0;
        for (var i = 0; i < languages.Count; i++)
        {
            if (File.Exists(Path.Combine(full, languages[i] + ".yaml"))) continue;
            errors.Add(codes!.Items[i], "", $"no string table '{languages[i]}.yaml' in the folder '{folder}'");
            missing++;
        }
        if (missing > 0) return null;
        try
        {
            return load(full, languages);
        }
        catch (LayoutException ex)
        {
            errors.Items.AddRange(ex.Errors);
            return null;
        }
    }
}
