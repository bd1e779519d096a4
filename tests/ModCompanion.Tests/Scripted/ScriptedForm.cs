using ModCompanion.Platform;

namespace ModCompanion.Tests.Scripted;

/// <summary>A consent form that records what the app asks of it.</summary>
public sealed class ScriptedForm(List<string> calls) : IConsentForm
{
    public bool IsLoaded { get; set; }

    public void Load() => calls.Add("load");

    public void ShowAsDialog() => calls.Add("dialog");

    public void ShowAsActivity() => calls.Add("activity");
}
