using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The outcome of storing an add-on, with its check report, the packs the game already holds, or the failure's
/// text (for the log) and its cause (for the user).
/// </summary>
public sealed record StoreResult(StoreOutcome Outcome, PackageReport? Report = null, string Detail = "", IReadOnlyList<PackInfo>? Installed = null,
    FailureCause Cause = FailureCause.Other);
