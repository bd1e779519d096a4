using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// How a delivery's caller tells the hand-off: <see cref="Opened"/> tells an opening that failed and returns
/// false, or returns true to go on; <see cref="Started"/> tells the hand-off under way once the opener has
/// been started; the others tell the outcomes after a hand-off.
/// </summary>
public sealed record HandOverSteps(Func<OpenResult, bool> Opened, Action HandedNoGame, Action Handed, Action Imported, Action NotConfirmed,
    Action? Started = null);
