using System.Globalization;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Platform;

/// <summary>The device facts on the desktop; the language is read anew at every use, unless an option fixes it.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly string? languageOverride;
    private readonly Func<int> screenHeight;

    public DesktopDevice(string packageId, string? languageOverride, Func<int> screenHeight)
    {
        PackageId = packageId;
        this.languageOverride = string.IsNullOrWhiteSpace(languageOverride) ? null : languageOverride.Trim();
        this.screenHeight = screenHeight;
    }

    public string PackageId { get; }

    public bool HasBackKey => true;

    public int ScreenHeight => screenHeight();

    public string? HomeFolder => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home ? home : null;

    public string SystemLanguage => languageOverride ?? CurrentUiLanguage();

    /// <summary>The user's UI language: LC_ALL, LC_MESSAGES, LANG on Unix-like systems, else the UI culture.</summary>
    public static string CurrentUiLanguage()
    {
        if (!OperatingSystem.IsWindows())
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrEmpty(value)) continue;
                return FromPosixLocale(value);
            }
        }
        return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>"ru_RU.UTF-8" → "ru-RU"; "C" and "POSIX" say nothing about a language.</summary>
    public static string FromPosixLocale(string value)
    {
        var v = value;
        var cut = v.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) v = v[..cut];
        if (v is "C" or "POSIX" or "") return "";
        return v.Replace('_', '-');
    }
}
