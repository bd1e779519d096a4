using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Accessibility;

/// <summary>
/// One control as a screen reader sees it, frozen at one frame: its role, name in the user's language, states,
/// bounds in window pixels (x, y of the top-left corner, y down), default action and, for a progress bar, its
/// value from 0 to 100, for a slider its value and range. Immutable, so bridges read it from any thread.
/// </summary>
public sealed class AccessibleNode
{
    internal AccessibleNode(string id, string? parentId, AccessibleRole role, string name, AccessibleStates states, RectF bounds,
        string? defaultAction, double? value, bool live, IReadOnlyList<AccessibleNode> children, SceneObject source,
        string description = "", AccessibleRange? range = null)
    {
        Id = id;
        ParentId = parentId;
        Role = role;
        Name = name;
        States = states;
        Bounds = bounds;
        DefaultAction = defaultAction;
        Value = value;
        Live = live;
        Children = children;
        Source = source;
        Description = description;
        Range = range;
    }

    /// <summary>Stable while the object is shown: its path in the scene.</summary>
    public string Id { get; }

    /// <summary>The dialog it belongs to; null for a control of the screen itself.</summary>
    public string? ParentId { get; }

    public AccessibleRole Role { get; }

    public string Name { get; }

    public AccessibleStates States { get; }

    public RectF Bounds { get; }

    /// <summary>"click" for a button, "toggle" for a toggle, null for what cannot be acted on.</summary>
    public string? DefaultAction { get; }

    /// <summary>A progress bar's fill from 0 to 100, or a slider's value within its range.</summary>
    public double? Value { get; }

    /// <summary>A slider's range; null for a progress bar (0 to 100) and for the rest.</summary>
    public AccessibleRange? Range { get; }

    /// <summary>What it does and how to work it, said after the name; empty for most.</summary>
    public string Description { get; }

    public bool Live { get; }

    /// <summary>A dialog's controls in reading order; empty for the rest.</summary>
    public IReadOnlyList<AccessibleNode> Children { get; }

    /// <summary>The scene object it was made from: touch only on the frame loop.</summary>
    internal SceneObject Source { get; }

    public bool Has(AccessibleStates state) => (States & state) == state;

    public override string ToString() => $"{Role} '{Name}' ({Id})";
}
