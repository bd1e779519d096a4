using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>The RangeValue pattern (uiautomationcore.h): a progress bar (read-only) or a slider; methods in the interface's vtable order.</summary>
[GeneratedComInterface]
[Guid("36dc7aef-33e6-4691-afe1-2be7274b3d33")]
internal partial interface IRangeValueProvider
{
    void SetValue(double value);

    double GetValue();

    /// <summary>get_IsReadOnly, a BOOL.</summary>
    int GetIsReadOnly();

    double GetMaximum();

    double GetMinimum();

    double GetLargeChange();

    double GetSmallChange();
}
