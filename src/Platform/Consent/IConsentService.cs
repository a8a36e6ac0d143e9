using System.Text.Json;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Services;
using Zorblax.Engine.Tweening;
using Zorblax.Platform.Screens;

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

    public ConsentStatus Status => !updated ? ConsentStatus.Unknown
        : !settings.ConsentFormRequired ? ConsentStatus.NotRequired
        : Answer is null ? ConsentStatus.Required : ConsentStatus.Obtained;

    public bool PrivacyOptionsRequired => settings.ConsentFormRequired;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> done) =>
        DOVirtual.DelayedCall(0.05f, () =>
        {
            updated = true;
            done(null);
        }, ignoreTimeScale: true);

    public void LoadForm(Action<IConsentForm?, string?> done) =>
        DOVirtual.DelayedCall(0.05f, () => done(new Form(this), null), ignoreTimeScale: true);

    public void ShowPrivacyOptionsForm(Action<string?> dismissed) => new Form(this).Show(dismissed);

    private void Store(bool consent)
    {
        try
        {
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
            service.Store(consent);
            screen.Close();
            dismissed(null);
        }
    }
}

/// <summary>The consent form's page; its buttons are added by whoever shows it.</summary>
public static class ConsentScreen
{
    public const string Body =
        "Zorblax and its advertising partners would like to use data from this computer, such as an advertising " +
        "identifier, to show you personalised ads and to measure how ads perform.\n\n" +
        "If you do not consent, you still see ads, but they are not personalised.";

    public static ServiceScreen Show() =>
        ServiceScreen.Create("consent", "Zorblax asks for your consent", Body, Color.Hex(0x1A73E8), 1150f);
}
