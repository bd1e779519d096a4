namespace ModCompanion.Engine.Accessibility;

/// <summary>
/// What changed between two snapshots, as the events a screen reader listens for: nodes gone and come, names,
/// states and values that changed, where the focus went, and what must be heard (a live region's new text, a
/// dialog that opened).
/// </summary>
public sealed class AccessibleChanges
{
    public static readonly AccessibleChanges None = new();

    /// <summary>Nodes that are no longer shown, as they were in the earlier snapshot.</summary>
    public List<AccessibleNode> Removed { get; } = new();

    public List<AccessibleNode> Added { get; } = new();

    public List<AccessibleNode> NameChanged { get; } = new();

    /// <summary>A node whose states changed, with the states that flipped.</summary>
    public List<(AccessibleNode Node, AccessibleStates Flipped)> StatesChanged { get; } = new();

    public List<AccessibleNode> ValueChanged { get; } = new();

    /// <summary>The node that took the focus in this update, if the focus moved to one.</summary>
    public AccessibleNode? FocusMoved { get; set; }

    /// <summary>Texts to speak now, in order.</summary>
    public List<string> Announcements { get; } = new();

    public bool IsEmpty => Removed.Count == 0 && Added.Count == 0 && NameChanged.Count == 0 && StatesChanged.Count == 0
        && ValueChanged.Count == 0 && FocusMoved is null && Announcements.Count == 0;
}
