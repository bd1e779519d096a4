namespace ModCompanion.Platform;

/// <summary>Facts about the device the app runs on, asked anew at each use.</summary>
public interface IDevice
{
    /// <summary>The system language as a culture name such as "en-US", "ru" or "pt-BR"; empty when unknown.</summary>
    string SystemLanguage { get; }

    /// <summary>The app's package identifier.</summary>
    string PackageId { get; }

    /// <summary>Whether the platform has a back key (reported as Escape).</summary>
    bool HasBackKey { get; }

    /// <summary>The screen's height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>The user's home folder, from which paths are shown short (~/…); null where there is none.</summary>
    string? HomeFolder => null;
}
