using System.Text;
using ModCompanion.Engine.UI;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace ModCompanion.Desktop.Rendering;

/// <summary>
/// Lays out and rasterises a label's text: with the fonts that ship beside the program (content/fonts, so
/// every system draws the same glyphs), then the system's; per-character fallback (so Latin, Cyrillic, Arabic
/// and the symbols all find a face), HarfBuzz shaping (Arabic joined), runs in right-to-left order where the
/// script asks for it, greedy wrapping at spaces. The direction marks (U+200E left-to-right, U+200F and U+061C
/// right-to-left) count as letters of their direction and are never drawn, so a table can keep a Latin name's
/// punctuation with it inside an Arabic sentence ("\u200E.mcaddon"); the other bidi controls (embeddings,
/// overrides, isolates) are not honoured, only left undrawn.
/// </summary>
public sealed class TextRasterizer : IDisposable
{
    /// <summary>The shipped faces, by role: the base face, the Arabic face, then faces for symbols, in order.</summary>
    private const string Base = "NotoSans", Arabic = "NotoSansArabic";
    private static readonly string[] SymbolFaces = { "DejaVuSans" };

    private readonly SKFontManager fonts = SKFontManager.Default;
    private readonly bool systemFallback;
    private readonly string fontFolder;
    private readonly SKTypeface regular;
    private readonly SKTypeface bold;
    private readonly SKTypeface? arabic;
    private readonly SKTypeface? arabicBold;
    private readonly List<(SKTypeface Regular, SKTypeface Bold)> symbols;
    private readonly ShippedFaces shipped;
    private readonly Dictionary<(int, bool), SKTypeface> fallback = new();
    private readonly Dictionary<SKTypeface, SKShaper> shapers = new();
    private readonly Dictionary<SKTypeface, SKFont> glyphFonts = new();

    /// <summary>
    /// The smallest text it draws, in output pixels: 12 px at 1x, the size of a desktop's own interface text
    /// (9 pt at 96 dpi), which a desktop user reads every day. The window raises it by the display's scale.
    /// </summary>
    public float SmallestSizePx { get; set; } = DefaultSmallestPx;

    public const float DefaultSmallestPx = 12;

    /// <summary>
    /// The longest a wrapped line runs, in ems of its text size: about 75 characters of Latin text, the upper
    /// end of a comfortable reading measure, so text in a box as wide as a large window does not run across it.
    /// </summary>
    public const float MeasureEm = 36;

    /// <summary>The width wrapped text takes in a box of <paramref name="boxWidth"/> pixels: the box, or the measure where that is narrower.</summary>
    public static float ColumnWidth(float boxWidth, float sizePx) => MathF.Min(boxWidth, MeasureEm * sizePx);

    /// <summary>
    /// The shipped fonts of <paramref name="fontFolder"/> (the program's content/fonts when null) first, then
    /// the system's; with <paramref name="systemFallback"/> off, only the shipped ones (a test of their cover).
    /// </summary>
    public TextRasterizer(string? fontFolder = null, bool systemFallback = true)
    {
        this.systemFallback = systemFallback;
        fontFolder ??= Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        this.fontFolder = fontFolder;
        SKTypeface? Shipped(string name, string style)
        {
            var file = Path.Combine(fontFolder, $"{name}-{style}.ttf");
            if (!File.Exists(file)) file = Path.Combine(fontFolder, style == "Regular" ? name + ".ttf" : $"{name}-{style}.ttf");
            return File.Exists(file) ? SKTypeface.FromFile(file) : null;
        }
        regular = Shipped(Base, "Regular") ?? Match("Noto Sans", SKFontStyle.Normal) ?? Match("DejaVu Sans", SKFontStyle.Normal) ?? SKTypeface.Default;
        bold = Shipped(Base, "Bold") ?? Match(regular.FamilyName, SKFontStyle.Bold) ?? regular;
        arabic = Shipped(Arabic, "Regular") ?? Match("Noto Sans Arabic", SKFontStyle.Normal) ?? Match("Noto Naskh Arabic", SKFontStyle.Normal);
        arabicBold = Shipped(Arabic, "Bold") ?? arabic;
        symbols = new();
        foreach (var name in SymbolFaces)
            if (Shipped(name, "Regular") is { } face)
                symbols.Add((face, Shipped(name, "Bold") ?? face));
        shipped = new ShippedFaces(regular, bold, arabic, arabicBold, symbols);
    }

    private TextRasterizer(TextRasterizer origin)
    {
        systemFallback = origin.systemFallback;
        fontFolder = origin.fontFolder;
        regular = origin.regular;
        bold = origin.bold;
        arabic = origin.arabic;
        arabicBold = origin.arabicBold;
        symbols = origin.symbols;
        shipped = origin.shipped.Share();
        SmallestSizePx = origin.SmallestSizePx;
    }

    /// <summary>
    /// A rasteriser of its own over the same faces, fallback and smallest size, for another thread (its shapers
    /// and lookups are not safe to share): it draws every text to the same pixels as this one. The typefaces
    /// themselves are shared (they are safe to use from several threads): each twin opening the font files again
    /// held another mapping of them and another face in the font engine, with glyph caches of its own.
    /// </summary>
    public TextRasterizer Twin() => new(this);

    /// <summary>The typefaces a rasteriser opened and its twins share, let go when the last of them is disposed.</summary>
    private sealed class ShippedFaces(SKTypeface regular, SKTypeface bold, SKTypeface? arabic, SKTypeface? arabicBold, List<(SKTypeface Regular, SKTypeface Bold)> symbols)
    {
        private int users = 1;

        public HashSet<SKTypeface> All
        {
            get
            {
                var faces = new HashSet<SKTypeface>(ReferenceEqualityComparer.Instance) { regular, bold };
                if (arabic is not null) faces.Add(arabic);
                if (arabicBold is not null) faces.Add(arabicBold);
                foreach (var (r, b) in symbols) faces.UnionWith(new[] { r, b });
                return faces;
            }
        }

        public ShippedFaces Share()
        {
            Interlocked.Increment(ref users);
            return this;
        }

        public void Release()
        {
            if (Interlocked.Decrement(ref users) != 0) return;
            var faces = All;
            faces.Remove(SKTypeface.Default);
            foreach (var f in faces) f.Dispose();
        }
    }

    /// <summary>Loads the faces and runs the shaping path once, so the first frame's labels do not wait for it.</summary>
    public void WarmUp()
    {
        using var _ = Render("Aa Жж سلام", 24, Color.White, 200, 40, TextAlign.Center, VerticalAlign.Middle, false, false);
    }

    /// <summary>
    /// Draws the text into a new RGBA bitmap of the given pixel size; the caller disposes it. The alignment is
    /// the one on screen: a mirrored layout has already swapped left and right.
    /// </summary>
    public SKBitmap Render(string text, float sizePx, Color color, int widthPx, int heightPx, TextAlign align, VerticalAlign valign, bool wrap, bool isBold)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Math.Max(1, widthPx), Math.Max(1, heightPx), SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        if (text.Length == 0 || sizePx < 1) return bitmap;
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(color.R8, color.G8, color.B8, color.A8) };
        // Wrapped text keeps to its measure: a column centred in a box wider than that, its lines aligned within it.
        var column = wrap ? ColumnWidth(widthPx, sizePx) : widthPx;
        var inset = (widthPx - column) / 2;
        var lines = Layout(text, sizePx, wrap ? column : float.PositiveInfinity, isBold);
        using var metricsFont = new SKFont(isBold ? bold : regular, sizePx);
        var m = metricsFont.Metrics;
        var lineHeight = LineHeight(m);
        var blockHeight = lineHeight * lines.Count;
        var top = valign switch
        {
            VerticalAlign.Top => 0f,
            VerticalAlign.Bottom => heightPx - blockHeight,
            _ => (heightPx - blockHeight) / 2,
        };
        var baseline = top + (lineHeight - (-m.Ascent + m.Descent)) / 2 - m.Ascent;
        foreach (var line in lines)
        {
            var x = align switch
            {
                TextAlign.Left => inset,
                TextAlign.Right => inset + column - line.Width,
                _ => (widthPx - line.Width) / 2,
            };
            foreach (var run in line.VisualRuns)
            {
                using var font = new SKFont(run.Face, sizePx) { Subpixel = true, Edging = SKFontEdging.Antialias };
                var shaper = ShaperFor(run.Face);
                canvas.DrawShapedText(shaper, run.Text, x, baseline, SKTextAlign.Left, font, paint);
                x += shaper.Shape(run.Text, font).Width;
            }
            baseline += lineHeight;
        }
        return bitmap;
    }

    /// <summary>
    /// The size the text takes when drawn as <see cref="Render"/> draws it: the widest line and the height of
    /// all lines, in pixels. Wrapping in a box <paramref name="wrapWidth"/> wide (within the measure), or none
    /// when it is infinite.
    /// </summary>
    public (float Width, float Height) Measure(string text, float sizePx, float wrapWidth, bool isBold = false)
    {
        if (text.Length == 0 || sizePx < 1) return (0, 0);
        var lines = Layout(text, sizePx, float.IsFinite(wrapWidth) ? ColumnWidth(wrapWidth, sizePx) : wrapWidth, isBold);
        using var metricsFont = new SKFont(isBold ? bold : regular, sizePx);
        return (lines.Max(l => l.Width), LineHeight(metricsFont.Metrics) * lines.Count);
    }

    private static float LineHeight(SKFontMetrics m) => MathF.Ceiling(-m.Ascent + m.Descent + m.Leading) * 1.1f;

    /// <summary>Breaks the text into lines no wider than the given width (paragraphs at '\n').</summary>
    public IReadOnlyList<TextLine> Layout(string text, float sizePx, float maxWidth, bool isBold = false)
    {
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var rtl = FirstStrongIsRightToLeft(paragraph);
            var words = SplitKeepingSpaces(paragraph);
            if (float.IsFinite(maxWidth)) words = words.SelectMany(w => BreakLongWord(w, sizePx, rtl, isBold, maxWidth)).ToList();
            var current = new StringBuilder();
            foreach (var word in words)
            {
                var candidate = current.ToString() + word;
                if (current.Length > 0 && !string.IsNullOrWhiteSpace(word) && Measure(candidate.TrimEnd(), sizePx, rtl, isBold) > maxWidth)
                {
                    lines.Add(MakeLine(current.ToString().TrimEnd(), sizePx, rtl, isBold));
                    current.Clear();
                    current.Append(word.TrimStart());
                }
                else current.Append(word);
            }
            lines.Add(MakeLine(current.ToString().TrimEnd(), sizePx, rtl, isBold));
        }
        return lines;
    }

    /// <summary>
    /// A word wider than the line (a folder path, a long link) in pieces that each fit: broken after a path or
    /// name separator where one is near enough, else between characters.
    /// </summary>
    private IEnumerable<string> BreakLongWord(string word, float sizePx, bool rtl, bool isBold, float maxWidth)
    {
        var rest = word;
        while (Measure(rest.TrimEnd(), sizePx, rtl, isBold) > maxWidth && rest.TrimEnd().Length > 1)
        {
            // The longest head that fits, found by halving; never less than one character.
            int lo = 1, hi = rest.TrimEnd().Length - 1;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                if (Measure(rest[..mid], sizePx, rtl, isBold) <= maxWidth) lo = mid;
                else hi = mid - 1;
            }
            var cut = lo;
            if (char.IsHighSurrogate(rest[cut - 1])) cut--;
            var separator = rest.LastIndexOfAny(['/', '\\', '.', '-', '_'], Math.Max(0, cut - 1));
            if (separator >= cut / 2 && separator + 1 < cut) cut = separator + 1;
            if (cut <= 0) cut = Math.Min(2, rest.Length);
            yield return rest[..cut];
            rest = rest[cut..];
        }
        if (rest.Length > 0) yield return rest;
    }

    /// <summary>The glyph ids HarfBuzz picks for a run, for checks that shaping took place.</summary>
    public uint[] ShapeGlyphs(string text, float sizePx)
    {
        var runs = Runs(text, FirstStrongIsRightToLeft(text), false);
        var glyphs = new List<uint>();
        foreach (var run in runs)
        {
            using var font = new SKFont(run.Face, sizePx);
            glyphs.AddRange(ShaperFor(run.Face).Shape(run.Text, font).Codepoints);
        }
        return glyphs.ToArray();
    }

    /// <summary>
    /// The face that draws this character: the base face (the Arabic face for Arabic) when it has it, else the
    /// first shipped symbol face that has it, else the system's match; the base face when none has it.
    /// </summary>
    public SKTypeface FaceFor(int codepoint, bool isBold = false)
    {
        var arabicFace = isBold ? arabicBold : arabic;
        if (IsArabic(codepoint) && arabicFace is not null && Has(arabicFace, codepoint)) return arabicFace;
        var face = isBold ? bold : regular;
        if (Has(face, codepoint) || codepoint < 0x20) return face;
        if (!fallback.TryGetValue((codepoint, isBold), out var found))
        {
            found = symbols.Select(s => isBold ? s.Bold : s.Regular).FirstOrDefault(s => Has(s, codepoint))
                ?? (systemFallback ? fonts.MatchCharacter(face.FamilyName, isBold ? SKFontStyle.Bold : SKFontStyle.Normal, null, codepoint) : null)
                ?? face;
            fallback[(codepoint, isBold)] = found;
        }
        return found;
    }

    /// <summary>The characters of the text that no face draws: HarfBuzz gives them glyph 0 (a box on screen).</summary>
    public IReadOnlyList<string> MissingGlyphs(string text, bool isBold = false)
    {
        var missing = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            foreach (var run in Runs(paragraph, FirstStrongIsRightToLeft(paragraph), isBold))
            {
                using var font = new SKFont(run.Face, 40);
                var shaped = ShaperFor(run.Face).Shape(run.Text, font);
                if (!shaped.Codepoints.Contains(0u)) continue;
                // Which characters: each on its own in the face the run chose.
                foreach (var rune in run.Text.EnumerateRunes())
                    if (ShaperFor(run.Face).Shape(rune.ToString(), font).Codepoints.Contains(0u) && !Rune.IsControl(rune))
                        missing.Add($"U+{rune.Value:X4} '{rune}' in \"{paragraph}\"");
            }
        return missing;
    }

    private TextLine MakeLine(string text, float sizePx, bool rtl, bool isBold)
    {
        var logical = Runs(text, rtl, isBold);
        var visual = VisualOrder(logical, rtl);
        var width = 0f;
        foreach (var r in visual) width += RunWidth(r, sizePx);
        return new TextLine(visual, width, rtl);
    }

    private float Measure(string text, float sizePx, bool rtl, bool isBold)
    {
        var width = 0f;
        foreach (var r in Runs(text, rtl, isBold)) width += RunWidth(r, sizePx);
        return width;
    }

    private float RunWidth(TextRun r, float sizePx)
    {
        using var font = new SKFont(r.Face, sizePx);
        return ShaperFor(r.Face).Shape(r.Text, font).Width;
    }

    /// <summary>Splits into runs of one face and one resolved direction; neutral characters between two runs of the same direction join them, others take the paragraph's.</summary>
    private List<TextRun> Runs(string text, bool paragraphRtl, bool isBold)
    {
        var runes = text.EnumerateRunes().ToArray();
        var dirs = new int[runes.Length]; // 1 rtl, -1 ltr, 0 neutral
        for (var i = 0; i < runes.Length; i++) dirs[i] = Strength(runes[i]);
        for (var i = 0; i < runes.Length; i++)
        {
            if (dirs[i] != 0) continue;
            var before = 0;
            for (var j = i - 1; j >= 0 && before == 0; j--) before = Strength(runes[j]);
            var after = 0;
            for (var j = i + 1; j < runes.Length && after == 0; j++) after = Strength(runes[j]);
            dirs[i] = before != 0 && before == after ? before : paragraphRtl ? 1 : -1;
        }
        var runs = new List<TextRun>();
        var sb = new StringBuilder();
        SKTypeface? face = null;
        var dir = 0;
        for (var i = 0; i < runes.Length; i++)
        {
            // A mark has done its work once the directions are resolved: it draws nothing and takes no face.
            if (IsBidiControl(runes[i].Value)) continue;
            var f = FaceFor(runes[i].Value, isBold);
            if (sb.Length > 0 && (f != face || dirs[i] != dir))
            {
                runs.Add(new TextRun(sb.ToString(), face!, dir == 1));
                sb.Clear();
            }
            face = f;
            dir = dirs[i];
            sb.Append(runes[i].ToString());
        }
        if (sb.Length > 0) runs.Add(new TextRun(sb.ToString(), face!, dir == 1));
        return runs;
    }

    /// <summary>Left-to-right screen order: right-to-left stretches are reversed, and so is the whole line when the paragraph is right-to-left.</summary>
    private static List<TextRun> VisualOrder(List<TextRun> logical, bool paragraphRtl)
    {
        // The shaper orders a run by its script; punctuation and spaces on their own have none, so a
        // right-to-left run of them is put in screen order here, brackets mirrored.
        for (var i = 0; i < logical.Count; i++)
        {
            var r = logical[i];
            if (r.RightToLeft && !r.Text.EnumerateRunes().Any(c => Strength(c) == 1))
                logical[i] = r with { Text = MirrorReversed(r.Text) };
        }
        var groups = new List<List<TextRun>>();
        foreach (var r in logical)
        {
            if (groups.Count > 0 && groups[^1][0].RightToLeft == r.RightToLeft) groups[^1].Add(r);
            else groups.Add(new List<TextRun> { r });
        }
        foreach (var g in groups)
            if (g[0].RightToLeft) g.Reverse();
        if (paragraphRtl) groups.Reverse();
        return groups.SelectMany(g => g).ToList();
    }

    private static string MirrorReversed(string text)
    {
        var runes = text.EnumerateRunes().Reverse().Select(r => r.Value switch
        {
            '(' => new Rune(')'), ')' => new Rune('('), '[' => new Rune(']'), ']' => new Rune('['),
            '{' => new Rune('}'), '}' => new Rune('{'), '<' => new Rune('>'), '>' => new Rune('<'),
            '«' => new Rune('»'), '»' => new Rune('«'), '‹' => new Rune('›'), '›' => new Rune('‹'),
            _ => r,
        });
        return string.Concat(runes.Select(r => r.ToString()));
    }

    private static List<string> SplitKeepingSpaces(string text)
    {
        var words = new List<string>();
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ')
            {
                words.Add(text[start..(i + 1)]);
                start = i + 1;
            }
        }
        if (start < text.Length) words.Add(text[start..]);
        return words;
    }

    private static bool FirstStrongIsRightToLeft(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            var s = Strength(r);
            if (s != 0) return s == 1;
        }
        return false;
    }

    private static int Strength(Rune r)
    {
        var v = r.Value;
        if (v == LeftToRightMark) return -1;
        if (v == RightToLeftMark) return 1;
        if (v is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF) return 1;
        return Rune.IsLetterOrDigit(r) ? -1 : 0;
    }

    private const int LeftToRightMark = 0x200E, RightToLeftMark = 0x200F;

    /// <summary>The marks, embeddings, overrides and isolates of the bidirectional algorithm, and the Arabic letter mark.</summary>
    private static bool IsBidiControl(int v) => v is 0x200E or 0x200F or 0x061C or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;

    private static bool IsArabic(int v) => v is >= 0x0600 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    private bool Has(SKTypeface face, int codepoint)
    {
        if (!glyphFonts.TryGetValue(face, out var f)) glyphFonts[face] = f = new SKFont(face);
        return f.GetGlyph(codepoint) != 0;
    }

    private SKShaper ShaperFor(SKTypeface face)
    {
        if (!shapers.TryGetValue(face, out var s)) shapers[face] = s = new SKShaper(face);
        return s;
    }

    private SKTypeface? Match(string family, SKFontStyle style)
    {
        var t = fonts.MatchFamily(family, style);
        return t is not null && t.FamilyName.Equals(family, StringComparison.OrdinalIgnoreCase) ? t : null;
    }

    /// <summary>
    /// Releases the shapers, fonts and the system faces this rasteriser opened; the shipped faces go with the
    /// last of it and its twins (the shared default face excepted).
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in shapers.Values) s.Dispose();
        shapers.Clear();
        foreach (var f in glyphFonts.Values) f.Dispose();
        glyphFonts.Clear();
        var own = new HashSet<SKTypeface>(fallback.Values, ReferenceEqualityComparer.Instance);
        fallback.Clear();
        own.ExceptWith(shipped.All);
        own.Remove(SKTypeface.Default);
        foreach (var f in own) f.Dispose();
        shipped.Release();
    }

    private bool disposed;
}
