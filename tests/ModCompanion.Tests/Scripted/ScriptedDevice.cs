using ModCompanion.Platform;

namespace ModCompanion.Tests.Scripted;

public sealed class ScriptedDevice : IDevice
{
    public string SystemLanguage { get; set; } = "en-US";

    public string PackageId { get; set; } = "com.modcompanion.test";

    public bool HasBackKey { get; set; } = true;

    public int ScreenHeight { get; set; } = 1920;
}
