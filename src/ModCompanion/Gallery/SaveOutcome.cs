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

    internal void Fail()
    {
        Saved = false;
        known.TrySetResult();
    }
}
