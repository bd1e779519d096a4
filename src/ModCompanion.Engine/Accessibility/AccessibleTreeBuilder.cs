using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Accessibility;

/// <summary>
/// Reads a scene as a screen reader should: buttons, toggles, sliders, texts, named pictures and progress bars of the
/// active objects, in reading order (rows from the top, each row from the left, or from the right when the
/// scene is mirrored); a dialog that shows, the topmost one, stands for the whole screen. Frame loop only.
/// </summary>
internal sealed class AccessibleTreeBuilder
{
    private readonly CanvasMapping mapping;
    private readonly SceneObject? focused;
    private readonly bool rightToLeft;

    private AccessibleTreeBuilder(CanvasMapping mapping, SceneObject? focused, bool rightToLeft)
    {
        this.mapping = mapping;
        this.focused = focused;
        this.rightToLeft = rightToLeft;
    }

    public static AccessibleSnapshot Build(Scene? scene, CanvasMapping mapping, SceneObject? focused)
    {
        if (scene is null || !scene.Root.ActiveInHierarchy) return AccessibleSnapshot.Empty;
        var builder = new AccessibleTreeBuilder(mapping, focused, scene.RightToLeft);
        var root = scene.Root;
        SceneObject? dialog = null;
        var dialogRect = default(RectF);
        var dialogClip = default(RectF);
        builder.FindTopDialog(root, root.WorldRect, Whole, ref dialog, ref dialogRect, ref dialogClip);
        if (dialog is null)
        {
            var list = new List<AccessibleNode>();
            builder.Collect(root, root.WorldRect, Whole, null, list);
            return new AccessibleSnapshot(builder.InReadingOrder(list), scene.RightToLeft);
        }
        var children = new List<AccessibleNode>();
        builder.Collect(dialog, dialogRect, dialogClip, dialog.Path, children);
        var ordered = builder.InReadingOrder(children);
        var info = dialog.GetComponent<AccessibleInfo>();
        // A dialog is known by its title: its first text, when the layout names it not.
        var name = info?.Name ?? dialog.AccessibleName ?? ordered.FirstOrDefault(static n => n.Role == AccessibleRole.Text)?.Name ?? "";
        var node = new AccessibleNode(dialog.Path, null, AccessibleRole.Dialog, name, AccessibleStates.None, builder.Pixels(dialogRect),
            null, null, info?.Live ?? false, ordered, dialog);
        return new AccessibleSnapshot(new[] { node }, scene.RightToLeft);
    }

    private static readonly RectF Whole = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    private static bool IsDialog(SceneObject o) =>
        o.GetComponent<AccessibleInfo>() is { Role: AccessibleRole.Dialog } || o.GetComponent<Dialog>() is not null
        || o.Parent?.GetComponent<AccessibleInfo>() is { HoldsDialogs: true };

    /// <summary>The last dialog in drawing order is the one on top.</summary>
    private void FindTopDialog(SceneObject o, RectF rect, RectF clip, ref SceneObject? found, ref RectF foundRect, ref RectF foundClip)
    {
        if (o.ClipsChildren) clip = Intersect(clip, rect);
        foreach (var child in o.Children)
        {
            if (!child.ActiveInHierarchy || child.GetComponent<AccessibleInfo>() is { Role: AccessibleRole.None }) continue;
            var r = child.Rect.Resolve(rect);
            if (IsDialog(child))
            {
                found = child;
                foundRect = r;
                foundClip = clip;
            }
            FindTopDialog(child, r, clip, ref found, ref foundRect, ref foundClip);
        }
    }

    private void Collect(SceneObject o, RectF rect, RectF clip, string? parentId, List<AccessibleNode> into)
    {
        if (o.ClipsChildren) clip = Intersect(clip, rect);
        foreach (var child in o.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            var info = child.GetComponent<AccessibleInfo>();
            // Dialogs are read alone, never among the screen's controls.
            if (info is { Role: AccessibleRole.None } || IsDialog(child)) continue;
            var r = child.Rect.Resolve(rect);
            var visible = Overlaps(r, clip);
            var role = RoleOf(child, info);
            switch (role)
            {
                case AccessibleRole.Button or AccessibleRole.Toggle or AccessibleRole.Slider:
                    if (visible) into.Add(Control(child, info, role, r, parentId));
                    // Its labels are its name, not controls of their own.
                    continue;
                case AccessibleRole.ProgressBar:
                    if (visible) into.Add(Make(child, info, role, NameOf(child, info) ?? "", AccessibleStates.None, r, null, FillOf(child) * 100, parentId));
                    continue;
                case AccessibleRole.Text:
                    var text = NameOf(child, info) ?? child.Label?.Text.Trim() ?? "";
                    if (visible && text.Length > 0) into.Add(Make(child, info, role, text, AccessibleStates.None, r, null, null, parentId));
                    break;
                case AccessibleRole.Image:
                    if (visible) into.Add(Make(child, info, role, NameOf(child, info) ?? "", AccessibleStates.None, r, null, null, parentId));
                    break;
            }
            Collect(child, r, clip, parentId, into);
        }
    }

    private static AccessibleRole RoleOf(SceneObject o, AccessibleInfo? info)
    {
        if (info is { Role: not AccessibleRole.Auto } && info.Role != AccessibleRole.Dialog) return info.Role;
        if (o.Button is not null) return AccessibleRole.Button;
        if (NameOf(o, info) is not null) return o.Label is not null ? AccessibleRole.Text : AccessibleRole.Image;
        if (o.Label is not null) return AccessibleRole.Text;
        return AccessibleRole.Auto;
    }

    /// <summary>The name the layout or code gives it, if any: its access entry's, else its accessible name.</summary>
    private static string? NameOf(SceneObject o, AccessibleInfo? info) => info?.Name ?? o.AccessibleName;

    private AccessibleNode Control(SceneObject o, AccessibleInfo? info, AccessibleRole role, RectF rect, string? parentId)
    {
        var states = AccessibleStates.Focusable;
        if (o.Button is { } b)
        {
            if (b.IsPressed) states |= AccessibleStates.Pressed;
            if (!b.Interactable) states |= AccessibleStates.Disabled;
        }
        else if (o.GetComponent<KeyControl>() is { Interactable: false }) states |= AccessibleStates.Disabled;
        if (role == AccessibleRole.Toggle && info?.IsChecked?.Invoke() == true) states |= AccessibleStates.Checked;
        if (focused is not null && focused == o) states |= AccessibleStates.Focused;
        var name = NameOf(o, info) ?? LabelsOf(o, rect);
        var action = o.Button is null ? null : role == AccessibleRole.Toggle ? "toggle" : "click";
        var value = role == AccessibleRole.Slider ? info?.Value?.Invoke() : null;
        return Make(o, info, role, name, states, rect, action, value, parentId);
    }

    private AccessibleNode Make(SceneObject o, AccessibleInfo? info, AccessibleRole role, string name, AccessibleStates states, RectF rect,
        string? action, double? value, string? parentId) =>
        new(o.Path, parentId, role, name, states, Pixels(rect), action, value, info?.Live ?? false, Array.Empty<AccessibleNode>(), o,
            info?.Description ?? "", role == AccessibleRole.Slider ? info?.Range : null);

    /// <summary>A button's name: the texts of its own and its children's labels, in reading order.</summary>
    private string LabelsOf(SceneObject o, RectF rect)
    {
        var texts = new List<(RectF Bounds, string Text)>();
        Gather(o, rect);
        var ordered = Order(texts, static t => t.Bounds);
        return Spoken(string.Join(" ", ordered.Select(static t => t.Text)));

        void Gather(SceneObject x, RectF r)
        {
            if (x.Label is { } label && label.Text.Trim() is { Length: > 0 } t) texts.Add((Pixels(r), t));
            foreach (var c in x.Children)
                if (c.ActiveInHierarchy) Gather(c, c.Rect.Resolve(r));
        }
    }

    /// <summary>
    /// A caption as it is said: arrows, quotes and signs that decorate its ends ("‹ Back") are drawn, not read.
    /// </summary>
    internal static string Spoken(string caption)
    {
        static bool Decoration(char c) => char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.InitialQuotePunctuation
            or System.Globalization.UnicodeCategory.FinalQuotePunctuation or System.Globalization.UnicodeCategory.MathSymbol
            or System.Globalization.UnicodeCategory.OtherSymbol;
        var start = 0;
        var end = caption.Length;
        while (start < end && Decoration(caption[start])) start++;
        while (end > start && Decoration(caption[end - 1])) end--;
        // A caption that is nothing but a sign keeps it: that is all there is to say.
        return start < end ? caption[start..end] : caption.Trim();
    }

    /// <summary>The fill of the bar's own picture, else of the first picture in it that is filled part way.</summary>
    private static double FillOf(SceneObject o)
    {
        var own = o.Image?.FillAmount;
        foreach (var c in o.Children)
            if (c.ActiveInHierarchy && c.Image is { } image) return image.FillAmount;
        return own ?? 0;
    }

    private RectF Pixels(RectF layout) => mapping.ToPixels(layout);

    private List<AccessibleNode> InReadingOrder(List<AccessibleNode> nodes) => Order(nodes, static n => n.Bounds);

    /// <summary>
    /// Rows from the top (a row is what lies across the middle of its first item), each row from the reading
    /// side; bounds are window pixels, so a mirrored scene is already flipped and only the direction differs.
    /// </summary>
    private List<T> Order<T>(List<T> items, Func<T, RectF> bounds)
    {
        var byMiddle = items.Select((item, i) => (item, i, b: bounds(item))).OrderBy(static t => t.b.Y + t.b.Height / 2).ThenBy(static t => t.i).ToList();
        var result = new List<T>(items.Count);
        var row = new List<(T item, int i, RectF b)>();
        var rowTop = 0f;
        var rowBottom = 0f;
        foreach (var t in byMiddle)
        {
            var middle = t.b.Y + t.b.Height / 2;
            if (row.Count > 0 && (middle < rowTop || middle > rowBottom)) Flush();
            if (row.Count == 0)
            {
                rowTop = t.b.Y;
                rowBottom = t.b.Y + t.b.Height;
            }
            row.Add(t);
        }
        Flush();
        return result;

        void Flush()
        {
            var sorted = rightToLeft
                ? row.OrderByDescending(static t => t.b.X + t.b.Width).ThenBy(static t => t.i)
                : row.OrderBy(static t => t.b.X).ThenBy(static t => t.i);
            result.AddRange(sorted.Select(static t => t.item));
            row.Clear();
        }
    }

    private static bool Overlaps(RectF a, RectF clip) =>
        a.Width > 0 && a.Height > 0 && a.X < clip.Right && a.Right > clip.X && a.Y < clip.Top && a.Top > clip.Y;

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new RectF(x, y, Math.Max(0, Math.Min(a.Right, b.Right) - x), Math.Max(0, Math.Min(a.Top, b.Top) - y));
    }
}
