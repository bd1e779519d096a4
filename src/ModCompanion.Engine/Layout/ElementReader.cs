using System.Numerics;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Texts;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Layout;

/// <summary>Reads an object's visual elements, its rect, text label and image, from their mappings.</summary>
public sealed class ElementReader
{
    private static readonly string[] RectKeys = { "x", "y", "w", "h", "anchor", "pivot", "stretch" };
    private static readonly string[] TextKeys = { "text", "key", "size", "color", "align", "valign", "wrap", "bold", "shrink" };
    private static readonly string[] AccessibleKeys = { "key" };
    private static readonly string[] ImageKeys = { "color", "picture", "fill", "sampling", "raycast" };
    private static readonly string[] AccessKeys = { "role", "name", "key", "description", "live" };

    private readonly LayoutErrorList errors;
    private readonly NodeValues values;
    private readonly StringTable? strings;
    private readonly PictureNames pictures;

    public ElementReader(LayoutErrorList errors, NodeValues values, StringTable? strings, PictureNames pictures)
    {
        this.errors = errors;
        this.values = values;
        this.strings = strings;
        this.pictures = pictures;
    }

    public RectPlacement Rect(LayoutNode node, string path)
    {
        var r = RectPlacement.Default;
        if (node is not MapNode m)
        {
            errors.Add(node, path, "'rect' is a mapping of x, y, w, h, anchor, pivot, stretch");
            return r;
        }
        values.CheckKeys(m, RectKeys, path);
        var stretchWidth = m.Get("stretch") is ScalarNode { Value: "width" };
        var stretch = !stretchWidth && m.Get("stretch") is { } s && Stretch(s, path);
        var size = stretch ? Vector2.Zero : r.Size;
        const float far = LayoutLimits.MaxExtent;
        var pos = new Vector2(values.Number(m, "x", path, -far, far) ?? 0, values.Number(m, "y", path, -far, far) ?? 0);
        // A stretched rect's w and h are added to the parent's size, so only they may be below zero.
        var least = stretch ? -far : 0;
        // Stretched in width only, w is added to the parent's width and h is the rect's own.
        var width = stretchWidth ? values.Number(m, "w", path, -far, far) ?? 0 : values.Number(m, "w", path, least, far) ?? size.X;
        size = new Vector2(width, values.Number(m, "h", path, least, far) ?? size.Y);
        var anchor = m.Get("anchor") is { } an ? values.Vector(an, path, "anchor") ?? r.Anchor : r.Anchor;
        var pivot = m.Get("pivot") is { } pv ? values.Vector(pv, path, "pivot") ?? r.Pivot : r.Pivot;
        return new RectPlacement(pos, size, anchor, pivot, stretch) { StretchWidth = stretchWidth };
    }

    private bool Stretch(LayoutNode node, string path)
    {
        if (bool.TryParse(NodeValues.Scalar(node), out var b)) return b;
        errors.Add(node, path, "'stretch' is true, false, or width (across the parent only)");
        return false;
    }

    public TextLabel Text(LayoutNode node, string path)
    {
        var label = new TextLabel();
        if (node is ScalarNode plain)
        {
            label.Text = plain.Value;
            return label;
        }
        if (node is not MapNode m)
        {
            errors.Add(node, path, "'text' is a string or a mapping of text or key, size, color, align, valign, wrap, bold, shrink");
            return label;
        }
        values.CheckKeys(m, TextKeys, path);
        if (m.Get("text") is { } t) label.Text = NodeValues.Scalar(t) ?? "";
        if (m.Get("key") is { } k) Key(k, m, label, path);
        if (values.Number(m, "size", path, float.Epsilon, LayoutLimits.MaxTextSize) is { } size) label.Size = size;
        if (values.Colour(m, path) is { } color) label.Color = color;
        if (m.Get("align") is { } al && values.Enum<TextAlign>(al, path, "align") is { } align) label.Align = align;
        if (m.Get("valign") is { } va && values.Enum<VerticalAlign>(va, path, "valign") is { } valign) label.VerticalAlign = valign;
        if (m.Get("wrap") is { } w) label.Wrap = values.Bool(w, path, "wrap");
        if (m.Get("bold") is { } b) label.Bold = values.Bool(b, path, "bold");
        if (m.Get("shrink") is { } sh) label.Shrink = values.Bool(sh, path, "shrink");
        return label;
    }

    private void Key(LayoutNode node, MapNode text, TextLabel label, string path)
    {
        var key = NodeValues.Scalar(node);
        if (text.Get("text") is not null) errors.Add(node, path, "a label has either 'text' or 'key', not both");
        else if (string.IsNullOrEmpty(key)) errors.Add(node, path, "'key' names a text of the string tables");
        else if (strings is null) errors.Add(node, path, $"text key '{key}': this scene list has no string tables");
        else if (!strings.TryGet(key, out var resolved)) errors.Add(node, path, $"text key '{key}' is in no string table");
        else
        {
            label.Text = resolved;
            label.Key = key;
        }
    }

    /// <summary>An accessible name: a literal string, or a mapping with the text key to read it from.</summary>
    public (string Text, string? Key)? AccessibleName(LayoutNode node, string path)
    {
        if (node is ScalarNode { IsNull: false } plain && plain.Value.Length > 0) return (plain.Value, null);
        if (node is MapNode m)
        {
            values.CheckKeys(m, AccessibleKeys, path);
            if (m.Get("key") is { } k)
            {
                var label = new TextLabel();
                Key(k, m, label, path);
                return label.Key is null ? null : (label.Text, label.Key);
            }
        }
        errors.Add(node, path, "'accessible' is a name, or a mapping with the 'key' of its text");
        return null;
    }

    public Image Image(LayoutNode node, string path)
    {
        var image = new Image();
        if (node is not MapNode m)
        {
            errors.Add(node, path, "'image' is a mapping of color, picture, fill, sampling, raycast");
            return image;
        }
        values.CheckKeys(m, ImageKeys, path);
        if (values.Colour(m, path) is { } color) image.Color = color;
        if (m.Get("picture") is { } p)
        {
            var name = p is ScalarNode { IsNull: false } s ? s.Value : null;
            if (pictures.Problem(name) is { } problem) errors.Add(p, path, problem);
            else image.Picture = name;
        }
        if (values.Number(m, "fill", path, 0, 1) is { } fill) image.FillAmount = fill;
        if (m.Get("sampling") is { } sa && values.Enum<Sampling>(sa, path, "sampling") is { } sampling) image.Sampling = sampling;
        if (m.Get("raycast") is { } rc) image.RaycastTarget = values.Bool(rc, path, "raycast");
        return image;
    }

    /// <summary>What a screen reader needs that the object's elements do not tell: a role, a name (literal or by key), a description (by key), live.</summary>
    public AccessibleInfo Access(LayoutNode node, string path)
    {
        var info = new AccessibleInfo();
        if (node is not MapNode m)
        {
            errors.Add(node, path, "'access' is a mapping of role, name or key, description, live");
            return info;
        }
        values.CheckKeys(m, AccessKeys, path);
        if (m.Get("role") is { } r && values.Enum<AccessibleRole>(r, path, "role") is { } role) info.Role = role;
        if (m.Get("name") is { } n) info.Name = NodeValues.Scalar(n) ?? "";
        if (m.Get("key") is { } k)
        {
            if (m.Get("name") is not null) errors.Add(k, path, "'access' has either 'name' or 'key', not both");
            else if (Text(k, path, "key") is { } resolved)
            {
                info.Name = resolved;
                info.NameKey = NodeValues.Scalar(k);
            }
        }
        if (m.Get("description") is { } d && Text(d, path, "description") is { } description)
        {
            info.Description = description;
            info.DescriptionKey = NodeValues.Scalar(d);
        }
        if (m.Get("live") is { } l) info.Live = values.Bool(l, path, "live");
        return info;
    }

    /// <summary>The text of the string tables that the node names by its key; null (with the error told) when there is none.</summary>
    private string? Text(LayoutNode node, string path, string field)
    {
        var key = NodeValues.Scalar(node);
        if (string.IsNullOrEmpty(key)) errors.Add(node, path, $"'{field}' names a text of the string tables");
        else if (strings is null) errors.Add(node, path, $"text key '{key}': this scene list has no string tables");
        else if (strings.TryGet(key, out var resolved)) return resolved;
        else errors.Add(node, path, $"text key '{key}' is in no string table");
        return null;
    }
}
