using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>The root of a fragment, the window's content (uiautomationcore.h); methods in the interface's vtable order.</summary>
[GeneratedComInterface]
[Guid("620ce2a5-ab8f-40a9-86cb-de3c75599b58")]
internal partial interface IRawElementProviderFragmentRoot
{
    IRawElementProviderFragment? ElementProviderFromPoint(double x, double y);

    IRawElementProviderFragment? GetFocus();
}
