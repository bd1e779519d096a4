namespace ModCompanion.Engine.Layout;

/// <summary>
/// A layout file read and its pieces spelled out, not yet checked or built (see <see cref="LayoutLoader.Compose"/>):
/// its composed nodes (null when they could not be read) and the faults found so far.
/// </summary>
public sealed class ComposedLayout
{
    internal ComposedLayout(string path, LayoutNode? root, IReadOnlyList<LayoutError> errors, bool readable)
    {
        Path = path;
        Root = root;
        Errors = errors;
        Readable = readable;
    }

    /// <summary>The layout file, as it was asked for.</summary>
    public string Path { get; }

    internal LayoutNode? Root { get; }

    public IReadOnlyList<LayoutError> Errors { get; }

    /// <summary>False when the file could not be read at all.</summary>
    internal bool Readable { get; }
}
