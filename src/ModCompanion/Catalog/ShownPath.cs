namespace ModCompanion.Catalog;

/// <summary>
/// A folder's path as a sentence shows it: the home folder as ~, and past a line's length only its last two
/// folders. It is wrapped in left-to-right marks, so that inside a right-to-left sentence its slashes stay
/// where they belong ("~/Pictures", not "Pictures/~"); the marks are never drawn.
/// </summary>
public static class ShownPath
{
    /// <summary>The left-to-right mark (U+200E).</summary>
    public const char LeftToRight = '\u200E';

    private const int ShownChars = 44;

    public static string Of(string path, string? home)
    {
        var text = path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        if (text.Length == 0) text = path;
        var root = home?.TrimEnd('/', '\\');
        if (!string.IsNullOrEmpty(root) && text.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            text = "~" + text[root.Length..];
        if (text.Length > ShownChars)
        {
            var parts = text.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
            var tail = string.Join(Path.DirectorySeparatorChar, parts[^Math.Min(2, parts.Length)..]);
            text = "…" + Path.DirectorySeparatorChar + (tail.Length <= ShownChars ? tail : "…" + tail[^(ShownChars - 1)..]);
        }
        return LeftToRight + text + LeftToRight;
    }
}
