namespace ModCompanion.Engine.Layout;

/// <summary>
/// One problem in a layout file: where it is and what is wrong. For a fault inside a piece, <see cref="UsedAt"/>
/// names the places that used the piece ("panels/s3.yaml:20 via main.yaml:31").
/// </summary>
public sealed record LayoutError(string File, int Line, string ObjectPath, string Message, string UsedAt = "")
{
    public LayoutError(NodeOrigin at, string objectPath, string message)
        : this(at.File, at.Line, objectPath, message, at.UseChain())
    {
    }

    public override string ToString()
    {
        // Line 0 is a fault of the file as a whole (too large, unreadable): no line is named.
        var at = Line > 0 ? $"{File}:{Line}" : File;
        var text = ObjectPath.Length > 0 ? $"{at}: {ObjectPath}: {Message}" : $"{at}: {Message}";
        return OneLine(UsedAt.Length > 0 ? $"{text} (in a piece used at {UsedAt})" : text);
    }

    /// <summary>Control characters from the file (a quoted "\n" in a name) are shown escaped, so an error stays one line.</summary>
    private static string OneLine(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text) b.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c);
        return b.ToString();
    }
}
