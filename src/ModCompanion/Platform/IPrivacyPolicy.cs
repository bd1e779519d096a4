namespace ModCompanion.Platform;

/// <summary>Shows the app's own privacy policy, shipped inside it, in the user's language, in the window.</summary>
public interface IPrivacyPolicy
{
    void ShowPolicy();
}
