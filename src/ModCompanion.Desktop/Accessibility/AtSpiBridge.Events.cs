/*
 * Turns one batch of model changes into D-Bus signals on the accessibility bus. Tell walks the
 * batch in a fixed order, removals first and announcements last, and hands each item to Event,
 * which writes and sends one message. Paths for parents come from the shared number table, so a
 * removed node's parent can still be named. Without a bus connection Event returns at once and the
 * changes go untold.
 */
using ModCompanion.Engine.Accessibility;
using Tmds.DBus.Protocol;

namespace ModCompanion.Desktop.Accessibility;

/// <summary>What the bridge tells a screen reader when the model changes: the events of AT-SPI's Event interfaces.</summary>
public sealed partial class AtSpiBridge
{
    private void Tell(AccessibleChanges changes)
    {
        var snapshot = model.Current;
        foreach (var gone in changes.Removed)
            Event(ParentPath(gone, snapshot, before: true), AtSpi.EventObject, "ChildrenChanged", "remove", 0, 0, Ref(PathOf(gone)));
        foreach (var added in changes.Added)
            Event(ParentPath(added, snapshot, before: false), AtSpi.EventObject, "ChildrenChanged", "add",
                IndexOf(snapshot.SiblingsOf(added), added.Id), 0, Ref(PathOf(added)));
        foreach (var renamed in changes.NameChanged)
            Event(PathOf(renamed), AtSpi.EventObject, "PropertyChange", "accessible-name", 0, 0, renamed.Name);
        foreach (var (node, flipped) in changes.StatesChanged)
            foreach (var state in new[] { AccessibleStates.Pressed, AccessibleStates.Checked, AccessibleStates.Disabled, AccessibleStates.Focused })
            {
                // The node that gained focus is skipped here because its focus event is sent once
                // below; a node that lost focus is still told here with 0.
                if ((flipped & state) == 0 || state == AccessibleStates.Focused && node == changes.FocusMoved) continue;
                // Disabled is announced as "enabled", so its value is inverted: a node that
                // becomes disabled has the flag, true != true is false, and 0 is sent.
                var now = node.Has(state) != (state == AccessibleStates.Disabled);
                Event(PathOf(node), AtSpi.EventObject, "StateChanged", AtSpi.StateName(state), now ? 1 : 0, 0, 0);
                if (state == AccessibleStates.Disabled) Event(PathOf(node), AtSpi.EventObject, "StateChanged", "sensitive", now ? 1 : 0, 0, 0);
            }
        foreach (var node in changes.ValueChanged)
            Event(PathOf(node), AtSpi.EventObject, "PropertyChange", "accessible-value", 0, 0, node.Value ?? 0.0);
        if (changes.FocusMoved is { } focused)
        {
            Event(PathOf(focused), AtSpi.EventObject, "StateChanged", "focused", 1, 0, 0);
            Event(PathOf(focused), AtSpi.EventFocus, "Focus", "", 0, 0, 0);
        }
        foreach (var text in changes.Announcements)
            Event(FramePath, AtSpi.EventObject, "Announcement", "", 1, 0, text);
    }

    /// <summary>
    /// A removal accepts a parent that has itself left the snapshot, while an addition needs one
    /// still in it; otherwise the frame stands in as parent.
    /// </summary>
    private string ParentPath(AccessibleNode node, AccessibleSnapshot now, bool before) =>
        node.ParentId is { } parent && numbers.TryGetValue(parent, out var n) && (before || now.Find(parent) is not null)
            ? NodePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : FramePath;

    /// <summary>One event signal: a detail string, two numbers, a value, and no extra properties.</summary>
    private void Event(string path, string iface, string member, string detail, int detail1, int detail2, object value)
    {
        if (a11y is not { } bus) return;
        var w = bus.GetMessageWriter();
        try
        {
            w.WriteSignalHeader(null, path, iface, member, "siiva{sv}");
            w.WriteString(detail);
            w.WriteInt32(detail1);
            w.WriteInt32(detail2);
            if (value is ValueTuple<string, string> r)
            {
                w.WriteSignature("(so)");
                WriteRef(ref w, r);
            }
            else WriteVariant(ref w, value);
            // Opens and closes an empty array for the a{sv} part of the signature.
            w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct));
            bus.TrySendMessage(w.CreateMessage());
        }
        finally
        {
            w.Dispose();
        }
    }
}
