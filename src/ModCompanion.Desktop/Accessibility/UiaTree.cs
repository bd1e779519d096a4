using System.Collections.Concurrent;
using ModCompanion.Engine.Accessibility;

namespace ModCompanion.Desktop.Accessibility;

/// <summary>
/// The accessibility model as UI Automation reads it, with no Windows call in it: each node's control type and
/// properties, its bounds in screen pixels, its runtime id, and the tree's navigation (the window is the root,
/// the screen's controls its children, a dialog's controls below the dialog). Any thread may ask: it reads the
/// model's latest immutable snapshot.
/// </summary>
public sealed class UiaTree
{
    private readonly Func<AccessibleSnapshot> snapshot;
    private readonly ConcurrentDictionary<string, int> numbers = new(StringComparer.Ordinal);
    private int nextNumber;
    // The client area's top-left corner on the screen, in pixels, X in the low half: one atomic read.
    private long origin;

    public UiaTree(Func<AccessibleSnapshot> snapshot) => this.snapshot = snapshot;

    public AccessibleSnapshot Snapshot => snapshot();

    /// <summary>Where the window's drawing area starts on the screen, in pixels.</summary>
    public (int X, int Y) Origin
    {
        get
        {
            var o = Interlocked.Read(ref origin);
            return ((int)(o & 0xFFFFFFFF), (int)(o >> 32));
        }
        set => Interlocked.Exchange(ref origin, (uint)value.X | ((long)value.Y << 32));
    }

    public AccessibleNode? Find(string id) => Snapshot.Find(id);

    public static int ControlType(AccessibleNode node) => node.Role switch
    {
        // A toggle is a button that keeps its state: the Toggle pattern tells it apart.
        AccessibleRole.Button or AccessibleRole.Toggle => UiaIds.Button,
        AccessibleRole.Image => UiaIds.Image,
        AccessibleRole.ProgressBar => UiaIds.ProgressBar,
        AccessibleRole.Slider => UiaIds.Slider,
        // UI Automation has no dialog type: a window that says it is a dialog.
        AccessibleRole.Dialog => UiaIds.Window,
        AccessibleRole.Text => UiaIds.Text,
        _ => UiaIds.Pane,
    };

    /// <summary>The node's bounds on the screen: its window pixels moved by the window's place.</summary>
    public UiaRect ScreenBounds(AccessibleNode node)
    {
        var (x, y) = Origin;
        return new UiaRect(x + node.Bounds.X, y + node.Bounds.Y, node.Bounds.Width, node.Bounds.Height);
    }

    /// <summary>The id UI Automation tells elements apart by: a number given to the node's path on first sight, kept for the run.</summary>
    public int[] RuntimeId(AccessibleNode node) =>
        [UiaIds.AppendRuntimeId, numbers.GetOrAdd(node.Id, _ => Interlocked.Increment(ref nextNumber))];

    /// <summary>
    /// One step from a node (null: the root) in a NavigateDirection; null where nothing is there, and for the
    /// root's parent and siblings, which the window's host answers.
    /// </summary>
    public AccessibleNode? Navigate(AccessibleNode? node, int direction)
    {
        var now = Snapshot;
        AccessibleNode? current = null;
        // A node of an earlier screen leads nowhere.
        if (node is not null && (current = now.Find(node.Id)) is null) return null;
        var children = current is null ? now.Top : current.Children;
        switch (direction)
        {
            case UiaIds.FirstChild:
                return children.Count > 0 ? children[0] : null;
            case UiaIds.LastChild:
                return children.Count > 0 ? children[^1] : null;
            case UiaIds.Parent:
                return current?.ParentId is { } p ? now.Find(p) : null;
            case UiaIds.NextSibling or UiaIds.PreviousSibling when current is not null:
                var siblings = now.SiblingsOf(current);
                var i = IndexOf(siblings, current.Id) + (direction == UiaIds.NextSibling ? 1 : -1);
                return i >= 0 && i < siblings.Count ? siblings[i] : null;
            default:
                return null;
        }
    }

    /// <summary>The innermost node under a point on the screen, or null where only the window is.</summary>
    public AccessibleNode? At(double x, double y)
    {
        AccessibleNode? found = null;
        foreach (var n in Snapshot.All)
        {
            var r = ScreenBounds(n);
            if (x < r.Left || y < r.Top || x >= r.Left + r.Width || y >= r.Top + r.Height) continue;
            if (found is null || r.Width * r.Height < found.Bounds.Width * found.Bounds.Height) found = n;
        }
        return found;
    }

    /// <summary>A property's value (string, int, bool or double), or null where the node has none and UI Automation's default holds.</summary>
    public static object? Property(AccessibleNode node, int property) => property switch
    {
        UiaIds.ControlTypeProperty => ControlType(node),
        UiaIds.NameProperty => node.Name,
        UiaIds.AutomationIdProperty => node.Id,
        UiaIds.IsEnabledProperty => !node.Has(AccessibleStates.Disabled),
        UiaIds.IsKeyboardFocusableProperty => node.Has(AccessibleStates.Focusable),
        UiaIds.HasKeyboardFocusProperty => node.Has(AccessibleStates.Focused),
        UiaIds.IsControlElementProperty or UiaIds.IsContentElementProperty => true,
        UiaIds.IsOffscreenProperty => false,
        UiaIds.LiveSettingProperty when node.Live => UiaIds.Polite,
        UiaIds.IsDialogProperty when node.Role == AccessibleRole.Dialog => true,
        UiaIds.ToggleStateProperty when node.Role == AccessibleRole.Toggle => node.Has(AccessibleStates.Checked) ? 1 : 0,
        UiaIds.HelpTextProperty when node.Description.Length > 0 => node.Description,
        UiaIds.RangeValueValueProperty when node.Value is { } v => v,
        // A slider's value is the user's to set; a bar's only shows.
        UiaIds.RangeValueIsReadOnlyProperty when node.Value is not null => node.Range is null,
        UiaIds.RangeValueMinimumProperty when node.Value is not null => node.Range?.Minimum ?? 0.0,
        UiaIds.RangeValueMaximumProperty when node.Value is not null => node.Range?.Maximum ?? 100.0,
        UiaIds.RangeValueSmallChangeProperty when node.Range is { } r => r.Step,
        UiaIds.RangeValueLargeChangeProperty when node.Range is { } r => r.Step,
        _ => null,
    };

    /// <summary>Whether the node answers a control pattern: Invoke for what clicks, Toggle for a toggle, RangeValue for a bar or a slider.</summary>
    public static bool Supports(AccessibleNode node, int pattern) => pattern switch
    {
        UiaIds.InvokePattern => node.DefaultAction == "click",
        UiaIds.TogglePattern => node.DefaultAction == "toggle",
        UiaIds.RangeValuePattern => node.Value is not null,
        _ => false,
    };

    private static int IndexOf(IReadOnlyList<AccessibleNode> list, string id)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].Id == id) return i;
        return -1;
    }
}
