using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>
/// The name a control is known by to whoever reads the screen out: the accessible name the layout gives it
/// (for pictures and icon buttons), else the text of its first label that shows, its own or a descendant's,
/// else its object's name.
/// </summary>
public static class ControlName
{
    public static string Of(Focusable control) => Of(control.Object);

    public static string Of(SceneObject o) => o.AccessibleName ?? FirstLabel(o) ?? o.Name;

    private static string? FirstLabel(SceneObject o)
    {
        if (o.Label is { Text.Length: > 0 } label && !string.IsNullOrWhiteSpace(label.Text)) return label.Text.Trim();
        foreach (var child in o.Children)
            if (child.ActiveInHierarchy && FirstLabel(child) is { } text) return text;
        return null;
    }
}
