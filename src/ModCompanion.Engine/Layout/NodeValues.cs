using System.Globalization;
using System.Numerics;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Layout;

/// <summary>Reads single values out of layout nodes, telling the error list when one is not what its key needs.</summary>
public sealed class NodeValues
{
    private readonly LayoutErrorList errors;

    public NodeValues(LayoutErrorList errors) => this.errors = errors;

    public static string? Scalar(LayoutNode? node) => (node as ScalarNode)?.Value;

    public void CheckKeys(MapNode m, string[] allowed, string path)
    {
        foreach (var (key, _) in m.Entries)
            if (Array.IndexOf(allowed, key.Value) < 0)
                errors.Add(key, path, $"unknown key '{key.Value}' (expected one of: {string.Join(", ", allowed)})");
    }

    public bool Bool(LayoutNode node, string path, string key)
    {
        if (bool.TryParse(Scalar(node), out var b)) return b;
        errors.Add(node, path, $"'{key}' must be true or false");
        return false;
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>: what overflows or is out of range is told, not clamped.</summary>
    public float? Number(MapNode m, string key, string path, float min, float max)
    {
        if (m.Get(key) is not { } node) return null;
        if (!float.TryParse(Scalar(node), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
        {
            errors.Add(node, path, $"'{key}' must be a number");
            return null;
        }
        if (f >= min && f <= max) return f;
        errors.Add(node, path, min == 0 && max >= LayoutLimits.MaxExtent
            ? $"'{key}' is a size, from 0 to {max}, not {Scalar(node)}"
            : $"'{key}' is from {(min == float.Epsilon ? "above 0" : min.ToString(CultureInfo.InvariantCulture))} to {max.ToString(CultureInfo.InvariantCulture)}, not {Scalar(node)}");
        return null;
    }

    public Vector2? Vector(LayoutNode node, string path, string key)
    {
        if (node is ListNode { Items.Count: 2 } s && Finite(s.Items[0]) is { } x && Finite(s.Items[1]) is { } y)
            return new Vector2(x, y);
        errors.Add(node, path, $"'{key}' is a pair of numbers [x, y] from {-LayoutLimits.MaxExtent} to {LayoutLimits.MaxExtent}");
        return null;
    }

    private static float? Finite(LayoutNode node) =>
        float.TryParse(Scalar(node), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && Math.Abs(f) <= LayoutLimits.MaxExtent ? f : null;

    /// <summary>An object path as references write it: names joined by single '/', none empty.</summary>
    public static bool IsObjectPath(string path) => path.Length > 0 && path.Split('/').All(part => part.Length > 0);

    public Color? Colour(MapNode m, string path)
    {
        if (m.Get("color") is not { } node) return null;
        if (Color.TryParseHtml(Scalar(node), out var c)) return c;
        errors.Add(node, path, $"'{Scalar(node)}' is not a colour (#RGB, #RRGGBB or #RRGGBBAA)");
        return null;
    }

    public T? Enum<T>(LayoutNode node, string path, string key) where T : struct, Enum
    {
        // The methods over a type rather than the generic ones: those are compiled for each enum when first used,
        // at every start.
        if (System.Enum.TryParse(typeof(T), Scalar(node), true, out var v) && System.Enum.IsDefined(typeof(T), v!)) return (T)v!;
        errors.Add(node, path, $"'{key}' is one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
        return null;
    }
}
