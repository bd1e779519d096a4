namespace ModCompanion.Desktop.Rendering;

/// <summary>A fault of a laid-out screen: what is wrong, the object or objects it concerns, and the measure of it.</summary>
public sealed record LayoutFault(string Kind, string First, string? Second, string Detail)
{
    public override string ToString() => Second is null ? $"{Kind}: {First}: {Detail}" : $"{Kind}: {First} and {Second}: {Detail}";
}
