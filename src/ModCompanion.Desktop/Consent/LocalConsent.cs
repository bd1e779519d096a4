using ModCompanion.Platform;

namespace ModCompanion.Desktop.Consent;

/// <summary>A consent record of the local consent service.</summary>
public sealed class LocalConsent : IConsent
{
    private readonly Func<string, bool> isRegisteredVendor;

    public LocalConsent(ConsentStatus status, ConsentZone zone, string iab, Func<string, bool> isRegisteredVendor)
    {
        Status = status;
        Zone = zone;
        IabConsentString = iab;
        this.isRegisteredVendor = isRegisteredVendor;
    }

    public ConsentStatus Status { get; }

    public ConsentZone Zone { get; }

    public string IabConsentString { get; }

    /// <summary>For a registered vendor, the user's choice; unknown for others and before a choice.</summary>
    public HasConsent HasConsentForVendor(string bundle)
    {
        if (Status == ConsentStatus.UNKNOWN || !isRegisteredVendor(bundle)) return HasConsent.UNKNOWN;
        return Status == ConsentStatus.PERSONALIZED ? HasConsent.TRUE : HasConsent.FALSE;
    }
}
