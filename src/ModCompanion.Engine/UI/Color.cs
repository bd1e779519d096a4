using System.Globalization;

namespace ModCompanion.Engine.UI;

/// <summary>A colour of four channels, each 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Parses an HTML colour code: "#RGB", "#RRGGBB" or "#RRGGBBAA". Without an alpha pair the colour is opaque.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (text is null || text.Length < 4 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        foreach (var ch in hex)
            if (!char.IsAsciiHexDigit(ch)) return false;
        switch (hex.Length)
        {
            case 3:
                color = new Color(Nibble(hex[0]) * 17 / 255f, Nibble(hex[1]) * 17 / 255f, Nibble(hex[2]) * 17 / 255f);
                return true;
            case 6:
            case 8:
                var r = Pair(hex, 0); var g = Pair(hex, 2); var b = Pair(hex, 4);
                var a = hex.Length == 8 ? Pair(hex, 6) : 255;
                color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
                return true;
            default:
                return false;
        }
    }

    public static Color ParseHtml(string text) =>
        TryParseHtml(text, out var c) ? c : throw new FormatException($"'{text}' is not an HTML colour code (#RGB, #RRGGBB or #RRGGBBAA)");

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    public string ToHtml() => A >= 1f
        ? string.Create(CultureInfo.InvariantCulture, $"#{R8:X2}{G8:X2}{B8:X2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}");

    public Color WithAlpha(float a) => this with { A = a };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static int Nibble(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    private static int Pair(ReadOnlySpan<char> s, int i) => Nibble(s[i]) * 16 + Nibble(s[i + 1]);
}
