using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Accessibility;

/// <summary>
/// The app as a screen reader sees it, kept by the host for whichever platform bridge is listening: updated
/// on the frame loop after a frame that drew something, it holds the latest <see cref="AccessibleSnapshot"/>
/// (readable from any thread) and says what changed since the one before. A bridge acts on a node only
/// through <see cref="Invoke"/>, <see cref="SetValue"/> and <see cref="Focus"/>, run on the frame loop.
/// </summary>
public sealed class AccessibilityModel
{
    private readonly IAccessibleFocus focus;
    private volatile AccessibleSnapshot current = AccessibleSnapshot.Empty;

    public AccessibilityModel(IAccessibleFocus focus) => this.focus = focus;

    public AccessibleSnapshot Current => current;

    /// <summary>Reads the scene again (frame loop only) and returns what changed; the new snapshot is <see cref="Current"/>.</summary>
    public AccessibleChanges Update(Scene? scene, CanvasMapping mapping)
    {
        var before = current;
        var after = AccessibleTreeBuilder.Build(scene, mapping, focus.Focused);
        current = after;
        return Compare(before, after);
    }

    /// <summary>Runs the node's default action, as a click would (frame loop only); false when it has none or is gone.</summary>
    public bool Invoke(string id)
    {
        if (current.Find(id) is not { DefaultAction: not null } node) return false;
        if (node.Source.Button is not { State: ComponentState.Active, Interactable: true } button) return false;
        button.Click();
        node.Source.Scene?.Loop.Invalidate();
        return true;
    }

    /// <summary>Puts a slider at a value within its range, as its keys would (frame loop only); false when it cannot be set or is gone.</summary>
    public bool SetValue(string id, double value)
    {
        if (current.Find(id) is not { Role: AccessibleRole.Slider, Range: { } range } node || !double.IsFinite(value)) return false;
        if (node.Source.GetComponent<AccessibleInfo>()?.SetValue is not { } set || node.Source.ActiveInHierarchy != true) return false;
        set(Math.Clamp(value, range.Minimum, range.Maximum));
        node.Source.Scene?.Loop.Invalidate();
        return true;
    }

    /// <summary>Asks the focus keeper to move the focus to the node (frame loop only).</summary>
    public bool Focus(string id) =>
        current.Find(id) is { } node && node.Has(AccessibleStates.Focusable) && focus.TryFocus(node.Source);

    internal static AccessibleChanges Compare(AccessibleSnapshot before, AccessibleSnapshot after)
    {
        var changes = new AccessibleChanges();
        foreach (var old in before.All)
            if (after.Find(old.Id) is null) changes.Removed.Add(old);
        foreach (var now in after.All)
        {
            if (before.Find(now.Id) is not { } old)
            {
                changes.Added.Add(now);
                if (now.Role == AccessibleRole.Dialog || now.Live) Announce(changes, now.Name);
                continue;
            }
            if (old.Name != now.Name)
            {
                changes.NameChanged.Add(now);
                if (now.Live) Announce(changes, now.Name);
            }
            if (old.States != now.States) changes.StatesChanged.Add((now, old.States ^ now.States));
            if (old.Value != now.Value) changes.ValueChanged.Add(now);
        }
        if (after.Focused is { } f && f.Id != before.Focused?.Id) changes.FocusMoved = f;
        return changes.IsEmpty ? AccessibleChanges.None : changes;
    }

    private static void Announce(AccessibleChanges changes, string text)
    {
        if (!string.IsNullOrWhiteSpace(text)) changes.Announcements.Add(text);
    }
}
