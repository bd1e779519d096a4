namespace ModCompanion.Platform;

/// <summary>What became of one picture handed to the gallery: where it went, or the error (for the log) and its cause (for the user).</summary>
public sealed record GallerySaveResult(bool Saved, string? Location, string? Error, FailureCause Cause = FailureCause.Other)
{
    public static GallerySaveResult Written(string location) => new(true, location, null);

    public static GallerySaveResult Failed(string error, FailureCause cause = FailureCause.Other) => new(false, null, error, cause);
}
