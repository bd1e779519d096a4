using ModCompanion.Platform;

namespace ModCompanion.Tests.Scripted;

public sealed record ScriptedConsent(ConsentStatus Status, ConsentZone Zone, string IabConsentString = "CQTEST") : IConsent
{
    public HasConsent HasConsentForVendor(string bundle) => HasConsent.TRUE;
}
