using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;
using System.Runtime.Versioning;
using ModCompanion.Engine.Accessibility;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>
/// One control of the model as a UI Automation element: known by its node's id, it reads the latest snapshot on
/// every call (from UI Automation's threads) and is gone when its node is. Actions go to the frame loop and
/// return at once, as UI Automation asks.
/// </summary>
[GeneratedComClass]
[SupportedOSPlatform("windows")]
internal sealed partial class UiaElement(UiaBridge bridge, string id)
    : IRawElementProviderSimple, IRawElementProviderFragment, IInvokeProvider, IToggleProvider, IRangeValueProvider
{
    public string Id => id;

    private AccessibleNode Node => bridge.Tree.Find(id) ?? throw new COMException("the element is no longer shown", UiaNative.UIA_E_ELEMENTNOTAVAILABLE);

    public int GetProviderOptions() => UiaNative.ServerSideProvider;

    public unsafe nint GetPatternProvider(int patternId)
    {
        if (!UiaTree.Supports(Node, patternId)) return 0;
        return patternId switch
        {
            UiaIds.InvokePattern => (nint)ComInterfaceMarshaller<IInvokeProvider>.ConvertToUnmanaged(this),
            UiaIds.TogglePattern => (nint)ComInterfaceMarshaller<IToggleProvider>.ConvertToUnmanaged(this),
            UiaIds.RangeValuePattern => (nint)ComInterfaceMarshaller<IRangeValueProvider>.ConvertToUnmanaged(this),
            _ => 0,
        };
    }

    public UiaVariant GetPropertyValue(int propertyId) => UiaVariant.From(UiaTree.Property(Node, propertyId));

    public nint GetHostRawElementProvider() => 0;

    public IRawElementProviderFragment? Navigate(int direction)
    {
        var node = Node;
        // The screen's own controls have the window for parent.
        if (direction == UiaIds.Parent && node.ParentId is null) return bridge.Root;
        return bridge.Element(bridge.Tree.Navigate(node, direction));
    }

    public nint GetRuntimeId() => UiaNative.IntArray(bridge.Tree.RuntimeId(Node));

    public UiaRect GetBoundingRectangle() => bridge.Tree.ScreenBounds(Node);

    public nint GetEmbeddedFragmentRoots() => 0;

    public void SetFocus()
    {
        _ = Node;
        bridge.OnLoop(model => model.Focus(id));
    }

    public IRawElementProviderFragmentRoot? GetFragmentRoot() => bridge.Root;

    public void Invoke()
    {
        if (Node.Has(AccessibleStates.Disabled)) throw new COMException("the control does not react now", UiaNative.UIA_E_ELEMENTNOTENABLED);
        bridge.OnLoop(model => model.Invoke(id));
    }

    // The switch's own press flips it.
    public void Toggle() => Invoke();

    public int GetToggleState() => Node.Has(AccessibleStates.Checked) ? 1 : 0;

    public void SetValue(double value)
    {
        if (Node.Range is not { } range) throw new COMException("a progress bar is read-only", UiaNative.UIA_E_INVALIDOPERATION);
        if (Node.Has(AccessibleStates.Disabled)) throw new COMException("the control does not react now", UiaNative.UIA_E_ELEMENTNOTENABLED);
        if (!(value >= range.Minimum && value <= range.Maximum)) throw new ArgumentOutOfRangeException(nameof(value));
        bridge.OnLoop(model => model.SetValue(id, value));
    }

    public double GetValue() => Node.Value ?? 0;

    public int GetIsReadOnly() => Node.Range is null ? 1 : 0;

    public double GetMaximum() => Node.Range?.Maximum ?? 100;

    public double GetMinimum() => Node.Range?.Minimum ?? 0;

    public double GetLargeChange() => Node.Range?.Step ?? 0;

    public double GetSmallChange() => Node.Range?.Step ?? 0;
}
