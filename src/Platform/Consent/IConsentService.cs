
namespace Zorblax.Platform.Consent;

public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}

/// <summary>A consent form that has been loaded and can be shown once.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; the callback runs when the player has dismissed it (with an error text, or null).</summary>
    void Show(Action<string?> dismissed);
}

/// <summary>
/// The consent-management service: it works out whether the player must be asked, loads and
/// shows its consent form, and keeps the answer itself. Answers come later, on the main thread.
/// </summary>
public interface IConsentService
{
    /// <summary>Updates the consent information; the callback gets an error text, or null.</summary>
    void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> done);

    ConsentStatus Status { get; }

    void LoadForm(Action<IConsentForm?, string?> done);

    bool PrivacyOptionsRequired { get; }

    void ShowPrivacyOptionsForm(Action<string?> dismissed);
}
