using ModCompanion.Desktop.Overlays;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Texts;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Consent;

/// <summary>
/// The desktop's consent service: the zone from the system's region (or an option), a consent form drawn
/// over the window (the US notice in the CCPA zone), the decision stored so the next launch does not ask
/// again until it is a set number of months old or the purposes asked for change, and the IAB signal of the
/// decision: a TCF v2.2 TC string, or a US privacy string. Listeners are called from a background thread.
/// </summary>
public sealed class LocalConsentManager : IConsentManager
{
    /// <summary>The IAB vendor id under which the local ad service appears in TC strings.</summary>
    public const int HouseAdsVendorId = 1;

    private readonly ConsentStore store;
    private readonly bool offline;
    private readonly TimeSpan latency;
    private readonly Dictionary<string, ConsentVendor> vendors = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private StoredDecision? decision;
    private bool updated;

    public LocalConsentManager(ConsentStore store, ConsentZone zone, bool offline, FrameLoop loop, OverlayLayer overlays,
        Func<StringTable> texts, Log log, TimeProvider time, ConsentSettings? settings = null, TimeSpan? latency = null)
    {
        this.store = store;
        Zone = zone;
        this.offline = offline;
        Loop = loop;
        Overlays = overlays;
        Texts = texts;
        Log = log;
        Time = time;
        Settings = settings ?? new ConsentSettings();
        Settings.Check();
        this.latency = latency ?? TimeSpan.FromMilliseconds(60);
        decision = store.Load();
        if (decision is { } d && d.Zone != zone)
        {
            // The user's decision holds wherever they are until they change it: where these rules ask in their
            // own terms the form asks again, and until it is answered (or where no rules ask) the decision stands.
            log.Info(zone is ConsentZone.GDPR or ConsentZone.CCPA
                ? $"consent: the stored decision ({d.Status}) was taken in the {d.Zone} zone, not {zone}: it holds until the user answers again"
                : $"consent: the stored decision ({d.Status}) was taken in the {d.Zone} zone; it holds in the {zone} zone");
        }
    }

    /// <summary>The app's own privacy policy, which the form links to; null for a form with no link.</summary>
    public IPrivacyPolicy? Policy { get; set; }

    /// <summary>False when the last decision could not be stored: it then holds for this session only.</summary>
    internal bool LastDecisionStored { get; private set; } = true;

    /// <summary>Whether the user was told, this session, that the choice is not kept.</summary>
    internal bool ToldSessionOnly { get; set; }

    public ConsentZone Zone { get; }

    public ConsentSettings Settings { get; }

    internal FrameLoop Loop { get; }

    internal OverlayLayer Overlays { get; }

    /// <summary>The string table of the user's language now, for the form's words.</summary>
    internal Func<StringTable> Texts { get; }

    internal Log Log { get; }

    internal TimeProvider Time { get; }

    /// <summary>The stored decision, if any (also one that is due to be asked again).</summary>
    public StoredDecision? Decision
    {
        get { lock (gate) return decision; }
    }

    public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener)
    {
        var wellFormed = appKey.Length == 48 && appKey.All(char.IsAsciiHexDigitLower);
        Later(() =>
        {
            if (offline) listener.onFailedToUpdateConsentInfo(new ConsentError("the consent service could not be reached", ConsentError.NETWORKING));
            else if (!wellFormed) listener.onFailedToUpdateConsentInfo(new ConsentError("the application key is not 48 lowercase hexadecimal characters", ConsentError.INCONSISTENT));
            else
            {
                lock (gate) updated = true;
                listener.onConsentInfoUpdated(Current());
            }
        });
    }

    public ShouldShow ShouldShowConsentDialog()
    {
        lock (gate)
        {
            if (!updated) return ShouldShow.UNKNOWN;
            return Zone is ConsentZone.GDPR or ConsentZone.CCPA && NeedsAsking(decision) ? ShouldShow.TRUE : ShouldShow.FALSE;
        }
    }

    /// <summary>Whether a stored decision holds and is not due to be asked again: the form can then be closed without a new one.</summary>
    internal bool DecisionHolds
    {
        get { lock (gate) return decision is not null && !NeedsAsking(decision); }
    }

    /// <summary>No decision, one made under other rules, one older than the set months, or one on other purposes.</summary>
    private bool NeedsAsking(StoredDecision? d)
    {
        if (d is null || d.Zone != Zone) return true;
        if (Time.GetUtcNow() >= d.DecidedAt.AddMonths(Settings.AskAgainAfterMonths)) return true;
        return Zone == ConsentZone.GDPR && !(d.AskedPurposes?.SequenceEqual(ConsentPurposes.Asked) ?? false);
    }

    public ConsentZone GetConsentZone() => Zone;

    public ConsentStatus GetConsentStatus()
    {
        lock (gate) return decision?.Status ?? ConsentStatus.UNKNOWN;
    }

    public IConsent? GetConsent()
    {
        lock (gate) return updated ? Current() : null;
    }

    public IConsentFormBuilder CreateFormBuilder() => new LocalConsentFormBuilder(this);

    public void SetCustomVendor(ConsentVendor vendor)
    {
        lock (gate) vendors[vendor.Bundle] = vendor;
    }

    public ConsentVendor? GetCustomVendor(string bundle)
    {
        lock (gate) return vendors.GetValueOrDefault(bundle);
    }

    private IConsent Current()
    {
        lock (gate)
        {
            return decision is { } d
                ? new LocalConsent(d.Status, d.Zone, d.Zone == ConsentZone.CCPA ? d.UsPrivacy : d.TcString, d.VendorConsent, IsRegistered)
                : new LocalConsent(ConsentStatus.UNKNOWN, Zone, "", false, IsRegistered);
        }
    }

    private bool IsRegistered(string bundle)
    {
        lock (gate) return vendors.ContainsKey(bundle);
    }

    /// <summary>The earlier choice, for the switches of a form shown again; nothing chosen before a decision.</summary>
    internal ConsentChoice EarlierChoice()
    {
        lock (gate)
        {
            // A US notice's answer names no purposes: the TCF switches start off rather than guess from it.
            return decision is { Zone: not ConsentZone.CCPA } d ? new ConsentChoice(d.Purposes.ToHashSet(), d.VendorConsent, 0) : ConsentChoice.None(0);
        }
    }

    /// <summary>Records exactly what the user chose, stores it over any earlier decision and returns its record.</summary>
    internal IConsent Decide(ConsentChoice choice, string languageCode)
    {
        var at = Time.GetUtcNow();
        StoredDecision d;
        if (choice.UsOptOut is { } optOut)
        {
            // US privacy string, version 1: notice given, opted out of sale or not, not covered by the LSPA.
            var us = optOut ? "1YYN" : "1YNN";
            d = new StoredDecision(optOut ? ConsentStatus.NON_PERSONALIZED : ConsentStatus.PERSONALIZED, Zone, "", at)
            {
                VendorConsent = !optOut,
                UsPrivacy = us,
            };
        }
        else
        {
            var asked = ConsentPurposes.Asked;
            var chosen = choice.Purposes.Where(asked.Contains).Order().ToArray();
            var status = StatusOf(chosen.Length, asked.Count, choice.Vendor);
            d = new StoredDecision(status, Zone, TcStringFor(Settings, chosen, choice.Vendor, choice.Screen, at, languageCode), at)
            {
                AskedPurposes = asked.ToArray(),
                Purposes = chosen,
                VendorConsent = choice.Vendor,
            };
        }
        lock (gate) decision = d;
        LastDecisionStored = store.Save(d);
        Log.Info($"consent: the user decided: {d.Status} ({Zone})");
        return Current();
    }

    /// <summary>Everything asked and the partner: personalised; nothing: not; anything between: partly.</summary>
    public static ConsentStatus StatusOf(int chosen, int asked, bool vendor) =>
        chosen == asked && vendor ? ConsentStatus.PERSONALIZED
        : chosen == 0 && !vendor ? ConsentStatus.NON_PERSONALIZED
        : ConsentStatus.PARTLY_PERSONALIZED;

    /// <summary>The TC string of a choice made on the given day: consent only, to the purposes and the partner chosen.</summary>
    public static string TcStringFor(ConsentSettings settings, IReadOnlyCollection<int> purposes, bool vendor, int screen, DateTimeOffset at, string languageCode)
    {
        // TC strings carry the day of the decision only (midnight UTC), as TCF 2.2 asks, not the moment.
        var day = new DateTimeOffset(at.UtcDateTime.Date, TimeSpan.Zero);
        return new TcString
        {
            Created = day,
            LastUpdated = day,
            CmpId = settings.CmpId,
            CmpVersion = settings.CmpVersion,
            ConsentScreen = screen,
            ConsentLanguage = languageCode,
            VendorListVersion = settings.VendorListVersion,
            PublisherCountryCode = settings.PublisherCountry,
            PurposesConsent = purposes.ToHashSet(),
            // Consent only: no purpose rests on legitimate interest, and no vendor either.
            PurposesLegitimateInterest = new HashSet<int>(),
            SpecialFeatureOptIns = new HashSet<int>(),
            VendorConsents = vendor ? new HashSet<int> { HouseAdsVendorId } : new HashSet<int>(),
            VendorLegitimateInterests = new HashSet<int>(),
        }.Encode();
    }

    internal void Later(Action work) => _ = Task.Run(async () =>
    {
        await Task.Delay(latency).ConfigureAwait(false);
        try
        {
            work();
        }
        catch (Exception ex)
        {
            Log.Error($"consent: a listener failed: {ex.GetType().Name}: {ex.Message}");
        }
    });
}
