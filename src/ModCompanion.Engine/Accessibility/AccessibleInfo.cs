using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.Accessibility;

/// <summary>
/// What the scene cannot tell a screen reader by itself, set by the layout (<c>access:</c>) or by the code that
/// builds an object: a name for a picture or an icon button, a description, a role other than the one its elements suggest,
/// whether its text is announced when it changes (a live region), whether a toggle is on. Data only.
/// </summary>
public sealed class AccessibleInfo : Component
{
    public AccessibleRole Role { get; set; } = AccessibleRole.Auto;

    /// <summary>The name in the user's language; null takes the text of its labels.</summary>
    public string? Name { get; set; }

    /// <summary>The string-table key the layout gave the name by, if any.</summary>
    public string? NameKey { get; set; }

    /// <summary>Its text is announced when it shows or changes, as a polite live region.</summary>
    public bool Live { get; set; }

    /// <summary>Each of its active children is a dialog (the overlay that ads and forms open in).</summary>
    public bool HoldsDialogs { get; set; }

    /// <summary>For a toggle: whether it is on now.</summary>
    public Func<bool>? IsChecked { get; set; }

    /// <summary>What it does and how to work it, beyond its name, in the user's language (a screen reader says it after the name).</summary>
    public string? Description { get; set; }

    /// <summary>The string-table key the layout gave the description by, if any.</summary>
    public string? DescriptionKey { get; set; }

    /// <summary>For a slider: its value now, within <see cref="Range"/>.</summary>
    public Func<double>? Value { get; set; }

    /// <summary>For a slider: the values it takes and the step of a key.</summary>
    public AccessibleRange? Range { get; set; }

    /// <summary>For a slider: puts it at a value a screen reader asks for (frame loop only); null where it cannot be set.</summary>
    public Action<double>? SetValue { get; set; }
}
