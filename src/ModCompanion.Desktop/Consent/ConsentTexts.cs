using ModCompanion.Engine.Texts;

namespace ModCompanion.Desktop.Consent;

/// <summary>The consent form's and the US notice's words, from the string table of the user's language.</summary>
public sealed record ConsentTexts
{
    public required string Title { get; init; }

    /// <summary>Before the purposes; {0} is the number of ad partners.</summary>
    public required string Intro { get; init; }

    /// <summary>After the purposes; {0} is how many months a choice is kept.</summary>
    public required string Footer { get; init; }

    public required string Accept { get; init; }

    public required string Reject { get; init; }

    public required string ManageOptions { get; init; }

    public required string ManageIntro { get; init; }

    public required string Details { get; init; }

    public required string Save { get; init; }

    public required string Back { get; init; }

    public required string PartnerName { get; init; }

    public required string PartnerDescription { get; init; }

    public required string PurposesHeading { get; init; }

    public required string UsTitle { get; init; }

    public required string UsBody { get; init; }

    public required string UsOptOut { get; init; }

    public required string UsContinue { get; init; }

    /// <summary>Said once when the choice could not be stored: it holds until the app closes.</summary>
    public required string SessionOnly { get; init; }

    public required string Ok { get; init; }

    /// <summary>The name of the form's close button, shown when a stored decision holds: closing keeps it.</summary>
    public required string Close { get; init; }

    /// <summary>The link to the app's own privacy policy, shown in the window.</summary>
    public required string Policy { get; init; }

    /// <summary>The language as a TC string writes it.</summary>
    public required string Code { get; init; }

    public static ConsentTexts From(StringTable table) => new()
    {
        Title = table["consent.title"],
        Intro = table["consent.intro"],
        Footer = table["consent.footer"],
        Accept = table["consent.accept"],
        Reject = table["consent.reject"],
        ManageOptions = table["consent.manage_options"],
        ManageIntro = table["consent.manage_intro"],
        Details = table["consent.details"],
        Save = table["consent.save"],
        Back = table["consent.back"],
        PartnerName = table["consent.partner_name"],
        PartnerDescription = table["consent.partner_description"],
        PurposesHeading = table["consent.purposes_heading"],
        UsTitle = table["consent.us_title"],
        UsBody = table["consent.us_body"],
        UsOptOut = table["consent.us_opt_out"],
        UsContinue = table["consent.us_continue"],
        SessionOnly = table["consent.session_only"],
        Ok = table["consent.ok"],
        Close = table["consent.close"],
        Policy = table["consent.policy"],
        // The TC string writes the language as its two-letter code in capitals.
        Code = table.Language.ToUpperInvariant(),
    };
}
