/*
 * Turns the consent service's chain of callbacks into a true-or-false report. ShowConsentForm
 * stores the callback and asks for an information update; OnConsentInfoUpdated then reports at
 * once or, when consent is required, loads and shows a form and reports when it is dismissed. An
 * error at the update, the load or the dismissal reports false. The privacy options calls are
 * separate and don't use the callback.
 */
using Zorblax.Platform;
using Zorblax.Platform.Consent;

namespace Zorblax.Game.Services.GoogleCMP;

/// <summary>The wrapper around the consent-management service: its information update and its forms.</summary>
public static class UMP
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Foundation.GameStatics.Register(ResetStatics);

    /// <summary>
    /// There is one slot: a second ShowConsentForm replaces the first caller's callback, even if
    /// that request is still running.
    /// </summary>
    public static Action<bool>? onConsentValidated;

    private static IConsentService Consent => PlatformServices.Current.Consent;

    public static void ShowConsentForm(Action<bool>? onConsentValidated)
    {
        // The class name is needed, since the parameter hides the field of the same name.
        UMP.onConsentValidated = onConsentValidated;
        Consent.RequestConsentInfoUpdate(false, OnConsentInfoUpdated);
    }

    public static void OnConsentInfoUpdated(string? error)
    {
        if (error is not null)
        {
            onConsentValidated?.Invoke(false);
            return;
        }
        if (Consent.Status == ConsentStatus.Required)
        {
            Consent.LoadForm((form, loadError) =>
            {
                if (form is null || loadError is not null)
                {
                    Debug.LogError("UMP > OnConsentInfoUpdated === ConsentForm load error: " + (loadError ?? "no form"));
                    onConsentValidated?.Invoke(false);
                    return;
                }
                CMPManager.pause = true;
                form.Show(dismissError =>
                {
                    if (dismissError is not null)
                    {
                        Debug.LogError("UMP > OnConsentInfoUpdated === ConsentForm load error: " + dismissError);
                        onConsentValidated?.Invoke(false);
                    }
                    else
                    {
                        // True means the form closed without an error, not that the player agreed.
                        onConsentValidated?.Invoke(true);
                    }
                });
            });
            return;
        }
        // Any status other than Required counts as settled, and no form is loaded.
        CMPManager.pause = true;
        Debug.Log("UMP > OnConsentInfoUpdated === ConsentStatus: " + Consent.Status);
        onConsentValidated?.Invoke(true);
    }

    public static bool RequirePrivacyOptionsForm() => Consent.PrivacyOptionsRequired;

    public static void ShowPrivacyOptionsForm() => Consent.ShowPrivacyOptionsForm(error =>
    {
        if (error is not null) Debug.LogError("UMP > ShowPrivacyOptionsForm === Error: " + error);
    });

    internal static void ResetStatics() => onConsentValidated = null;
}
