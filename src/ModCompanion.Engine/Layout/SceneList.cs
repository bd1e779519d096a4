using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace ModCompanion.Engine.Layout;

/// <summary>
/// The app's scenes by number, read from a list file:
/// <code>
/// start: 0
/// scenes:
///   0: main.yaml
/// </code>
/// Layout paths are relative to the list file's folder.
/// </summary>
public sealed class SceneList
{
    private readonly SortedDictionary<int, string> files;

    public SceneList(IDictionary<int, string> files, int start)
    {
        this.files = new SortedDictionary<int, string>(files);
        if (!this.files.ContainsKey(start)) throw new ArgumentException($"the start scene {start} is not in the list");
        Start = start;
    }

    public int Start { get; }

    public IReadOnlyDictionary<int, string> Files => files;

    public bool Contains(int number) => files.ContainsKey(number);

    public string PathOf(int number) => files[number];

    public static SceneList Load(string listPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(listPath))!;
        var errors = new List<LayoutError>();
        var map = new Dictionary<int, string>();
        int? start = null;
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(File.ReadAllText(listPath)));
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root
                || !root.Children.TryGetValue(new YamlScalarNode("scenes"), out var scenesNode) || scenesNode is not YamlMappingNode scenes)
                throw new LayoutException(new[] { new LayoutError(listPath, 1, "", "a scene list is a mapping with 'scenes' (number: layout file) and 'start'") });
            foreach (var (k, v) in scenes.Children)
            {
                var line = (int)k.Start.Line;
                if (!int.TryParse((k as YamlScalarNode)?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    errors.Add(new LayoutError(listPath, line, "", $"scene number '{(k as YamlScalarNode)?.Value}' is not a whole number"));
                else if ((v as YamlScalarNode)?.Value is not { Length: > 0 } file)
                    errors.Add(new LayoutError(listPath, line, "", $"scene {n} needs a layout file name"));
                else if (!File.Exists(Path.Combine(dir, file)))
                    errors.Add(new LayoutError(listPath, line, "", $"scene {n}: layout file '{file}' does not exist"));
                else
                    map[n] = Path.Combine(dir, file);
            }
            if (root.Children.TryGetValue(new YamlScalarNode("start"), out var s))
            {
                if (int.TryParse((s as YamlScalarNode)?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sn)) start = sn;
                else errors.Add(new LayoutError(listPath, (int)s.Start.Line, "", "'start' is a scene number"));
            }
        }
        catch (YamlException ex)
        {
            errors.Add(new LayoutError(listPath, (int)ex.Start.Line, "", $"not valid YAML: {ex.Message}"));
        }
        catch (IOException ex)
        {
            errors.Add(new LayoutError(listPath, 0, "", $"cannot read the scene list: {ex.Message}"));
        }
        start ??= map.Count > 0 ? map.Keys.Min() : 0;
        if (errors.Count == 0 && !map.ContainsKey(start.Value))
            errors.Add(new LayoutError(listPath, 1, "", $"the start scene {start} is not in the list"));
        if (errors.Count > 0) throw new LayoutException(errors);
        return new SceneList(map, start.Value);
    }
}
