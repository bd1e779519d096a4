using System.Text.Json;
using System.Text.Json.Serialization;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Logging;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Consent;

/// <summary>Keeps the consent decision in the service's data folder, written atomically, so the next launch does not ask again.</summary>
public sealed class ConsentStore
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    // A whole decision is a few hundred bytes; a file far larger is no decision of ours.
    private const long MaxBytes = 64 * 1024;

    private readonly Log log;
    private readonly TimeProvider time;
    private readonly WriteJournal? journal;

    public ConsentStore(string folder, Log log, TimeProvider? time = null, WriteJournal? journal = null)
    {
        this.journal = journal;
        Path = System.IO.Path.Combine(folder, "decision.json");
        this.log = log;
        this.time = time ?? TimeProvider.System;
    }

    public string Path { get; }

    /// <summary>
    /// The stored decision; null when there is none, or when what is there is not a whole decision (then the
    /// user is asked again, and the file is kept beside as a dated .corrupt copy so nothing is lost unseen).
    /// </summary>
    public StoredDecision? Load()
    {
        string? wrong;
        StoredDecision? d = null;
        try
        {
            using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxBytes) wrong = $"{file.Length} bytes, far more than a decision";
            else
            {
                d = JsonSerializer.Deserialize<StoredDecision>(file, Json);
                wrong = Incomplete(d);
            }
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            wrong = ex.Message;
        }
        if (wrong is null) return d;
        log.Error($"consent: the stored decision in {Path} cannot be read ({wrong}); {SetAside()}; asking again");
        return null;
    }

    /// <summary>Why the record is not a whole decision, or null when it is one.</summary>
    private static string? Incomplete(StoredDecision? d)
    {
        if (d is null) return "no record";
        if (d.Status is not (ConsentStatus.PERSONALIZED or ConsentStatus.NON_PERSONALIZED or ConsentStatus.PARTLY_PERSONALIZED))
            return $"status {d.Status} is no decision";
        // Where no consent is asked, a decision still comes from the privacy choices, on the TCF form.
        if (d.Zone is not (ConsentZone.GDPR or ConsentZone.CCPA or ConsentZone.NONE)) return $"zone {d.Zone} asks for no decision";
        if (d.DecidedAt.Year < 2000) return "no date of decision";
        if (d.Zone == ConsentZone.CCPA)
            return d.UsPrivacy is [ '1', 'Y' or 'N' or '-', 'Y' or 'N' or '-', 'Y' or 'N' or '-' ] ? null : "no US privacy string";
        try
        {
            return string.IsNullOrEmpty(d.TcString) ? "no TC string" : TcString.Decode(d.TcString).Version == 2 ? null : "a TC string of another version";
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return "a TC string that does not decode";
        }
    }

    /// <summary>Moves what could not be read beside the file, named with the moment it was found.</summary>
    private string SetAside()
    {
        var copy = $"{Path}.{time.GetUtcNow():yyyyMMdd'T'HHmmss'Z'}.corrupt";
        try
        {
            File.Move(Path, copy, overwrite: true);
            return $"kept as {copy}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept aside: {ex.Message}";
        }
    }

    /// <summary>Stores the decision; false (logged) when it cannot be written, the old file then kept as it was.</summary>
    public bool Save(StoredDecision decision)
    {
        try
        {
            AtomicFile.Write(Path, JsonSerializer.SerializeToUtf8Bytes(decision, Json), journal);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"consent: the decision could not be stored in {Path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Removes the stored decision; with none stored (not even the folder yet) there is nothing to do.</summary>
    public void Forget()
    {
        // Nothing stored yet is nothing to forget, not a failure.
        if (!File.Exists(Path)) return;
        try
        {
            File.Delete(Path);
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"consent: the stored decision in {Path} could not be removed: {ex.Message}");
        }
    }
}
