using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>The Invoke pattern (uiautomationcore.h): a control that does one thing when pressed.</summary>
[GeneratedComInterface]
[Guid("54fcb24b-e18e-47a2-b4d3-eccbe77599a2")]
internal partial interface IInvokeProvider
{
    void Invoke();
}
