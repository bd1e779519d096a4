namespace ModCompanion.Desktop.Ads;

/// <summary>How the local ad service behaves, so that every outcome can be produced on purpose.</summary>
public sealed record AdServiceOptions
{
    /// <summary>The share of loads that succeed, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>How long a load takes.</summary>
    public TimeSpan Latency { get; init; } = TimeSpan.FromMilliseconds(400);

    /// <summary>Seeds the choice of which loads fail, for repeatable runs.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>How long a rewarded video plays.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>How long an interstitial shows before it can be closed.</summary>
    public double CloseAfterSeconds { get; init; } = 3;
}
