namespace ModCompanion.Install;

/// <summary>Ends the check from deep inside the zip reading with the report the user is to read; never leaves the check.</summary>
internal sealed class PackageRefused(PackageReport report) : Exception(report.ToString())
{
    public PackageReport Report { get; } = report;
}
