namespace ModCompanion.Desktop.Platform;

/// <summary>
/// A file name that came from data is joined under its folder only when it is a plain name: not empty, no
/// separator, not "." or "..", not rooted, no characters the file system refuses.
/// </summary>
public static class PlainFileName
{
    private static readonly char[] Invalid = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).Distinct().ToArray();

    public static bool IsPlain(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name is not ("." or "..") && name.IndexOfAny(Invalid) < 0 && !Path.IsPathRooted(name);

    /// <summary>The name joined under the folder, or null when it is not a plain name.</summary>
    public static string? Under(string folder, string? name) => IsPlain(name) ? Path.Combine(folder, name!) : null;
}
