namespace ModCompanion.Desktop;

/// <summary>What the command line chose.</summary>
public sealed record DesktopOptions
{
    public string? Language { get; init; }

    public string? DataDir { get; init; }

    public string? Screenshot { get; init; }

    public double? QuitAfter { get; init; }

    public string? SceneList { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;
}
