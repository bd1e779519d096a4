using ModCompanion.Platform;

namespace ModCompanion.Tests.Scripted;

/// <summary>A consent service whose answers the test gives, at the moment the test chooses.</summary>
public sealed class ScriptedConsentManager : IConsentManager
{
    private readonly Dictionary<string, ConsentVendor> vendors = new();

    public List<string> Calls { get; } = new();

    public IConsentInfoUpdateListener? InfoListener { get; private set; }

    public IConsentFormListener? FormListener { get; private set; }

    public string? RequestedKey { get; private set; }

    public ShouldShow Answer { get; set; } = ShouldShow.FALSE;

    public bool BuildsNoForm { get; set; }

    public IConsent? Current { get; set; }

    public ScriptedForm? Form { get; private set; }

    public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener)
    {
        Calls.Add("request");
        RequestedKey = appKey;
        InfoListener = listener;
    }

    public ShouldShow ShouldShowConsentDialog() => Answer;

    public ConsentZone GetConsentZone() => Current?.Zone ?? ConsentZone.UNKNOWN;

    public ConsentStatus GetConsentStatus() => Current?.Status ?? ConsentStatus.UNKNOWN;

    public IConsent? GetConsent() => Current;

    public IConsentFormBuilder CreateFormBuilder() => new Builder(this);

    public void SetCustomVendor(ConsentVendor vendor) => vendors[vendor.Bundle] = vendor;

    public ConsentVendor? GetCustomVendor(string bundle) => vendors.GetValueOrDefault(bundle);

    private sealed class Builder(ScriptedConsentManager owner) : IConsentFormBuilder
    {
        public IConsentFormBuilder WithListener(IConsentFormListener listener)
        {
            owner.FormListener = listener;
            return this;
        }

        public IConsentForm? Build()
        {
            owner.Calls.Add("build");
            if (owner.BuildsNoForm) return null;
            return owner.Form = new ScriptedForm(owner.Calls);
        }
    }
}
