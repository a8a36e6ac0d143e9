using Zorblax.Platform.Consent;

namespace Zorblax.Platform.Doubles;

/// <summary>A consent service a test answers by hand; the form's dismissal is held until told.</summary>
public sealed class ScriptedConsentService : IConsentService
{
    private Action<string?>? update;
    private Action<IConsentForm?, string?>? load;
    private Action<string?>? dismissed;

    public ConsentStatus Status { get; set; } = ConsentStatus.Unknown;
    public bool PrivacyOptionsRequired { get; set; }
    public bool UnderAgeTag { get; private set; }
    public int FormsShown { get; private set; }
    public bool FormOnScreen => dismissed is not null;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> done)
    {
        UnderAgeTag = tagForUnderAgeOfConsent;
        update = done;
    }

    public void LoadForm(Action<IConsentForm?, string?> done) => load = done;

    public void ShowPrivacyOptionsForm(Action<string?> dismissed) => this.dismissed = dismissed;

    /// <summary>Answers the pending information update with this status (or an error).</summary>
    public void AnswerUpdate(ConsentStatus status, string? error = null)
    {
        Status = status;
        var u = update;
        update = null;
        u?.Invoke(error);
    }

    /// <summary>Answers the pending form load: a form that the test dismisses, or a load error.</summary>
    public void AnswerLoad(string? error = null)
    {
        var l = load;
        load = null;
        l?.Invoke(error is null ? new Form(this) : null, error);
    }

    public void Dismiss(string? error = null)
    {
        var d = dismissed;
        dismissed = null;
        if (error is null) Status = ConsentStatus.Obtained;
        d?.Invoke(error);
    }

    private sealed class Form : IConsentForm
    {
        private readonly ScriptedConsentService owner;

        public Form(ScriptedConsentService owner) => this.owner = owner;

        public void Show(Action<string?> dismissed)
        {
            owner.FormsShown++;
            owner.dismissed = dismissed;
        }
    }
}
