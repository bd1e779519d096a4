using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;
using System.Runtime.Versioning;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>
/// The window's content as UI Automation's fragment root: its name is the app's, its children are the model's
/// top nodes; the window's host provider (the HWND's) gives its place, control type and parent.
/// </summary>
[GeneratedComClass]
[SupportedOSPlatform("windows")]
internal sealed partial class UiaRoot(UiaBridge bridge, nint hwnd, string name)
    : IRawElementProviderSimple, IRawElementProviderFragment, IRawElementProviderFragmentRoot
{
    public int GetProviderOptions() => UiaNative.ServerSideProvider;

    public nint GetPatternProvider(int patternId) => 0;

    public UiaVariant GetPropertyValue(int propertyId) =>
        propertyId == UiaIds.NameProperty ? UiaVariant.From(name) : default;

    public nint GetHostRawElementProvider()
    {
        Marshal.ThrowExceptionForHR(UiaNative.UiaHostProviderFromHwnd(hwnd, out var host));
        return host;
    }

    public IRawElementProviderFragment? Navigate(int direction) =>
        direction is UiaIds.FirstChild or UiaIds.LastChild ? bridge.Element(bridge.Tree.Navigate(null, direction)) : null;

    public nint GetRuntimeId() => 0;

    // Empty: UI Automation takes the window's rectangle from the host.
    public UiaRect GetBoundingRectangle() => default;

    public nint GetEmbeddedFragmentRoots() => 0;

    public void SetFocus()
    {
    }

    public IRawElementProviderFragmentRoot? GetFragmentRoot() => this;

    public IRawElementProviderFragment? ElementProviderFromPoint(double x, double y) => bridge.Element(bridge.Tree.At(x, y));

    public IRawElementProviderFragment? GetFocus() => bridge.Element(bridge.Tree.Snapshot.Focused);
}
