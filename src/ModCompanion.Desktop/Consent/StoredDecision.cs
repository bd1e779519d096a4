using ModCompanion.Platform;

namespace ModCompanion.Desktop.Consent;

/// <summary>The user's consent decision as it is kept on disk.</summary>
public sealed record StoredDecision(ConsentStatus Status, ConsentZone Zone, string TcString, DateTimeOffset DecidedAt);
