namespace ModCompanion.Engine.Layout;

/// <summary>A layout that cannot start; every error found is listed, one line each.</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(IReadOnlyList<LayoutError> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<LayoutError> Errors { get; }
}
