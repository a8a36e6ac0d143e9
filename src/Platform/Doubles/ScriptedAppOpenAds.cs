/*
 * Holds the callbacks of Initialize and Load until a test answers them with CompleteInit or
 * AnswerLoad, so no timers are involved. Each successful answer creates an ad and keeps it in Ads,
 * where the test can drive its events by hand.
 */
using Zorblax.Platform.Ads;

namespace Zorblax.Platform.Doubles;

/// <summary>App-open ads a test answers by hand.</summary>
public sealed class ScriptedAppOpenAds : IAppOpenAds
{
    private Action? init;
    private Action<IAppOpenAd?, string?>? load;

    public event Action<AppState>? AppStateChanged;

    public int Loads { get; private set; }
    public string? AdUnitId { get; private set; }
    public List<ScriptedAppOpenAd> Ads { get; } = new();
    public bool LoadPending => load is not null;

    public void Initialize(Action done) => init = done;

    /// <summary>
    /// There is one slot for a pending load: a second call replaces the first callback, which is
    /// then never answered, though Loads counts both.
    /// </summary>
    public void Load(string adUnitId, Action<IAppOpenAd?, string?> done)
    {
        Loads++;
        AdUnitId = adUnitId;
        load = done;
    }

    public void CompleteInit()
    {
        var i = init;
        init = null;
        i?.Invoke();
    }

    /// <summary>Answers the pending load with a fresh ad, or with an error.</summary>
    public ScriptedAppOpenAd? AnswerLoad(string? error = null)
    {
        var l = load;
        // Emptied before the callback runs, so that a callback which loads again keeps its new
        // request.
        load = null;
        var ad = error is null ? new ScriptedAppOpenAd() : null;
        // Listed before the callback, which can therefore already find the ad in Ads. This happens
        // even when no load is pending.
        if (ad is not null) Ads.Add(ad);
        l?.Invoke(ad, error);
        return ad;
    }

    public void SetAppState(AppState state) => AppStateChanged?.Invoke(state);
}

public sealed class ScriptedAppOpenAd : IAppOpenAd
{
    public int Shows { get; private set; }
    public bool Destroyed { get; private set; }
    public string ResponseInfo => "scripted";

    public event Action<long, string>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<string>? FullScreenContentFailed;

    /// <summary>
    /// Showing does not use the ad up; only Destroy makes this false.
    /// </summary>
    public bool CanShowAd() => !Destroyed;

    /// <summary>
    /// Raises the opening and the impression at once; closing, failure, payment and clicks wait for
    /// the test's own calls. Shows counts every call, even after Destroy.
    /// </summary>
    public void Show()
    {
        Shows++;
        FullScreenContentOpened?.Invoke();
        ImpressionRecorded?.Invoke();
    }

    public void Destroy() => Destroyed = true;

    public void Close() => FullScreenContentClosed?.Invoke();

    public void Fail(string error) => FullScreenContentFailed?.Invoke(error);

    public void Pay(long value, string currency) => Paid?.Invoke(value, currency);

    public void Click() => Clicked?.Invoke();
}
