using System.Runtime.InteropServices;

namespace ModCompanion.Desktop.Accessibility.Windows;

/// <summary>
/// A VARIANT as UI Automation's properties carry it, for 64-bit builds: empty, a BSTR, a 4-byte int, a
/// VARIANT_BOOL or a double. Blittable, so the generated interop passes it as it is.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 24)]
internal struct UiaVariant
{
    private const ushort Empty = 0, I4 = 3, R8 = 5, Bstr = 8, Bool = 11;

    [FieldOffset(0)] private ushort type;
    [FieldOffset(8)] private nint pointer;
    [FieldOffset(8)] private int number;
    [FieldOffset(8)] private short flag;
    [FieldOffset(8)] private double real;

    /// <summary>The variant for a property's value; a string becomes a BSTR the receiver frees.</summary>
    public static UiaVariant From(object? value) => value switch
    {
        string s => new UiaVariant { type = Bstr, pointer = Marshal.StringToBSTR(s) },
        int i => new UiaVariant { type = I4, number = i },
        bool b => new UiaVariant { type = Bool, flag = (short)(b ? -1 : 0) },
        double d => new UiaVariant { type = R8, real = d },
        _ => new UiaVariant { type = Empty },
    };

    /// <summary>Frees what a variant made here holds (its BSTR), when it was not handed over.</summary>
    public void Free()
    {
        if (type == Bstr && pointer != 0) Marshal.FreeBSTR(pointer);
        this = default;
    }
}
