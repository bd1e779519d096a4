using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>A UI Automation element's basic provider (uiautomationcore.h); methods in the interface's vtable order.</summary>
[GeneratedComInterface]
[Guid("d6dd68d1-86fd-4332-8666-9abedea2d24c")]
internal partial interface IRawElementProviderSimple
{
    /// <summary>get_ProviderOptions.</summary>
    int GetProviderOptions();

    /// <summary>The IUnknown of the pattern's provider, or null where the element has not that pattern.</summary>
    nint GetPatternProvider(int patternId);

    /// <summary>VT_EMPTY where the element does not set the property.</summary>
    UiaVariant GetPropertyValue(int propertyId);

    /// <summary>get_HostRawElementProvider: the window's own provider for the root, null for the rest.</summary>
    nint GetHostRawElementProvider();
}
