using System.Text;

namespace ModCompanion.Engine.Layout;

/// <summary>
/// The second stage of loading: spells out every <c>use:</c> of a piece, with its arguments put in place of the
/// piece's <c>$parameters</c> (names of letters and digits), into one tree of nodes that still know where each was written and which uses led
/// there. A piece file is
/// <code>
/// params:                 # each parameter with what it is for; every one must be given
///   to: the panel the button returns to
/// piece:                  # any node: an object, a component, a list of them
///   name: Back
///   button: [{target: Controller, component: AppController, handler: Back, arg: $to}]
/// </code>
/// used as <c>- use: pieces/back-button.yaml</c> with <c>with: {to: s2}</c>. A value that is exactly
/// <c>$name</c> becomes the argument node itself (of any kind); <c>$name</c> inside a longer text
/// (<c>sldrog$skin_front.png</c>) puts in a single-value argument's text, and <c>${name}</c> does where a letter
/// or digit follows (quoted inside a <c>{...}</c> mapping); <c>$$</c> is a dollar sign. A piece or argument that comes to a
/// list, used as a list item, spreads into that list.
/// </summary>
public sealed class PieceComposer
{
    private static readonly string[] PieceFileKeys = { "params", "piece" };
    private static readonly string[] UseKeys = { "use", "with" };

    private readonly IPieceSource source;
    private readonly LayoutErrorList errors;
    private readonly Dictionary<string, PieceFile?> read = new(StringComparer.Ordinal);
    // A piece used many times repeats its faults at every use: each written place and fault is told once.
    private readonly HashSet<(string File, int Line, string Message)> told = new();
    private long nodes;
    private bool stopped;

    public PieceComposer(IPieceSource source, LayoutErrorList errors)
    {
        this.source = source;
        this.errors = errors;
    }

    /// <summary>
    /// The scene file's tree with its pieces spelled out; null when it grew past a limit of size or depth, since
    /// what was spelled out so far would only bring a flood of errors of its own.
    /// </summary>
    public LayoutNode? Compose(LayoutNode root)
    {
        var composed = Copy(root, PieceScope.Scene, 0);
        return stopped ? null : composed;
    }

    private LayoutNode? Copy(LayoutNode node, PieceScope scope, int depth)
    {
        if (stopped) return null;
        if (depth > LayoutLimits.MaxDepth)
        {
            Error(node, scope, $"nested more than {LayoutLimits.MaxDepth} levels deep once its pieces are spelled out");
            stopped = true;
            return null;
        }
        switch (node)
        {
            case ScalarNode scalar:
                return Substitute(scalar, scope);
            case MapNode map when map.Has("use"):
                return Use(map, scope, depth);
            case MapNode map:
            {
                if (!Count(1, node, scope)) return null;
                var copy = new MapNode(map.Origin.Under(scope.UseSite));
                foreach (var (key, value) in map.Entries)
                {
                    if (Copy(value, scope, depth + 1) is { } v)
                        copy.Add(new ScalarNode(key.Value, key.Plain, key.Origin.Under(scope.UseSite)), v);
                }
                return copy;
            }
            case ListNode list:
            {
                if (!Count(1, node, scope)) return null;
                var copy = new ListNode(list.Origin.Under(scope.UseSite));
                foreach (var item in list.Items)
                {
                    if (Copy(item, scope, depth + 1) is not { } v) continue;
                    if (v is ListNode spread && Spreads(item))
                        foreach (var each in spread.Items) copy.Add(each);
                    else copy.Add(v);
                }
                return copy;
            }
            default:
                return null;
        }
    }

    private static bool Spreads(LayoutNode item) =>
        item is MapNode m && m.Has("use") || item is ScalarNode s && WholeParameter(s.Value) is not null;

    private LayoutNode? Use(MapNode site, PieceScope scope, int depth)
    {
        foreach (var (key, _) in site.Entries)
            if (Array.IndexOf(UseKeys, key.Value) < 0)
                Error(key, scope, $"unknown key '{key.Value}' beside 'use' (a use of a piece takes only 'use' and 'with')");
        var name = (site.Get("use") as ScalarNode)?.Value ?? "";
        if (!LayoutFileName.IsValid(name))
        {
            Error(site, scope, $"'use' names a piece file under the scenes folder: a relative path ending in .yaml, without '..' (not '{name}')");
            return null;
        }
        // A circle or a chain too deep would only repeat at every use of the pieces around it: the first
        // one found stops the whole scene, so a piece fanned out many times is one line, not millions.
        if (scope.CircleTo(name) is { } circle)
        {
            Error(site, scope, circle.Count == 1
                ? $"the piece '{name}' uses itself"
                : $"pieces use each other in a circle: {string.Join(" -> ", circle)} -> {name}");
            stopped = true;
            return null;
        }
        if (scope.UseDepth >= LayoutLimits.MaxUseDepth)
        {
            Error(site, scope, $"pieces used more than {LayoutLimits.MaxUseDepth} deep, one inside another");
            stopped = true;
            return null;
        }
        // Each use counts as a node spelled out, so uses of uses of empty pieces still reach the limit.
        if (!Count(1, site, scope)) return null;
        var useSite = site.Origin.Under(scope.UseSite);
        if (ReadPiece(name, useSite) is not { } piece) return null;

        var arguments = new Dictionary<string, LayoutNode>(StringComparer.Ordinal);
        var given = new HashSet<string>(StringComparer.Ordinal);
        var ok = true;
        switch (site.Get("with"))
        {
            case null:
                break;
            case MapNode with:
                foreach (var (key, value) in with.Entries)
                {
                    given.Add(key.Value);
                    if (!piece.Parameters.ContainsKey(key.Value))
                    {
                        Error(key, scope, $"the piece '{name}' has no parameter '{key.Value}' ({Listed(piece)})");
                        ok = false;
                    }
                    else if (Copy(value, scope, depth + 1) is { } v) arguments[key.Value] = v;
                    else ok = false;
                }
                break;
            case var other:
                Error(other, scope, "'with' is a mapping of the piece's parameters to their values");
                return null;
        }
        foreach (var parameter in piece.Parameters.Keys)
        {
            if (given.Contains(parameter)) continue;
            Error(site, scope, $"the piece '{name}' needs the argument '{parameter}'");
            ok = false;
        }
        return ok ? Copy(piece.Body, scope.Enter(piece, arguments, useSite), depth) : null;
    }

    private PieceFile? ReadPiece(string name, NodeOrigin useSite)
    {
        if (read.TryGetValue(name, out var known))
        {
            if (known is null && told.Add((useSite.File, useSite.Line, "cannot be used: " + name)))
                errors.Items.Add(new LayoutError(useSite, "", $"the piece '{name}' cannot be used (see the error above)"));
            return known;
        }
        var before = errors.Count;
        var piece = ParsePiece(name, useSite);
        read[name] = piece;
        // Faults in the piece's own file name the place that first used it too.
        var found = errors.Items;
        for (var i = before; i < found.Count; i++)
            if (found[i].UsedAt.Length == 0 && found[i].File == source.FileOf(name))
                found[i] = found[i] with { UsedAt = new NodeOrigin("", 0, useSite).UseChain() };
        return piece;
    }

    private PieceFile? ParsePiece(string name, NodeOrigin useSite)
    {
        string text;
        try
        {
            text = source.Read(name);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            errors.Items.Add(new LayoutError(useSite, "", $"the piece '{name}' does not exist"));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Items.Add(new LayoutError(useSite, "", $"cannot read the piece '{name}': {ex.Message}"));
            return null;
        }
        var file = source.FileOf(name);
        if (LayoutReader.Read(text, file, errors) is not { } root) return null;
        if (root is not MapNode map || map.Get("piece") is not { } body)
        {
            errors.Items.Add(new LayoutError(root.Origin, "", "a piece file is a mapping with 'piece' (the piece itself) and optionally 'params'"));
            return null;
        }
        var ok = true;
        foreach (var (key, _) in map.Entries)
        {
            if (Array.IndexOf(PieceFileKeys, key.Value) >= 0) continue;
            errors.Items.Add(new LayoutError(key.Origin, "", $"unknown key '{key.Value}' (expected one of: {string.Join(", ", PieceFileKeys)})"));
            ok = false;
        }
        var parameters = new Dictionary<string, ScalarNode>(StringComparer.Ordinal);
        switch (map.Get("params"))
        {
            case null:
                break;
            case MapNode declared:
                foreach (var (key, _) in declared.Entries)
                {
                    if (IsIdentifier(key.Value, 0, key.Value.Length)) parameters[key.Value] = key;
                    else
                    {
                        errors.Items.Add(new LayoutError(key.Origin, "", $"a parameter's name is letters and digits, starting with a letter (not '{key.Value}')"));
                        ok = false;
                    }
                }
                break;
            case var other:
                errors.Items.Add(new LayoutError(other.Origin, "", "'params' is a mapping of each parameter's name to what it is for"));
                ok = false;
                break;
        }
        return ok ? new PieceFile(name, parameters, body) : null;
    }

    private LayoutNode? Substitute(ScalarNode scalar, PieceScope scope)
    {
        var text = scalar.Value;
        if (!text.Contains('$'))
            return Count(1, scalar, scope) ? new ScalarNode(text, scalar.Plain, scalar.Origin.Under(scope.UseSite)) : null;
        if (WholeParameter(text) is { } whole)
            return Argument(whole, scalar, scope) is { } node && Count(node.Size, scalar, scope) ? node : null;

        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '$' || i + 1 == text.Length)
            {
                result.Append(text[i]);
                continue;
            }
            int start, end, next;
            if (text[i + 1] == '$')
            {
                result.Append('$');
                i++;
                continue;
            }
            if (text[i + 1] == '{')
            {
                start = i + 2;
                end = text.IndexOf('}', start);
                if (end < 0 || !IsIdentifier(text, start, end))
                {
                    Error(scalar, scope, "'${' starts a parameter: ${name}");
                    return null;
                }
                next = end + 1;
            }
            else
            {
                start = end = i + 1;
                while (end < text.Length && char.IsAsciiLetterOrDigit(text[end])) end++;
                if (!IsIdentifier(text, start, end))
                {
                    result.Append('$');
                    continue;
                }
                next = end;
            }
            var name = text[start..end];
            if (Argument(name, scalar, scope) is not { } value) return null;
            if (value is not ScalarNode single)
            {
                Error(scalar, scope, $"the parameter '{name}' holds a list or a mapping, which cannot go inside a text");
                return null;
            }
            result.Append(single.Value);
            i = next - 1;
        }
        return Count(1, scalar, scope) ? new ScalarNode(result.ToString(), scalar.Plain, scalar.Origin.Under(scope.UseSite)) : null;
    }

    private LayoutNode? Argument(string name, ScalarNode at, PieceScope scope)
    {
        if (scope.Arguments.TryGetValue(name, out var value)) return value;
        if (scope.Piece is { } piece && piece.Parameters.ContainsKey(name)) return null; // missing: told at the use site
        Error(at, scope, scope.Piece is null
            ? $"unknown parameter '${name}': only a piece has parameters (write $$ for a dollar sign)"
            : $"unknown parameter '${name}' ({Listed(scope.Piece)})");
        return null;
    }

    private static string? WholeParameter(string text) =>
        text.Length > 1 && text[0] == '$' && IsIdentifier(text, 1, text.Length) ? text[1..] : null;

    private static bool IsIdentifier(string text, int start, int end)
    {
        if (end <= start || !char.IsAsciiLetter(text[start])) return false;
        for (var i = start + 1; i < end; i++)
            if (!char.IsAsciiLetterOrDigit(text[i])) return false;
        return true;
    }

    private static string Listed(PieceFile piece) => piece.Parameters.Count == 0
        ? "it takes none"
        : "its parameters: " + string.Join(", ", piece.Parameters.Keys);

    private bool Count(long size, LayoutNode at, PieceScope scope)
    {
        nodes += size;
        if (nodes <= LayoutLimits.MaxNodes) return true;
        Error(at, scope, $"the scene grows past {LayoutLimits.MaxNodes} nodes once its pieces are spelled out");
        stopped = true;
        return false;
    }

    private void Error(LayoutNode at, PieceScope scope, string message)
    {
        if (told.Add((at.Origin.File, at.Origin.Line, message)))
            errors.Items.Add(new LayoutError(at.Origin.Under(scope.UseSite), "", message));
    }
}
