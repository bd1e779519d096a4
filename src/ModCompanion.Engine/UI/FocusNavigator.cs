using System.Numerics;
using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>
/// Keyboard focus over the controls of the screen: its buttons and key controls. The controls focus can reach
/// are those a click at their centre would land on (active, interactable, not covered, not clipped away) and,
/// while a dialog is open, only the topmost dialog's own. Tab order is reading order: rows from the top, each
/// row from the start of the line; layout terms are left to right, so a mirrored (right-to-left) scene reads
/// from the window's right without a case of its own. The order is that of the one-column layout, so a screen
/// split into two columns on a wide window reads a column at a time, as it does in one. The arrows move to the
/// nearest reachable control on screen in their direction.
/// </summary>
/// <remarks>
/// This is the model an assistive-technology bridge reads: <see cref="Focused"/> and <see cref="Changed"/>
/// say where focus is, <see cref="Reachable"/> lists the controls in order, <see cref="ControlName"/> names
/// them. The ring shows only once the keyboard moved focus; a pointer press hides it and moves focus quietly.
/// Call only on the frame loop.
/// </remarks>
public sealed class FocusNavigator
{
    private readonly List<Focusable> found = new();
    private readonly List<Focusable> order = new();
    // The controls the keyboard's focus left as their screens went (the one that opened each screen), latest
    // last: going back gives the focus to the one that opened the screen being left.
    private readonly List<Focusable> left = new();
    private const int Remembered = 16;
    // The keyboard's focus went with nothing to take it (an ad before its close shows, a new scene): the first
    // control that can be reached takes it.
    private bool wanted;

    /// <summary>The focused control; null before the keyboard was used, or once it went away.</summary>
    public Focusable? Focused { get; private set; }

    /// <summary>Whether the focus ring is drawn: the keyboard moved focus since the last pointer press.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The control to draw the ring around, if any.</summary>
    public Focusable? Ring => RingVisible ? Focused : null;

    /// <summary>Raised with the newly focused control (or null) each time focus moves.</summary>
    public event Action<Focusable?>? Changed;

    /// <summary>Raised on the frame after a dialog opened or closed, for what must follow which dialog is on top.</summary>
    public event Action? DialogsChanged;

    internal void RaiseDialogsChanged() => DialogsChanged?.Invoke();

    /// <summary>The topmost open dialog: the last active one in drawing order; null when none is open.</summary>
    public static Dialog? TopmostDialog(SceneObject root)
    {
        Dialog? top = null;
        FindDialog(root, ref top);
        return top;
    }

    /// <summary>The controls focus can reach now, in reading order. The list is reused by the next call.</summary>
    public IReadOnlyList<Focusable> Reachable(SceneObject root)
    {
        found.Clear();
        order.Clear();
        if (!root.ActiveInHierarchy) return order;
        var scope = TopmostDialog(root)?.Object ?? root;
        Collect(scope, root);
        found.Sort(static (a, b) => ReadingRect(b.Object).Top.CompareTo(ReadingRect(a.Object).Top));
        // Rows: a button whose middle lies within the first button of the row, vertically, belongs to it.
        var start = 0;
        while (start < found.Count)
        {
            var first = ReadingRect(found[start].Object);
            var end = start + 1;
            while (end < found.Count && ReadingRect(found[end].Object).Center.Y >= first.Y) end++;
            var row = found.GetRange(start, end - start);
            row.Sort(static (a, b) => ReadingRect(a.Object).X.CompareTo(ReadingRect(b.Object).X));
            order.AddRange(row);
            start = end;
        }
        return order;
    }

    /// <summary>Whether a click at the control's centre would land on it, and no dialog above keeps it out.</summary>
    public static bool CanReach(SceneObject root, Focusable button)
    {
        if (button.State != ComponentState.Active || !button.Interactable || !button.Object.ActiveInHierarchy) return false;
        if (TopmostDialog(root) is { } dialog && !IsWithin(button.Object, dialog.Object)) return false;
        return PressedAtCentre(root, button);
    }

    /// <summary>Tab (or Shift+Tab): the next reachable button in reading order, round to the first.</summary>
    public void Step(SceneObject root, bool backwards)
    {
        var list = Reachable(root);
        if (list.Count == 0)
        {
            Set(null, true);
            return;
        }
        var at = Focused is null ? -1 : IndexOf(list, Focused);
        int next;
        if (at < 0) next = backwards ? list.Count - 1 : 0;
        else next = (at + (backwards ? list.Count - 1 : 1)) % list.Count;
        Set(list[next], true);
    }

    /// <summary>An arrow: the nearest reachable button whose centre lies that way on screen (dx, dy in window terms: x right, y up).</summary>
    public void Move(SceneObject root, int dx, int dy)
    {
        var list = Reachable(root);
        if (Focused is null || IndexOf(list, Focused) < 0)
        {
            if (list.Count > 0) Set(list[0], true);
            return;
        }
        // The layout's x runs the other way on screen in a mirrored scene.
        if (root.Scene?.RightToLeft == true) dx = -dx;
        var from = Focused.Object.WorldRect;
        var dir = new Vector2(dx, dy);
        Focusable? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in list)
        {
            if (b == Focused) continue;
            var r = b.Object.WorldRect;
            var d = r.Center - from.Center;
            var along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            var across = MathF.Abs(dx != 0 ? d.Y : d.X);
            // Those in the same row (or column) come first; among the rest, the straighter the nearer.
            var inLine = dx != 0 ? r.Y < from.Top && r.Top > from.Y : r.X < from.Right && r.Right > from.X;
            var score = (inLine ? 0 : 100_000) + along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) Set(best, true);
        else RingVisible = true;
    }

    /// <summary>Moves focus to a control (or nowhere); with the ring shown or not.</summary>
    public void Set(Focusable? button, bool ring)
    {
        wanted = false;
        var moved = button != Focused;
        var shown = RingVisible;
        Focused = button;
        RingVisible = ring && button is not null;
        if (moved || shown != RingVisible) (button ?? Focused)?.Loop?.Invalidate();
        if (moved) Changed?.Invoke(button);
    }

    /// <summary>
    /// After each frame: a focused control that can no longer be reached (its panel hidden, a dialog opened
    /// over it) gives focus, while the ring shows, to the sibling that took its place (an empty star swapped for
    /// a filled one at the same spot), else to the control that opened the screen now shown again (going back),
    /// else to the first one that can be reached, as soon as there is one; otherwise focus is let go.
    /// </summary>
    internal void Validate(SceneObject? root, FrameLoop loop)
    {
        if (Focused is null)
        {
            if (!wanted || root is null || Reachable(root) is not { Count: > 0 } now) return;
            Set(Returning(root) ?? now[0], true);
            loop.Invalidate();
            return;
        }
        if (root is not null && CanReach(root, Focused)) return;
        var ring = RingVisible;
        var lost = Focused;
        var list = root is null ? (IReadOnlyList<Focusable>)Array.Empty<Focusable>() : Reachable(root);
        var next = list.Count > 0 ? InItsPlace(list, lost) : null;
        if (next is null && root is not null && Returning(root) is { } back) next = back;
        else if (next is null)
        {
            left.Add(lost);
            if (left.Count > Remembered) left.RemoveAt(0);
            next = list.Count > 0 ? list[0] : null;
        }
        Set(ring ? next : null, ring);
        wanted = ring && next is null;
        loop.Invalidate();
    }

    /// <summary>The latest control left that can be reached again, forgotten with those left after it.</summary>
    private Focusable? Returning(SceneObject root)
    {
        for (var i = left.Count - 1; i >= 0; i--)
        {
            var c = left[i];
            if (c.State == ComponentState.Destroyed)
            {
                left.RemoveAt(i);
                continue;
            }
            if (!CanReach(root, c)) continue;
            left.RemoveRange(i, left.Count - i);
            return c;
        }
        return null;
    }

    private static Focusable? InItsPlace(IReadOnlyList<Focusable> list, Focusable lost)
    {
        var spot = lost.Object.WorldRect.Center;
        foreach (var b in list)
            if (b.Object.Parent == lost.Object.Parent && b.Object.WorldRect.Contains(spot)) return b;
        return null;
    }

    /// <summary>A new scene: what was left belongs to the old one; a keyboard's focus goes to the new one's first control.</summary>
    internal void Reset()
    {
        var ring = RingVisible;
        left.Clear();
        Set(null, false);
        wanted = ring;
    }

    /// <summary>
    /// Where the object sits in the one-column layout, its wide placements aside: a screen laid out in two
    /// columns on a wide window reads in the same order as in one, a column at a time.
    /// </summary>
    private static RectF ReadingRect(SceneObject o) =>
        o.Rect.Resolve(o.Parent is { } p ? ReadingRect(p) : o.Scene?.Loop.CanvasRect ?? RectPlacement.Canvas);

    private static int IndexOf(IReadOnlyList<Focusable> list, Focusable b)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == b) return i;
        return -1;
    }

    private void Collect(SceneObject o, SceneObject root)
    {
        if (((Focusable?)o.Button ?? o.GetComponent<KeyControl>()) is { State: ComponentState.Active, Interactable: true } b && PressedAtCentre(root, b)) found.Add(b);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) Collect(children[i], root);
    }

    private static bool PressedAtCentre(SceneObject root, Focusable b)
    {
        var r = b.Object.WorldRect;
        if (r.Width <= 0 || r.Height <= 0 || !root.WorldRect.Contains(r.Center)) return false;
        return HitTest.Topmost(root, r.Center) is { } hit && HitTest.Nearest<Focusable>(hit, static x => x.Interactable) == b;
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static void FindDialog(SceneObject o, ref Dialog? top)
    {
        if (o.GetComponent<Dialog>() is { State: ComponentState.Active } d) top = d;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) FindDialog(children[i], ref top);
    }
}
