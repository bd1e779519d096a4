namespace ModCompanion.Install;

/// <summary>
/// What the check found: the packs, or the first problem, with the pack it concerns and a detail (a field
/// name, a UUID, a module type, an entry's name) for the sentence the user reads; Cause keeps, for the log
/// only, what went wrong where the sentence cannot say.
/// </summary>
public sealed record PackageReport(IReadOnlyList<PackInfo> Packs, PackageProblem Problem = PackageProblem.None, string Where = "", string Detail = "")
{
    public bool IsSound => Problem == PackageProblem.None;

    public string Cause { get; init; } = "";

    public static PackageReport Fail(PackageProblem problem, string where = "", string detail = "") => new(Array.Empty<PackInfo>(), problem, where, detail);

    /// <summary>The problem in one English sentence, for the log.</summary>
    public override string ToString() => IsSound
        ? $"{Packs.Count} packs: " + string.Join(", ", Packs.Select(p => $"{p.Name} ({p.Id})"))
        : InstallTexts.Problem(Catalog.DisplayLanguage.English, this) + (Cause == "" ? "" : $" ({Cause})");
}
