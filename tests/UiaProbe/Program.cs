using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace UiaProbe;

/// <summary>
/// Finds the window titled as the first argument and reads it through UI Automation's client functions (the
/// window's name, then each child's control type, name and bounds) until a child is named as the second
/// argument. One line per finding; exit code 0 when that child was found, 1 when not. (Wine 8's client has
/// no patterns yet, so nothing is pressed from here.)
/// </summary>
[SupportedOSPlatform("windows")]
internal static unsafe partial class Program
{
    private const int NameProperty = 30005, ControlTypeProperty = 30003, BoundingRectangleProperty = 30001;
    private const int FirstChild = 3, NextSibling = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Variant
    {
        public ushort Type;
        public ushort R1, R2, R3;
        public nint Value;
        public nint Extra;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct CacheRequest
    {
        public nint ViewCondition;
        public int Scope;
        public nint Properties;
        public int PropertyCount;
        public nint Patterns;
        public int PatternCount;
        public int Mode;
    }

    private static int Main(string[] args)
    {
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        var title = args.Length > 0 ? args[0] : "ModCompanion";
        nint hwnd = 0;
        for (var i = 0; i < 100 && hwnd == 0; i++)
        {
            hwnd = FindWindowW(null, title);
            if (hwnd == 0) Thread.Sleep(200);
        }
        if (hwnd == 0)
        {
            Console.WriteLine($"no window titled {title}");
            return 1;
        }
        // The window shows before the app has set up its provider: until then it has none to give.
        nint root = 0;
        var hr = -1;
        for (var i = 0; i < 100 && hr < 0; i++)
        {
            hr = UiaNodeFromHandle(hwnd, out root);
            if (hr < 0) Thread.Sleep(200);
        }
        Check(hr, "UiaNodeFromHandle");
        Console.WriteLine($"root: {Text(root, NameProperty)}");
        var children = Read(root);
        // The app may still show its splash, or be between two screens: every name asked about comes within a minute.
        var wanted = args.Skip(1).ToArray();
        bool AllThere() => wanted.All(w => children.Any(c => c.Name == w));
        for (var i = 0; i < 30 && !AllThere(); i++)
        {
            Thread.Sleep(2000);
            children = Read(root);
        }
        if (!AllThere())
        {
            Console.WriteLine($"no child named {string.Join(" or ", wanted.Where(w => children.All(c => c.Name != w)))}");
            return 1;
        }
        return 0;
    }

    private static List<(nint Node, string Name)> Read(nint root)
    {
        var found = new List<(nint, string)>();
        var node = Step(root, FirstChild);
        while (node != 0)
        {
            var name = Text(node, NameProperty);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"child: {Number(node, ControlTypeProperty)} \"{name}\" {Rect(node)}"));
            found.Add((node, name));
            node = Step(node, NextSibling);
        }
        Console.WriteLine($"children: {found.Count}");
        return found;
    }

    private static nint Step(nint node, int direction)
    {
        var always = 0; // ConditionType_True
        var request = new CacheRequest { ViewCondition = (nint)(&always), Scope = 1, Mode = 1 };
        Check(UiaNavigate(node, direction, &always, &request, out var data, out var tree), "UiaNavigate");
        if (tree != 0) Marshal.FreeBSTR(tree);
        if (data == 0) return 0;
        var at = stackalloc int[2];
        Variant v;
        Check(SafeArrayGetElement(data, at, &v), "SafeArrayGetElement");
        Check(UiaHUiaNodeFromVariant(&v, out var next), "UiaHUiaNodeFromVariant");
        return next;
    }

    private static string Text(nint node, int property)
    {
        Variant v;
        Check(UiaGetPropertyValue(node, property, &v), "UiaGetPropertyValue");
        return v.Type == 8 ? Marshal.PtrToStringBSTR(v.Value) : $"(type {v.Type})";
    }

    private static string Number(nint node, int property)
    {
        Variant v;
        Check(UiaGetPropertyValue(node, property, &v), "UiaGetPropertyValue");
        return v.Type == 3 ? ((int)v.Value).ToString(CultureInfo.InvariantCulture) : $"(type {v.Type})";
    }

    private static string Rect(nint node)
    {
        Variant v;
        // Wine 8 answers no bounds (E_NOTIMPL): told, not fatal.
        var hr = UiaGetPropertyValue(node, BoundingRectangleProperty, &v);
        if (hr < 0) return $"(no bounds: 0x{hr:X8})";
        // VT_ARRAY | VT_R8: left, top, width, height.
        if (v.Type != 0x2005) return $"(type {v.Type})";
        Check(SafeArrayAccessData(v.Value, out var data), "SafeArrayAccessData");
        var d = (double*)data;
        var text = string.Create(CultureInfo.InvariantCulture, $"[{d[0]:0},{d[1]:0},{d[2]:0},{d[3]:0}]");
        SafeArrayUnaccessData(v.Value);
        return text;
    }

    private static void Check(int hr, string call)
    {
        if (hr < 0) throw new InvalidOperationException($"{call} failed: 0x{hr:X8}");
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint FindWindowW(string? className, string title);

    [LibraryImport("uiautomationcore.dll")]
    private static partial int UiaNodeFromHandle(nint hwnd, out nint node);

    [LibraryImport("uiautomationcore.dll")]
    private static partial int UiaGetPropertyValue(nint node, int property, Variant* value);

    [LibraryImport("uiautomationcore.dll")]
    private static partial int UiaNavigate(nint node, int direction, int* condition, CacheRequest* request, out nint data, out nint tree);

    [LibraryImport("uiautomationcore.dll")]
    private static partial int UiaHUiaNodeFromVariant(Variant* value, out nint node);

    [LibraryImport("oleaut32.dll")]
    private static partial int SafeArrayGetElement(nint array, int* indices, Variant* value);

    [LibraryImport("oleaut32.dll")]
    private static partial int SafeArrayAccessData(nint array, out nint data);

    [LibraryImport("oleaut32.dll")]
    private static partial int SafeArrayUnaccessData(nint array);
}
