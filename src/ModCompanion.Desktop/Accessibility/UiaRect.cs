using System.Runtime.InteropServices;

namespace ModCompanion.Desktop.Accessibility;

/// <summary>A rectangle as UI Automation takes it: left, top, width and height in screen pixels.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct UiaRect(double Left, double Top, double Width, double Height);
