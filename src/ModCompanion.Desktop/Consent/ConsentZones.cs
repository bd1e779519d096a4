using ModCompanion.Platform;

namespace ModCompanion.Desktop.Consent;

/// <summary>Which data-protection rules apply, from the system's region.</summary>
public static class ConsentZones
{
    // The EU, the rest of the EEA, the United Kingdom and Switzerland.
    private static readonly HashSet<string> Gdpr = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    /// <summary>The rules of a region; with no region (a C locale, a bare language) the strictest: a user we cannot place is asked.</summary>
    public static ConsentZone ForRegion(string? region)
    {
        if (string.IsNullOrEmpty(region)) return ConsentZone.GDPR;
        if (Gdpr.Contains(region)) return ConsentZone.GDPR;
        if (string.Equals(region, "US", StringComparison.OrdinalIgnoreCase)) return ConsentZone.CCPA;
        return ConsentZone.NONE;
    }

    /// <summary>The region of a culture or locale name: "DE" of "de-DE" or "de_DE.UTF-8"; null when it names none.</summary>
    public static string? RegionOf(string? culture)
    {
        if (string.IsNullOrEmpty(culture)) return null;
        var parts = culture.Split('.', '@')[0].Split('-', '_');
        for (var i = parts.Length - 1; i >= 1; i--)
            if (parts[i].Length == 2 && parts[i].All(char.IsAsciiLetter)) return parts[i].ToUpperInvariant();
        return null;
    }
}
