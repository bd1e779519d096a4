using ModCompanion.Platform;

namespace ModCompanion.Gallery;

/// <summary>What became of one save, filled in by the save sequence and read by its confirmation.</summary>
public sealed class SaveOutcome
{
    private readonly TaskCompletionSource known = new();

    public bool IsKnown => known.Task.IsCompleted;

    /// <summary>Completes once the outcome is known, for a confirmation that waits for it.</summary>
    public Task Known => known.Task;

    public bool Saved { get; private set; }

    /// <summary>Where the picture was written, once saved.</summary>
    public string? Location { get; private set; }

    internal void Succeed(string? location)
    {
        Saved = true;
        Location = location;
        known.TrySetResult();
    }

    /// <summary>Why it was not saved, as far as the user can act on it; set with a failure that has a cause.</summary>
    public FailureCause? Cause { get; private set; }

    internal void Fail(FailureCause? cause = null)
    {
        Saved = false;
        Cause = cause;
        known.TrySetResult();
    }
}
