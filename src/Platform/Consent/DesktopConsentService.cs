/*
 * Answers consent questions from a small JSON file, so the player's choice outlives the run. A
 * caller requests an information update, reads Status, then loads and shows a form if one is
 * required; the form's buttons write the file, close the page and run the dismissal callback. The
 * answer is not cached: Status rereads the file once an update has completed and a form is
 * required, while the updated flag lives in memory and starts false in each new instance.
 */
using System.Text.Json;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Services;
using Zorblax.Engine.Tweening;
using Zorblax.Platform.Screens;

namespace Zorblax.Platform.Consent;

/// <summary>
/// The desktop's consent service. It asks once per data folder (unless consent.formRequired is
/// false) and keeps the answer in consent.json there, as the real service keeps its own.
/// </summary>
public sealed class DesktopConsentService : IConsentService
{
    public const string FileName = "consent.json";

    private readonly PlatformSettings settings;
    private readonly string file;
    private readonly ILogger log;
    private bool updated;

    public DesktopConsentService(PlatformSettings settings, string dataFolder, ILogger log)
    {
        this.settings = settings;
        file = Path.Combine(dataFolder, FileName);
        this.log = log;
    }

    /// <summary>The stored answer: true = consented, false = declined, null = never asked.</summary>
    public bool? Answer
    {
        get
        {
            try
            {
                if (!File.Exists(file)) return null;
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                // Only a JSON true or false counts; {"consent":"yes"} or a missing property gives
                // null, the same as no file.
                return doc.RootElement.TryGetProperty("consent", out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? v.GetBoolean() : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                log.Log(LogLevel.Warning, $"{file}: the stored consent cannot be read ({e.Message}); asking again");
                return null;
            }
        }
    }

    /// <summary>
    /// Unknown wins until an update has completed, whatever the file holds. Declining also ends as
    /// Obtained: a stored false is not null, so the player is not asked again.
    /// </summary>
    public ConsentStatus Status => !updated ? ConsentStatus.Unknown
        : !settings.ConsentFormRequired ? ConsentStatus.NotRequired
        : Answer is null ? ConsentStatus.Required : ConsentStatus.Obtained;

    public bool PrivacyOptionsRequired => settings.ConsentFormRequired;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> done) =>
        DOVirtual.DelayedCall(0.05f, () =>
        {
            // Set before the callback, which may read Status at once and would otherwise get
            // Unknown.
            updated = true;
            done(null);
        }, ignoreTimeScale: true);

    public void LoadForm(Action<IConsentForm?, string?> done) =>
        DOVirtual.DelayedCall(0.05f, () => done(new Form(this), null), ignoreTimeScale: true);

    /// <summary>
    /// Needs no load step first, and the new choice overwrites the stored one.
    /// </summary>
    public void ShowPrivacyOptionsForm(Action<string?> dismissed) => new Form(this).Show(dismissed);

    private void Store(bool consent)
    {
        try
        {
            // The text goes to a temporary file that then replaces the real one, so a write that
            // fails halfway leaves the earlier answer intact.
            string tmp = file + ".tmp";
            File.WriteAllText(tmp, consent ? "{\"consent\":true}\n" : "{\"consent\":false}\n");
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailures.Log(log, $"{file}: the consent answer cannot be stored ({e.Message})");
        }
    }

    private sealed class Form : IConsentForm
    {
        private readonly DesktopConsentService service;

        public Form(DesktopConsentService service) => this.service = service;

        public void Show(Action<string?> dismissed)
        {
            var screen = ConsentScreen.Show();
            screen.AddButton("btn_consent", "Consent", Color.Hex(0x1A73E8), () => Answer(screen, true, dismissed), slot: 1);
            screen.AddButton("btn_do_not_consent", "Do not consent", Color.Hex(0x5F6368), () => Answer(screen, false, dismissed), slot: 0);
        }

        private void Answer(ServiceScreen screen, bool consent, Action<string?> dismissed)
        {
            // Stored before the callback runs, so a Status read there already reflects the choice.
            // Store catches write failures, so the page still closes and the callback still gets
            // null.
            service.Store(consent);
            screen.Close();
            dismissed(null);
        }
    }
}
