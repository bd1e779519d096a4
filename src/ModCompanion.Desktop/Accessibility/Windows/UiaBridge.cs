using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;
using System.Runtime.Versioning;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>
/// The app for Windows screen readers (UI Automation): the window's procedure is wrapped so that WM_GETOBJECT,
/// which is sent to it and never reaches SDL's event queue, is answered with the model's root. Until a client
/// asks, nothing more runs; after that the scene is read after each drawn frame while clients listen, and what
/// changed is raised as UI Automation events on this, the window's thread.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe class UiaBridge : IDisposable
{
    // One window per process: its procedure is a static function and finds the bridge here.
    private static UiaBridge? active;
    private static nint previousProc;

    private readonly FrameLoop loop;
    private readonly AccessibilityModel model;
    private readonly Log log;
    private readonly nint hwnd;
    private readonly ConcurrentDictionary<string, UiaElement> elements = new(StringComparer.Ordinal);
    private Scene? lastScene;
    private CanvasMapping? lastMapping;
    private bool asked;
    private bool broken;

    private UiaBridge(FrameLoop loop, AccessibilityModel model, Log log, nint hwnd, string appName)
    {
        this.loop = loop;
        this.model = model;
        this.log = log;
        this.hwnd = hwnd;
        Tree = new UiaTree(() => model.Current);
        Root = new UiaRoot(this, hwnd, appName);
    }

    public UiaTree Tree { get; }

    public UiaRoot Root { get; }

    /// <summary>Wraps the window's procedure; null (and one line in the log) when it cannot, the window left as it was.</summary>
    public static UiaBridge? Start(FrameLoop loop, AccessibilityModel model, Log log, nint hwnd, string appName)
    {
        if (hwnd == 0)
        {
            log.Info("accessibility: the window has no Win32 handle, UI Automation is off");
            return null;
        }
        try
        {
            var bridge = new UiaBridge(loop, model, log, hwnd, appName);
            active = bridge;
            Marshal.SetLastPInvokeError(0);
            var previous = UiaNative.SetWindowLongPtr(hwnd, UiaNative.GWLP_WNDPROC, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&WindowProc);
            if (previous == 0)
            {
                active = null;
                log.Info($"accessibility: the window's procedure could not be wrapped (error {Marshal.GetLastPInvokeError()}), UI Automation is off");
                return null;
            }
            previousProc = previous;
            return bridge;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or COMException or InvalidOperationException)
        {
            active = null;
            log.Info($"accessibility: UI Automation could not be set up ({ex.Message}), the window is as it was");
            return null;
        }
    }

    [UnmanagedCallersOnly]
    private static nint WindowProc(nint hwnd, uint message, nint wParam, nint lParam)
    {
        if (active is { broken: false } bridge)
        {
            if (message == UiaNative.WM_GETOBJECT && (int)lParam == UiaNative.UiaRootObjectId)
            {
                try
                {
                    return bridge.Answer(wParam, lParam);
                }
                catch (Exception ex)
                {
                    bridge.broken = true;
                    bridge.log.Error($"accessibility: UI Automation's question could not be answered, it stays unanswered: {ex.Message}");
                }
            }
            else if (message == UiaNative.WM_DESTROY)
            {
                // Nothing may leave a window procedure called from native code: it would end the process.
                try
                {
                    bridge.Release();
                }
                catch (Exception ex)
                {
                    bridge.log.Error($"accessibility: UI Automation could not let go of the window: {ex.Message}");
                }
            }
        }
        return UiaNative.CallWindowProc(previousProc, hwnd, message, wParam, lParam);
    }

    private nint Answer(nint wParam, nint lParam)
    {
        var first = !asked;
        if (first)
        {
            asked = true;
            log.Info("accessibility: a UI Automation client asked for the window, screen readers can read the app");
        }
        // The tree it reads should be the screen it sees: read now when the scene drawn last is still the one
        // shown; otherwise (and on the first question) a frame is drawn soon, after which it is read.
        if (lastScene is { } scene && lastMapping is { } mapping && ReferenceEquals(scene, loop.Scenes.Current))
        {
            Tree.Origin = Origin();
            model.Update(scene, mapping);
        }
        else first = true;
        if (first) loop.Queue.Post(loop.Invalidate);
        var root = ComInterfaceMarshaller<IRawElementProviderSimple>.ConvertToUnmanaged(Root);
        try
        {
            return UiaNative.UiaReturnRawElementProvider(hwnd, wParam, lParam, (nint)root);
        }
        finally
        {
            ComInterfaceMarshaller<IRawElementProviderSimple>.Free(root);
        }
    }

    /// <summary>After a drawn frame (frame loop): the scene kept, and once a client asked and while clients listen, read and its changes raised.</summary>
    public void Drawn(Scene? scene, CanvasMapping mapping)
    {
        lastScene = scene;
        lastMapping = mapping;
        if (!asked || broken) return;
        try
        {
            if (!UiaNative.UiaClientsAreListening()) return;
            Tree.Origin = Origin();
            var changes = model.Update(scene, mapping);
            if (!ReferenceEquals(changes, AccessibleChanges.None)) Raise(changes);
        }
        catch (Exception ex)
        {
            // The app goes on as it would without a screen reader: nothing more is read or raised.
            broken = true;
            log.Error($"accessibility: a UI Automation event could not be raised, the provider stops: {ex.Message}");
        }
    }

    private (int X, int Y) Origin()
    {
        var p = default(UiaNative.Point);
        return UiaNative.ClientToScreen(hwnd, ref p) ? (p.X, p.Y) : Tree.Origin;
    }

    private void Raise(AccessibleChanges changes)
    {
        if ((changes.Added.Count > 0 || changes.Removed.Count > 0) && UiaNative.StructureEventsWork)
            With(Root, p => UiaNative.UiaRaiseStructureChangedEvent(p, UiaIds.ChildrenInvalidated, null, 0));
        foreach (var node in changes.NameChanged)
            Changed(node, UiaIds.NameProperty, node.Name);
        foreach (var (node, flipped) in changes.StatesChanged)
        {
            if ((flipped & AccessibleStates.Checked) != 0 && node.Role == AccessibleRole.Toggle)
                Changed(node, UiaIds.ToggleStateProperty, node.Has(AccessibleStates.Checked) ? 1 : 0);
            if ((flipped & AccessibleStates.Disabled) != 0)
                Changed(node, UiaIds.IsEnabledProperty, !node.Has(AccessibleStates.Disabled));
        }
        foreach (var node in changes.ValueChanged)
            Changed(node, UiaIds.RangeValueValueProperty, node.Value ?? 0.0);
        if (changes.FocusMoved is { } focused)
            With(Element(focused)!, p => UiaNative.UiaRaiseAutomationEvent(p, UiaIds.FocusChangedEvent));
        if (changes.Announcements.Count == 0) return;
        var spoken = false;
        foreach (var text in changes.Announcements)
            With(Root, p =>
            {
                spoken |= UiaNative.Notify(p, text, "ModCompanion.Announcement");
                return 0;
            });
        if (spoken) return;
        // Before notifications (Windows 10 1709) a live region says it changed, and the reader reads it.
        foreach (var node in changes.Added.Concat(changes.NameChanged))
            if (node.Live && !string.IsNullOrWhiteSpace(node.Name))
                With(Element(node)!, p => UiaNative.UiaRaiseAutomationEvent(p, UiaIds.LiveRegionChangedEvent));
    }

    private void Changed(AccessibleNode node, int property, object value)
    {
        var now = UiaVariant.From(value);
        try
        {
            With(Element(node)!, p => UiaNative.UiaRaiseAutomationPropertyChangedEvent(p, property, default, now));
        }
        finally
        {
            now.Free();
        }
    }

    /// <summary>Runs a raise with the element's IRawElementProviderSimple pointer, released after.</summary>
    private static void With(IRawElementProviderSimple element, Func<nint, int> raise)
    {
        var p = ComInterfaceMarshaller<IRawElementProviderSimple>.ConvertToUnmanaged(element);
        try
        {
            raise((nint)p);
        }
        finally
        {
            ComInterfaceMarshaller<IRawElementProviderSimple>.Free(p);
        }
    }

    /// <summary>The element for a node, one per node id for the run, so a client sees the same object each time; null for none.</summary>
    public UiaElement? Element(AccessibleNode? node) =>
        node is null ? null : elements.GetOrAdd(node.Id, id => new UiaElement(this, id));

    /// <summary>An action for the frame loop, which is woken for it; the caller does not wait.</summary>
    public void OnLoop(Func<AccessibilityModel, bool> work) => loop.Queue.Post(() => work(model));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Release()
    {
        if (!asked) return;
        asked = false;
        try
        {
            // The window goes: UI Automation lets go of the root and tells its clients.
            UiaNative.UiaReturnRawElementProvider(hwnd, 0, 0, 0);
            With(Root, p => UiaNative.UiaDisconnectProvider(p));
        }
        catch (Exception ex) when (ex is COMException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"accessibility: UI Automation could not let go of the window: {ex.Message}");
        }
    }

    public void Dispose()
    {
        Release();
        if (active != this) return;
        // Only where the procedure is still ours: a later wrapper would otherwise be cut off.
        if (UiaNative.GetWindowLongPtr(hwnd, UiaNative.GWLP_WNDPROC) == (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&WindowProc)
            UiaNative.SetWindowLongPtr(hwnd, UiaNative.GWLP_WNDPROC, previousProc);
        active = null;
    }
}
