using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>The Toggle pattern (uiautomationcore.h); methods in the interface's vtable order.</summary>
[GeneratedComInterface]
[Guid("56d00bd0-c4f4-433c-a836-1a52a57e0892")]
internal partial interface IToggleProvider
{
    void Toggle();

    /// <summary>get_ToggleState: 0 off, 1 on.</summary>
    int GetToggleState();
}
