using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>An element in a tree of more than one level (uiautomationcore.h); methods in the interface's vtable order.</summary>
[GeneratedComInterface]
[Guid("f7063da8-8359-439c-9297-bbc5299a7d87")]
internal partial interface IRawElementProviderFragment
{
    IRawElementProviderFragment? Navigate(int direction);

    /// <summary>A SAFEARRAY of VT_I4, or null for the root (the window's host gives it).</summary>
    nint GetRuntimeId();

    /// <summary>get_BoundingRectangle, in screen pixels.</summary>
    UiaRect GetBoundingRectangle();

    /// <summary>A SAFEARRAY of fragment roots embedded below: none here.</summary>
    nint GetEmbeddedFragmentRoots();

    void SetFocus();

    /// <summary>get_FragmentRoot.</summary>
    IRawElementProviderFragmentRoot? GetFragmentRoot();
}
