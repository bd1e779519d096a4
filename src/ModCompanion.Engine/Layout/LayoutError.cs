namespace ModCompanion.Engine.Layout;

/// <summary>One problem in a layout file: where it is and what is wrong.</summary>
public sealed record LayoutError(string File, int Line, string ObjectPath, string Message)
{
    public override string ToString() =>
        ObjectPath.Length > 0 ? $"{File}:{Line}: {ObjectPath}: {Message}" : $"{File}:{Line}: {Message}";
}
