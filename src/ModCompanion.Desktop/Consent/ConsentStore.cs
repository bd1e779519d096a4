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
                wrong = Incomplete(d, time.GetUtcNow());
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
        if (wrong is null)
        {
            if (Unchangeable() is not { } why) return d;
            // A change the user makes now could neither replace nor withdraw this record: it would come back
            // at the next launch. Asking each launch is the only way their latest choice holds.
            log.Error($"consent: the stored decision in {Path} cannot be changed ({why}); asking again");
            return null;
        }
        log.Error($"consent: the stored decision in {Path} cannot be read ({wrong}); {SetAside()}; asking again");
        return null;
    }

    /// <summary>Why the stored file could not be overwritten in place, or null when it can be.</summary>
    private string? Unchangeable()
    {
        try
        {
            // Opening for writing changes nothing; it only asks whether a write would be let through.
            using var probe = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>Why the record is not a whole decision, or null when it is one.</summary>
    private static string? Incomplete(StoredDecision? d, DateTimeOffset now)
    {
        if (d is null) return "no record";
        if (d.Status is not (ConsentStatus.PERSONALIZED or ConsentStatus.NON_PERSONALIZED or ConsentStatus.PARTLY_PERSONALIZED))
            return $"status {d.Status} is no decision";
        // Where no consent is asked, a decision still comes from the privacy choices, on the TCF form.
        if (d.Zone is not (ConsentZone.GDPR or ConsentZone.CCPA or ConsentZone.NONE)) return $"zone {d.Zone} asks for no decision";
        if (d.DecidedAt.Year < 2000) return "no date of decision";
        // A date ahead of the clock would never come due to be asked again. A day's leeway spares a decision
        // made just before the clock was set back a little.
        if (d.DecidedAt > now.AddDays(1)) return $"dated {d.DecidedAt:yyyy-MM-dd}, in the future";
        if (d.Zone == ConsentZone.CCPA)
        {
            // Version 1, notice given, then the opt-out of sale: the status and the partner's consent follow it.
            if (d.UsPrivacy is not ['1', 'Y', 'Y' or 'N', 'Y' or 'N' or '-']) return "no US privacy string";
            var optedOut = d.UsPrivacy[2] == 'Y';
            var expected = optedOut ? ConsentStatus.NON_PERSONALIZED : ConsentStatus.PERSONALIZED;
            return d.Status != expected || d.VendorConsent == optedOut ? $"status {d.Status} disagrees with the US privacy string {d.UsPrivacy}" : null;
        }
        TcString tc;
        try
        {
            if (string.IsNullOrEmpty(d.TcString)) return "no TC string";
            tc = TcString.Decode(d.TcString);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return "a TC string that does not decode";
        }
        if (tc.Version != 2) return "a TC string of another version";
        return Disagreement(d, tc);
    }

    /// <summary>
    /// Where the record's own fields say something other than its TC string (a hand edit): the string is what
    /// reaches the ads, so a record that disagrees with it is no decision the user made.
    /// </summary>
    private static string? Disagreement(StoredDecision d, TcString tc)
    {
        if (tc.LastUpdated.UtcDateTime.Date != d.DecidedAt.UtcDateTime.Date) return $"dated {d.DecidedAt:yyyy-MM-dd} but its TC string {tc.LastUpdated:yyyy-MM-dd}";
        var purposes = tc.PurposesConsent.Order().ToArray();
        var vendor = tc.VendorConsents.Contains(LocalConsentManager.HouseAdsVendorId);
        if (!purposes.SequenceEqual(d.Purposes.Order()) || vendor != d.VendorConsent) return "purposes or partner that disagree with its TC string";
        var asked = d.AskedPurposes ?? ConsentPurposes.Asked;
        var status = LocalConsentManager.StatusOf(purposes.Where(asked.Contains).Count(), asked.Count, vendor);
        return d.Status == status ? null : $"status {d.Status} disagrees with its TC string ({status})";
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

    /// <summary>
    /// Stores the decision; false (logged) when it cannot be written. Then no earlier decision is left
    /// standing either, or the next launch would start with the choice the user just replaced: the old file
    /// is removed, or where the folder refuses that, emptied in place (both free space, neither needs any),
    /// so the next launch finds no decision and asks again.
    /// </summary>
    public bool Save(StoredDecision decision)
    {
        try
        {
            AtomicFile.Write(Path, JsonSerializer.SerializeToUtf8Bytes(decision, Json), journal);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"consent: the decision could not be stored in {Path}: {ex.Message}; {Withdraw()}");
            return false;
        }
    }

    /// <summary>Takes the earlier decision out of force; says what became of it, for the log.</summary>
    private string Withdraw()
    {
        if (!File.Exists(Path)) return "no earlier decision is stored";
        try
        {
            File.Delete(Path);
            return "the earlier decision was removed";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                // A folder that refuses removal may still let its file be written: empty is no decision.
                using (new FileStream(Path, FileMode.Truncate, FileAccess.Write, FileShare.None)) { }
                return $"the earlier decision was emptied (it could not be removed: {ex.Message})";
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                return $"the earlier decision could not be removed or emptied ({inner.Message}); the next launch will not take it as a decision";
            }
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
