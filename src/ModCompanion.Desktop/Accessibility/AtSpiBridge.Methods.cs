/*
 * Answers the method calls that arrive over the accessibility bus. HandleMethodAsync resolves the
 * object path against the model's current snapshot into a Target, then picks a handler by
 * interface name, and the handler picks by member name and writes its answer through Reply. Reads
 * are served from that one snapshot, so a call sees one state of the tree. Focusing, invoking and
 * setting a slider change the model and are therefore posted to the frame loop through OnLoop.
 * Properties are looked up by TryProperty, whose boxed value decides the D-Bus type that
 * WriteVariant sends.
 */
using System.Globalization;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.UI;
using Tmds.DBus.Protocol;

namespace ModCompanion.Desktop.Accessibility;

/// <summary>What a screen reader asks: the Accessible, Application, Component, Action, Text and Value interfaces.</summary>
public sealed partial class AtSpiBridge
{
    /// <summary>
    /// What an object path stands for: the application root, its one window frame, a node in the
    /// current tree, or something no longer there.
    /// </summary>
    private enum Kind
    {
        Gone,
        Root,
        Frame,
        Node,
    }

    /// <summary>
    /// Node is set exactly when Kind is Node, which is what the t.Node! uses below rely on. The
    /// snapshot travels along so that parents and siblings are looked up in the same tree.
    /// </summary>
    private readonly record struct Target(Kind Kind, AccessibleNode? Node, AccessibleSnapshot Snapshot);

    /// <summary>
    /// NodeAt supplies the node for a path, but only its id is used: the id is looked up again in
    /// the current snapshot, so the answer carries the node's present state. A node missing there
    /// becomes Gone instead of an error.
    /// </summary>
    private Target Resolve(string path)
    {
        var snapshot = model.Current;
        if (path == AtSpi.RootPath) return new Target(Kind.Root, null, snapshot);
        if (path == FramePath) return new Target(Kind.Frame, null, snapshot);
        var node = NodeAt(path);
        return node is null || snapshot.Find(node.Id) is not { } current ? new Target(Kind.Gone, null, snapshot) : new Target(Kind.Node, current, snapshot);
    }

    async ValueTask IPathMethodHandler.HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var path = request.PathAsString ?? "";
        var iface = request.InterfaceAsString ?? "";
        var member = request.MemberAsString ?? "";
        // The cache is not an object in the tree, so its path is handled before Resolve, which
        // would report it as Gone.
        if (path == "/org/a11y/atspi/cache")
        {
            if (iface == AtSpi.Cache && member == "GetItems") Reply(context, "a((so)(so)(so)iiassusau)", static (ref MessageWriter w, AtSpiBridge _) =>
            {
                // The tree is read on demand, not pushed: the cache starts empty.
                w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct));
            });
            else context.ReplyUnknownMethodError();
            return;
        }
        var target = Resolve(path);
        switch (iface)
        {
            case AtSpi.Properties:
                Properties(context, target, member);
                return;
            case AtSpi.Accessible:
                Accessible(context, target, member);
                return;
            // When a guard on this or a later case fails, the call drops to the default and is
            // refused there. The guards must agree with InterfacesOf, which tells the caller what
            // the object supports.
            case AtSpi.Application when target.Kind == Kind.Root:
                Application(context, member);
                return;
            case AtSpi.Component when target.Kind is Kind.Frame or Kind.Node:
                await Component(context, target, member).ConfigureAwait(false);
                return;
            case AtSpi.Action when target.Node is { DefaultAction: not null }:
                await Action(context, target.Node, member).ConfigureAwait(false);
                return;
            case AtSpi.Text when target.Node is { Role: AccessibleRole.Text }:
                Text(context, target.Node, member);
                return;
            default:
                // Introspection is answered with no interface descriptions and no child names.
                if (context.IsDBusIntrospectRequest) context.ReplyIntrospectXml(ReadOnlySpan<ReadOnlyMemory<byte>>.Empty, Array.Empty<string>());
                else context.ReplyUnknownMethodError();
                return;
        }
    }

    /// <summary>
    /// A delegate type of its own, because the writer must go by reference: the body's writes have
    /// to advance the same writer that Reply then makes the message from.
    /// </summary>
    private delegate void Body(ref MessageWriter w, AtSpiBridge bridge);

    /// <summary>
    /// The signature must describe exactly what the body writes, in order. A null signature goes
    /// with a body that writes nothing.
    /// </summary>
    private void Reply(MethodContext context, string? signature, Body body)
    {
        var w = context.CreateReplyWriter(signature);
        try
        {
            body(ref w, this);
            context.Reply(w.CreateMessage());
        }
        finally
        {
            // Runs also when the body throws, as WriteVariant does for a type it does not know.
            w.Dispose();
        }
    }

    private void ReplyString(MethodContext c, string s) => Reply(c, "s", (ref MessageWriter w, AtSpiBridge _) => w.WriteString(s));

    private void ReplyInt(MethodContext c, int i) => Reply(c, "i", (ref MessageWriter w, AtSpiBridge _) => w.WriteInt32(i));

    private void ReplyBool(MethodContext c, bool b) => Reply(c, "b", (ref MessageWriter w, AtSpiBridge _) => w.WriteBool(b));

    private void ReplyRef(MethodContext c, (string Bus, string Path) r) => Reply(c, "(so)", (ref MessageWriter w, AtSpiBridge _) => WriteRef(ref w, r));

    /// <summary>
    /// A D-Bus struct has an aligned start but no end mark, so there is no closing call.
    /// </summary>
    private static void WriteRef(ref MessageWriter w, (string Bus, string Path) r)
    {
        w.WriteStructureStart();
        w.WriteString(r.Bus);
        w.WriteObjectPath(r.Path);
    }

    private (string, string) Ref(string path) => (uniqueName, path);

    /// <summary>
    /// The root yields an empty list here although it has the frame as its child; the callers that
    /// can get a root handle it themselves.
    /// </summary>
    private IReadOnlyList<AccessibleNode> ChildrenOf(Target t) => t.Kind switch
    {
        Kind.Frame => t.Snapshot.Top,
        Kind.Node => t.Node!.Children,
        _ => Array.Empty<AccessibleNode>(),
    };

    /// <summary>
    /// A node without a parent, or whose parent is not in the snapshot, hangs under the frame. The
    /// guarded Node arm must stay before the plain one, which takes what is left.
    /// </summary>
    private (string, string) ParentOf(Target t) => t.Kind switch
    {
        Kind.Root => desktop,
        Kind.Frame => Ref(AtSpi.RootPath),
        Kind.Node when t.Node!.ParentId is { } p && t.Snapshot.Find(p) is { } parent => Ref(PathOf(parent)),
        Kind.Node => Ref(FramePath),
        _ => (uniqueName, AtSpi.NullPath),
    };

    private string NameOf(Target t) => t.Kind switch
    {
        Kind.Root or Kind.Frame => appName,
        Kind.Node => t.Node!.Name,
        _ => "",
    };

    /// <summary>
    /// A vanished object gets role 0, which none of the role constants uses.
    /// </summary>
    private uint RoleOf(Target t) => t.Kind switch
    {
        Kind.Root => AtSpi.RoleApplication,
        Kind.Frame => AtSpi.RoleFrame,
        Kind.Node => AtSpi.Role(t.Node!.Role),
        _ => 0,
    };

    /// <summary>
    /// Mirrors the routing in HandleMethodAsync. Value is listed although it has no case there,
    /// since it is served wholly through Properties.
    /// </summary>
    private List<string> InterfacesOf(Target t)
    {
        var list = new List<string> { AtSpi.Accessible };
        if (t.Kind == Kind.Root) list.Add(AtSpi.Application);
        if (t.Kind is Kind.Frame or Kind.Node) list.Add(AtSpi.Component);
        if (t.Node is { DefaultAction: not null }) list.Add(AtSpi.Action);
        if (t.Node is { Role: AccessibleRole.Text }) list.Add(AtSpi.Text);
        if (t.Node is { Role: AccessibleRole.ProgressBar or AccessibleRole.Slider }) list.Add(AtSpi.Value);
        return list;
    }

    private (uint Low, uint High) StatesOf(Target t)
    {
        ulong bits = 0;
        // The shift needs a 64-bit one: on a 32-bit value C# keeps only the low five bits of the
        // count, so bit 41 would land on bit 9.
        void Set(int bit) => bits |= 1UL << bit;
        switch (t.Kind)
        {
            case Kind.Gone:
                // A vanished object carries this state alone, which tells a caller to drop its
                // reference.
                Set(AtSpi.StateDefunct);
                break;
            case Kind.Root:
                break;
            case Kind.Frame:
                foreach (var b in new[] { AtSpi.StateActive, AtSpi.StateEnabled, AtSpi.StateSensitive, AtSpi.StateShowing, AtSpi.StateVisible, AtSpi.StateResizable }) Set(b);
                break;
            default:
                var n = t.Node!;
                Set(AtSpi.StateShowing);
                Set(AtSpi.StateVisible);
                // Enabled and sensitive go together, as they do in the events sent when the
                // Disabled flag flips.
                if (!n.Has(AccessibleStates.Disabled))
                {
                    Set(AtSpi.StateEnabled);
                    Set(AtSpi.StateSensitive);
                }
                if (n.Has(AccessibleStates.Focusable)) Set(AtSpi.StateFocusable);
                if (n.Has(AccessibleStates.Focused)) Set(AtSpi.StateFocused);
                if (n.Has(AccessibleStates.Pressed))
                {
                    Set(AtSpi.StatePressed);
                    Set(AtSpi.StateArmed);
                }
                // A toggle is checkable whether or not it is checked, so a caller can tell an
                // unchecked toggle from a plain button.
                if (n.Role == AccessibleRole.Toggle) Set(AtSpi.StateCheckable);
                if (n.Has(AccessibleStates.Checked)) Set(AtSpi.StateChecked);
                if (n.Role == AccessibleRole.Dialog) Set(AtSpi.StateModal);
                break;
        }
        // Low word first, then high. A toggle's checkable bit 41 becomes bit 9 of the high word,
        // 0x200.
        return ((uint)bits, (uint)(bits >> 32));
    }

    /// <summary>
    /// Runs for every kind of target, Gone included, so each answer needs a value for an object
    /// that has vanished.
    /// </summary>
    private void Accessible(MethodContext c, Target t, string member)
    {
        var r = c.Request.GetBodyReader();
        switch (member)
        {
            case "GetChildAtIndex":
                var i = r.ReadInt32();
                // Null only for the root, and the next statement tests for the root before it
                // touches the list.
                var kids = t.Kind == Kind.Root ? null : ChildrenOf(t);
                ReplyRef(c, t.Kind == Kind.Root ? (i == 0 ? Ref(FramePath) : (uniqueName, AtSpi.NullPath))
                    : i >= 0 && i < kids!.Count ? Ref(PathOf(kids[i])) : (uniqueName, AtSpi.NullPath));
                return;
            case "GetChildren":
                // The root's only child is the frame; the others list their nodes in snapshot
                // order, the same order GetIndexInParent counts in.
                var refs = t.Kind == Kind.Root ? new List<(string, string)> { Ref(FramePath) } : ChildrenOf(t).Select(k => Ref(PathOf(k))).ToList();
                Reply(c, "a(so)", (ref MessageWriter w, AtSpiBridge _) =>
                {
                    var a = w.WriteArrayStart(DBusType.Struct);
                    foreach (var x in refs) WriteRef(ref w, x);
                    w.WriteArrayEnd(a);
                });
                return;
            case "GetIndexInParent":
                // The root and a vanished object have no place among siblings and get -1, as does
                // a node IndexOf cannot find.
                ReplyInt(c, t.Kind switch
                {
                    Kind.Frame => 0,
                    Kind.Node => IndexOf(t.Snapshot.SiblingsOf(t.Node!), t.Node!.Id),
                    _ => -1,
                });
                return;
            case "GetRelationSet":
                // An empty array: no relations are reported for any object.
                Reply(c, "a(ua(so))", static (ref MessageWriter w, AtSpiBridge _) => w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct)));
                return;
            case "GetRole":
                var role = RoleOf(t);
                Reply(c, "u", (ref MessageWriter w, AtSpiBridge _) => w.WriteUInt32(role));
                return;
            case "GetRoleName" or "GetLocalizedRoleName":
                ReplyString(c, AtSpi.RoleName(RoleOf(t)));
                return;
            case "GetState":
                var (low, high) = StatesOf(t);
                Reply(c, "au", (ref MessageWriter w, AtSpiBridge _) =>
                {
                    var a = w.WriteArrayStart(DBusType.UInt32);
                    w.WriteUInt32(low);
                    w.WriteUInt32(high);
                    w.WriteArrayEnd(a);
                });
                return;
            case "GetAttributes":
                var attributes = new List<(string, string)> { ("toolkit", appName) };
                // Marks a live node as a polite live region, under both attribute names.
                if (t.Node is { Live: true }) attributes.AddRange(new[] { ("live", "polite"), ("container-live", "polite") });
                Reply(c, "a{ss}", (ref MessageWriter w, AtSpiBridge _) => WritePairs(ref w, attributes));
                return;
            case "GetApplication":
                ReplyRef(c, Ref(AtSpi.RootPath));
                return;
            case "GetInterfaces":
                var list = InterfacesOf(t);
                Reply(c, "as", (ref MessageWriter w, AtSpiBridge _) => w.WriteArray(list));
                return;
            default:
                c.ReplyUnknownMethodError();
                return;
        }
    }

    /// <summary>
    /// Compares ids, not node objects, and gives -1 when the id is absent.
    /// </summary>
    private static int IndexOf(IReadOnlyList<AccessibleNode> list, string id)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].Id == id) return i;
        return -1;
    }

    private static void WritePairs(ref MessageWriter w, List<(string Key, string Value)> pairs)
    {
        // Dictionary entries are aligned like structs on the wire, so the array is opened with the
        // struct type although the signature says a{ss}.
        var a = w.WriteArrayStart(DBusType.Struct);
        foreach (var (k, v) in pairs)
        {
            w.WriteStructureStart();
            w.WriteString(k);
            w.WriteString(v);
        }
        w.WriteArrayEnd(a);
    }

    private void Application(MethodContext c, string member)
    {
        switch (member)
        {
            case "GetLocale":
                ReplyString(c, locale);
                return;
            case "GetApplicationBusAddress":
                // No private connection: everything goes over the accessibility bus.
                ReplyString(c, "");
                return;
            default:
                c.ReplyUnknownMethodError();
                return;
        }
    }

    /// <summary>A node's bounds in the asked coordinates: the screen's, the window's, or its parent's.</summary>
    private (int X, int Y, int W, int H) Extents(Target t, uint coords)
    {
        // Read once, so that the offset and the size in one answer come from the same reading.
        var p = place;
        // The frame starts at 0,0 with the window's size. A node's bounds are already relative to
        // the window, so window coordinates need no change below.
        var b = t.Kind == Kind.Frame ? new RectF(0, 0, p.Width, p.Height) : t.Node!.Bounds;
        var x = b.X;
        var y = b.Y;
        if (coords == AtSpi.CoordScreen)
        {
            // With the window at (100, 50), a node at (10, 20) is reported at (110, 70).
            x += p.X;
            y += p.Y;
        }
        else if (coords == AtSpi.CoordParent && t.Node?.ParentId is { } parentId && t.Snapshot.Find(parentId) is { } parent)
        {
            // Both bounds are relative to the window, so the difference is the place inside the
            // parent: a node at (10, 20) in a parent at (4, 8) gives (6, 12). A node without a
            // parent in the snapshot keeps its window coordinates.
            x -= parent.Bounds.X;
            y -= parent.Bounds.Y;
        }
        else if (coords == AtSpi.CoordParent && t.Kind == Kind.Frame)
        {
            // The frame's parent is the application root, which has no bounds, so its place on the
            // screen is given.
            x += p.X;
            y += p.Y;
        }
        // Each number is rounded on its own, with halves going to the even neighbour: 2.5 becomes
        // 2 and 3.5 becomes 4.
        return ((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(b.Width), (int)MathF.Round(b.Height));
    }

    /// <summary>
    /// Reached only for the frame or a node, which Extents needs: it reads t.Node for everything
    /// but the frame.
    /// </summary>
    private async Task Component(MethodContext c, Target t, string member)
    {
        var r = c.Request.GetBodyReader();
        switch (member)
        {
            case "GetExtents":
                var e = Extents(t, r.ReadUInt32());
                Reply(c, "(iiii)", (ref MessageWriter w, AtSpiBridge _) =>
                {
                    w.WriteStructureStart();
                    w.WriteInt32(e.X);
                    w.WriteInt32(e.Y);
                    w.WriteInt32(e.W);
                    w.WriteInt32(e.H);
                });
                return;
            case "GetPosition":
                var pos = Extents(t, r.ReadUInt32());
                Reply(c, "ii", (ref MessageWriter w, AtSpiBridge _) =>
                {
                    w.WriteInt32(pos.X);
                    w.WriteInt32(pos.Y);
                });
                return;
            case "GetSize":
                // Width and height do not depend on the coordinate system, so any would do.
                var size = Extents(t, AtSpi.CoordWindow);
                Reply(c, "ii", (ref MessageWriter w, AtSpiBridge _) =>
                {
                    w.WriteInt32(size.W);
                    w.WriteInt32(size.H);
                });
                return;
            case "Contains" or "GetAccessibleAtPoint":
                // The arguments must be read in the order they were sent: x, y, then the
                // coordinate type.
                int px = r.ReadInt32(), py = r.ReadInt32();
                var coords = r.ReadUInt32();
                bool Inside(Target x)
                {
                    // A point in parent coordinates is tested against window bounds, so the object
                    // and its children are measured from one origin.
                    var b = Extents(x, coords == AtSpi.CoordParent ? AtSpi.CoordWindow : coords);
                    // The right and bottom edges lie outside: a box at x 10 with width 5 holds 10
                    // to 14, so boxes that touch do not both claim a point.
                    return px >= b.X && py >= b.Y && px < b.X + b.W && py < b.Y + b.H;
                }
                if (member == "Contains")
                {
                    ReplyBool(c, Inside(t));
                    return;
                }
                // Only direct children are tested, so a caller goes deeper by asking the child it
                // gets. Where children overlap, the last in the list wins.
                var hit = ChildrenOf(t).LastOrDefault(k => Inside(new Target(Kind.Node, k, t.Snapshot)));
                ReplyRef(c, hit is null ? (uniqueName, AtSpi.NullPath) : Ref(PathOf(hit)));
                return;
            case "GetLayer":
                var layer = t.Kind == Kind.Frame ? AtSpi.LayerWindow : AtSpi.LayerWidget;
                Reply(c, "u", (ref MessageWriter w, AtSpiBridge _) => w.WriteUInt32(layer));
                return;
            case "GetMDIZOrder":
                Reply(c, "n", static (ref MessageWriter w, AtSpiBridge _) => w.WriteInt16(0));
                return;
            case "GetAlpha":
                Reply(c, "d", static (ref MessageWriter w, AtSpiBridge _) => w.WriteDouble(1));
                return;
            case "GrabFocus":
                var id = t.Node?.Id;
                // The frame has no node id and gets false without a trip to the loop. For a node
                // the reply waits until the loop has run the request.
                ReplyBool(c, id is not null && await OnLoop(() => model.Focus(id)).ConfigureAwait(false));
                return;
            case "SetExtents" or "SetPosition" or "SetSize" or "ScrollTo" or "ScrollToPoint":
                // The layout places everything; nothing is moved or scrolled from outside.
                ReplyBool(c, false);
                return;
            default:
                c.ReplyUnknownMethodError();
                return;
        }
    }

    private async Task Action(MethodContext c, AccessibleNode node, string member)
    {
        var r = c.Request.GetBodyReader();
        // Not null here, because HandleMethodAsync sends only nodes with a default action.
        var action = node.DefaultAction!;
        switch (member)
        {
            case "GetName" or "GetLocalizedName":
                // A node has one action, at index 0; another index gets an empty name.
                ReplyString(c, r.ReadInt32() == 0 ? action : "");
                return;
            case "GetDescription" or "GetKeyBinding":
                _ = r.ReadInt32();
                ReplyString(c, "");
                return;
            case "GetActions":
                // An array of one struct: the action's name and two empty strings, in line with
                // the empty answers to GetDescription and GetKeyBinding.
                Reply(c, "a(sss)", (ref MessageWriter w, AtSpiBridge _) =>
                {
                    var a = w.WriteArrayStart(DBusType.Struct);
                    w.WriteStructureStart();
                    w.WriteString(action);
                    w.WriteString("");
                    w.WriteString("");
                    w.WriteArrayEnd(a);
                });
                return;
            case "DoAction":
                var index = r.ReadInt32();
                // The id goes to the loop instead of the node, which belongs to a snapshot that
                // may be out of date when the work runs.
                var id = node.Id;
                ReplyBool(c, index == 0 && await OnLoop(() => model.Invoke(id)).ConfigureAwait(false));
                return;
            default:
                c.ReplyUnknownMethodError();
                return;
        }
    }

    /// <summary>Runs the work on the frame loop (woken for it) and gives its answer.</summary>
    private Task<bool> OnLoop(Func<bool> work)
    {
        // Without this option the awaiting handler could continue inside SetResult, and the D-Bus
        // reply would be written on the frame loop.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        loop.Queue.Post(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception ex)
            {
                // Hands the failure to whoever awaits the task instead of letting it escape into
                // the loop's queue.
                done.SetException(ex);
            }
        });
        return done.Task;
    }

    /// <summary>
    /// A label's text is its accessible name, read from the snapshot the call was resolved against.
    /// </summary>
    private void Text(MethodContext c, AccessibleNode node, string member)
    {
        var text = node.Name;
        var r = c.Request.GetBodyReader();
        switch (member)
        {
            case "GetText":
                int start = r.ReadInt32(), end = r.ReadInt32();
                var (from, to) = Range(text, start, end);
                ReplyString(c, text[from..to]);
                return;
            case "GetCharacterAtOffset":
                var at = r.ReadInt32();
                // The var pattern matches whatever it is given, so 0 comes only from an offset
                // outside the text. At the start of a surrogate pair the whole code point is
                // returned.
                ReplyInt(c, at >= 0 && at < text.Length ? char.ConvertToUtf32(text, at) is var cp ? cp : 0 : 0);
                return;
            case "GetStringAtOffset" or "GetTextAtOffset":
                _ = r.ReadInt32();
                // A label is read as one piece, whatever the granularity asked.
                Reply(c, "sii", (ref MessageWriter w, AtSpiBridge _) =>
                {
                    w.WriteString(text);
                    w.WriteInt32(0);
                    w.WriteInt32(text.Length);
                });
                return;
            case "GetTextBeforeOffset" or "GetTextAfterOffset":
                // The label is a single piece, so nothing comes before or after it: an empty
                // string with the range 0 to 0.
                Reply(c, "sii", static (ref MessageWriter w, AtSpiBridge _) =>
                {
                    w.WriteString("");
                    w.WriteInt32(0);
                    w.WriteInt32(0);
                });
                return;
            case "GetAttributes" or "GetAttributeRun":
                // One run without attributes that spans the whole text.
                Reply(c, "a{ss}ii", (ref MessageWriter w, AtSpiBridge _) =>
                {
                    WritePairs(ref w, new List<(string, string)>());
                    w.WriteInt32(0);
                    w.WriteInt32(text.Length);
                });
                return;
            case "GetDefaultAttributes" or "GetDefaultAttributeSet":
                Reply(c, "a{ss}", static (ref MessageWriter w, AtSpiBridge _) => WritePairs(ref w, new List<(string, string)>()));
                return;
            case "GetNSelections":
                ReplyInt(c, 0);
                return;
            default:
                c.ReplyUnknownMethodError();
                return;
        }
    }

    /// <summary>
    /// Keeps 0 &lt;= From &lt;= To &lt;= length, so slicing cannot throw. A negative end means the
    /// end of the text: for "Hello", 2 and -1 give (2, 5), "llo", while 4 and 1 give (4, 4), an
    /// empty string.
    /// </summary>
    private static (int From, int To) Range(string text, int start, int end)
    {
        var from = Math.Clamp(start, 0, text.Length);
        var to = end < 0 ? text.Length : Math.Clamp(end, from, text.Length);
        return (from, to);
    }

    private void Properties(MethodContext c, Target t, string member)
    {
        var r = c.Request.GetBodyReader();
        // The interface name comes first in the body of Get, GetAll and Set alike; what follows
        // depends on the member.
        var iface = r.ReadString();
        switch (member)
        {
            case "Get":
                var name = r.ReadString();
                if (!TryProperty(t, iface, name, out var value))
                {
                    c.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", $"no property {iface}.{name}");
                    return;
                }
                Reply(c, "v", (ref MessageWriter w, AtSpiBridge _) => WriteVariant(ref w, value));
                return;
            case "GetAll":
                var all = new List<(string, object)>();
                // Names that do not apply to this target are left out, and an unknown interface
                // gives an empty dictionary, not an error.
                foreach (var n in PropertyNames(iface))
                    if (TryProperty(t, iface, n, out var v)) all.Add((n, v));
                Reply(c, "a{sv}", (ref MessageWriter w, AtSpiBridge _) =>
                {
                    var a = w.WriteArrayStart(DBusType.Struct);
                    foreach (var (k, v) in all)
                    {
                        w.WriteStructureStart();
                        w.WriteString(k);
                        WriteVariant(ref w, v);
                    }
                    w.WriteArrayEnd(a);
                });
                return;
            case "Set":
                // The registry numbers the applications it knows.
                if (iface == AtSpi.Application && r.ReadString() == "Id")
                {
                    // Kept so that a later Get of Id returns the number that was assigned.
                    appId = r.ReadVariantValue().GetInt32();
                    Reply(c, null, static (ref MessageWriter _, AtSpiBridge _) => { });
                    return;
                }
                // A slider's value is the one a screen reader may set: the model turns to it on the next frame.
                if (iface == AtSpi.Value && t.Node is { Range: not null } slider && r.ReadString() == "CurrentValue")
                {
                    // The property name was read by the condition above, so the reader now stands
                    // at the value. Each condition tests the interface before it reads, so the
                    // name is consumed only once.
                    var to = r.ReadVariantValue().GetDouble();
                    var id = slider.Id;
                    // The task is not awaited: the reply means that the change was queued, not
                    // that it was applied.
                    _ = OnLoop(() => model.SetValue(id, to));
                    Reply(c, null, static (ref MessageWriter _, AtSpiBridge _) => { });
                    return;
                }
                // Covers everything else a caller tries to set, including names that do not exist.
                c.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", "read-only property");
                return;
            default:
                c.ReplyUnknownMethodError();
                return;
        }
    }

    /// <summary>
    /// The names GetAll tries. A property added to TryProperty must be listed here too, or only a
    /// direct Get will find it; "version" is such a case.
    /// </summary>
    private static string[] PropertyNames(string iface) => iface switch
    {
        AtSpi.Accessible => new[] { "Name", "Description", "Parent", "ChildCount", "Locale", "AccessibleId", "HelpText" },
        AtSpi.Application => new[] { "ToolkitName", "Version", "ToolkitVersion", "AtspiVersion", "InterfaceVersion", "Id" },
        AtSpi.Action => new[] { "NActions" },
        AtSpi.Text => new[] { "CharacterCount", "CaretOffset" },
        AtSpi.Value => new[] { "MinimumValue", "MaximumValue", "MinimumIncrement", "CurrentValue", "Text" },
        _ => Array.Empty<string>(),
    };

    /// <summary>
    /// Gives false when the name is unknown or does not apply to the target, which Get reports as
    /// an error and GetAll skips.
    /// </summary>
    private bool TryProperty(Target t, string iface, string name, out object value)
    {
        value = "";
        var node = t.Node;
        // Each arm is boxed with its own type, and WriteVariant picks the wire type from that: 1u
        // goes out as unsigned, 1 as signed, 0.0 as a double. Changing a literal's type changes
        // the protocol. Arms are tried in order, so a progress bar gets its fixed 0 to 100 before
        // the arms for nodes with a Range are reached.
        object? v = (iface, name) switch
        {
            (_, "version") => 1u,
            (AtSpi.Accessible, "Name") => NameOf(t),
            (AtSpi.Accessible, "Description") => node?.Description ?? "",
            (AtSpi.Accessible, "HelpText") => "",
            (AtSpi.Accessible, "Parent") => new ObjectRef(ParentOf(t)),
            (AtSpi.Accessible, "ChildCount") => t.Kind == Kind.Root ? 1 : ChildrenOf(t).Count,
            (AtSpi.Accessible, "Locale") => locale,
            (AtSpi.Accessible, "AccessibleId") => node?.Id ?? (t.Kind == Kind.Frame ? "frame" : ""),
            (AtSpi.Application, "ToolkitName") when t.Kind == Kind.Root => appName,
            (AtSpi.Application, "Version" or "ToolkitVersion") when t.Kind == Kind.Root => typeof(AtSpiBridge).Assembly.GetName().Version?.ToString() ?? "1.0",
            (AtSpi.Application, "AtspiVersion") when t.Kind == Kind.Root => "2.1",
            (AtSpi.Application, "InterfaceVersion") when t.Kind == Kind.Root => 1u,
            (AtSpi.Application, "Id") when t.Kind == Kind.Root => appId,
            (AtSpi.Action, "NActions") when node is { DefaultAction: not null } => 1,
            (AtSpi.Text, "CharacterCount") when node is { Role: AccessibleRole.Text } => node.Name.Length,
            (AtSpi.Text, "CaretOffset") when node is { Role: AccessibleRole.Text } => 0,
            (AtSpi.Value, "MinimumValue") when node is { Role: AccessibleRole.ProgressBar } => 0.0,
            (AtSpi.Value, "MaximumValue") when node is { Role: AccessibleRole.ProgressBar } => 100.0,
            (AtSpi.Value, "MinimumIncrement") when node is { Role: AccessibleRole.ProgressBar } => 1.0,
            (AtSpi.Value, "CurrentValue") when node is { Role: AccessibleRole.ProgressBar } => node.Value ?? 0.0,
            (AtSpi.Value, "Text") when node is { Role: AccessibleRole.ProgressBar } =>
                string.Create(CultureInfo.InvariantCulture, $"{Math.Round(node.Value ?? 0)}%"),
            (AtSpi.Value, "MinimumValue") when node is { Range: { } range } => range.Minimum,
            (AtSpi.Value, "MaximumValue") when node is { Range: { } range } => range.Maximum,
            (AtSpi.Value, "MinimumIncrement") when node is { Range: { } range } => range.Step,
            (AtSpi.Value, "CurrentValue") when node is { Range: not null } => node.Value ?? 0.0,
            (AtSpi.Value, "Text") when node is { Range: not null } => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(node.Value ?? 0)}°"),
            _ => null,
        };
        // Null marks "no such property", so an arm whose property exists must yield a value, as
        // the ?? fallbacks ensure.
        if (v is null) return false;
        value = v;
        return true;
    }

    /// <summary>
    /// Gives a reference a type of its own, so that WriteVariant can recognise it among the boxed
    /// values.
    /// </summary>
    private readonly record struct ObjectRef((string Bus, string Path) Value);

    private static void WriteVariant(ref MessageWriter w, object value)
    {
        switch (value)
        {
            case string s:
                w.WriteVariantString(s);
                break;
            case int i:
                w.WriteVariantInt32(i);
                break;
            case uint u:
                w.WriteVariantUInt32(u);
                break;
            case double d:
                w.WriteVariantDouble(d);
                break;
            case bool b:
                w.WriteVariantBool(b);
                break;
            case ObjectRef o:
                // A variant is its signature followed by the value; for a struct both are written
                // by hand, in that order.
                w.WriteSignature("(so)");
                WriteRef(ref w, o.Value);
                break;
            default:
                // A property or event value of a new type needs its own case above, or the message
                // fails here.
                throw new ArgumentException($"no D-Bus variant for {value.GetType().Name}", nameof(value));
        }
    }
}
