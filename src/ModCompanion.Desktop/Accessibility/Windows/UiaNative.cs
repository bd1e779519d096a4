using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>The Win32 and UI Automation calls the provider makes (user32, uiautomationcore, oleaut32).</summary>
[SupportedOSPlatform("windows")]
internal static unsafe partial class UiaNative
{
    public const uint WM_GETOBJECT = 0x003D;
    public const uint WM_DESTROY = 0x0002;
    public const int GWLP_WNDPROC = -4;
    /// <summary>The object id UI Automation asks a window for in WM_GETOBJECT.</summary>
    public const int UiaRootObjectId = -25;
    public const int ServerSideProvider = 0x2;
    public const ushort VT_I4 = 3;

    // The errors UI Automation knows: the element is gone, or does not react now; the value cannot be set.
    public const int UIA_E_ELEMENTNOTENABLED = unchecked((int)0x80040200);
    public const int UIA_E_ELEMENTNOTAVAILABLE = unchecked((int)0x80040201);
    public const int UIA_E_INVALIDOPERATION = unchecked((int)0x80131509);

    [StructLayout(LayoutKind.Sequential)]
    public struct Point
    {
        public int X;
        public int Y;
    }

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    public static partial nint SetWindowLongPtr(nint hwnd, int index, nint value);

    [LibraryImport("user32.dll", EntryPoint = "GetWindowLongPtrW")]
    public static partial nint GetWindowLongPtr(nint hwnd, int index);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    public static partial nint CallWindowProc(nint previous, nint hwnd, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool ClientToScreen(nint hwnd, ref Point point);

    [LibraryImport("uiautomationcore.dll")]
    public static partial nint UiaReturnRawElementProvider(nint hwnd, nint wParam, nint lParam, nint provider);

    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaHostProviderFromHwnd(nint hwnd, out nint provider);

    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaRaiseAutomationEvent(nint provider, int eventId);

    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaRaiseAutomationPropertyChangedEvent(nint provider, int propertyId, UiaVariant oldValue, UiaVariant newValue);

    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaRaiseStructureChangedEvent(nint provider, int changeType, int* runtimeId, int runtimeIdLength);

    [LibraryImport("uiautomationcore.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool UiaClientsAreListening();

    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaDisconnectProvider(nint provider);

    [LibraryImport("oleaut32.dll")]
    public static partial nint SafeArrayCreateVector(ushort vt, int lowerBound, uint count);

    [LibraryImport("oleaut32.dll")]
    public static partial int SafeArrayAccessData(nint array, out nint data);

    [LibraryImport("oleaut32.dll")]
    public static partial int SafeArrayUnaccessData(nint array);

    /// <summary>A SAFEARRAY of VT_I4 holding the numbers, for the caller to free.</summary>
    public static nint IntArray(ReadOnlySpan<int> values)
    {
        var array = SafeArrayCreateVector(VT_I4, 0, (uint)values.Length);
        if (array == 0) throw new OutOfMemoryException();
        Marshal.ThrowExceptionForHR(SafeArrayAccessData(array, out var data));
        values.CopyTo(new Span<int>((void*)data, values.Length));
        SafeArrayUnaccessData(array);
        return array;
    }

    private static readonly Lazy<bool> underWine = new(() =>
        NativeLibrary.TryLoad("ntdll.dll", typeof(UiaNative).Assembly, null, out var ntdll) && NativeLibrary.TryGetExport(ntdll, "wine_get_version", out _));

    /// <summary>
    /// Whether UiaRaiseStructureChangedEvent may be called: Wine (8) has it as a stub that stops the calling
    /// program, where Windows has it since XP.
    /// </summary>
    public static bool StructureEventsWork => !underWine.Value;

    // UiaRaiseNotificationEvent came with Windows 10 1709: looked up, not bound, so older systems still load the rest.
    private static delegate* unmanaged<nint, int, int, nint, nint, int> notify;
    private static int notifyLooked;

    /// <summary>Has the text spoken as a notification (polite, all kept in order); false where the system has no such call.</summary>
    public static bool Notify(nint provider, string text, string activity)
    {
        if (Interlocked.Exchange(ref notifyLooked, 1) == 0
            && NativeLibrary.TryLoad("uiautomationcore.dll", typeof(UiaNative).Assembly, null, out var lib)
            && NativeLibrary.TryGetExport(lib, "UiaRaiseNotificationEvent", out var f))
            notify = (delegate* unmanaged<nint, int, int, nint, nint, int>)f;
        if (notify == null) return false;
        var shown = Marshal.StringToBSTR(text);
        var id = Marshal.StringToBSTR(activity);
        try
        {
            // NotificationKind_Other (4), NotificationProcessing_All (2).
            return notify(provider, 4, 2, shown, id) >= 0;
        }
        finally
        {
            Marshal.FreeBSTR(shown);
            Marshal.FreeBSTR(id);
        }
    }
}
