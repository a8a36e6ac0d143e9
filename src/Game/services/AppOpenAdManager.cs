/*
 * Keeps one app-open ad loaded and shows it at start-up or on return to the foreground. CMPManager
 * calls Init once consent is settled; its callback requests an ad and subscribes to app state
 * changes. A loaded ad is stored with its expiry time and, early in the run, shown straight away.
 * Closing it, or failing to show it, requests the next, so appOpenAd and _expireTime carry the
 * state between these callbacks.
 */
using Zorblax.Platform;
using Zorblax.Platform.Ads;

namespace Zorblax.Game.Services;

/// <summary>
/// App-open ads: one at start-up when an ad is ready within the first seconds of game time, and
/// one each time the player comes back to the game while a loaded ad is still fresh.
/// </summary>
public sealed class AppOpenAdManager : MonoBehaviour
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Foundation.GameStatics.Register(ResetStatics);

    public static AppOpenAdManager? Instance;

    /// <summary>How long a loaded ad stays fresh.</summary>
    public static readonly TimeSpan Freshness = TimeSpan.FromHours(4);

    public string _adUnitId = "";
    public IAppOpenAd? appOpenAd;
    public DateTime _expireTime;
    /// <summary>
    /// Latest game time, in seconds and inclusive, at which a finished load may still show the
    /// start-up ad: a load finishing at 4.8 shows, one at 6 is kept for the next return to the
    /// game.
    /// </summary>
    public float timShowAtStart = 5f;
    public bool showdOnStart;
    public float timeTime;

    private IAppOpenAds ads = null!;
    private bool subscribed;

    protected override void Awake()
    {
        Instance = this;
        ads = PlatformServices.Current.AppOpenAds;
        if (_adUnitId.Length == 0) _adUnitId = PlatformServices.Current.AppOpenAdUnitId;
    }

    protected override void Update() => timeTime = Time.time;

    protected override void OnDestroy()
    {
        if (subscribed) ads.AppStateChanged -= OnAppStateChanged;
        // Awake lets the newest component take over Instance, so an older one being destroyed must
        // not clear it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// The limit itself counts as expired: an ad loaded at 10:00 is available until just before
    /// 14:00.
    /// </summary>
    public bool IsAdAvailable => appOpenAd is not null && EngineServices.Clock.Now < _expireTime;

    public void Init() => ads.Initialize(() =>
    {
        LoadAppOpenAd();
        // A repeated Init loads again but must not subscribe twice, or one return to the
        // foreground would ask for two shows.
        if (subscribed) return;
        subscribed = true;
        ads.AppStateChanged += OnAppStateChanged;
    });

    public void LoadAppOpenAd()
    {
        // The old ad is released before the request, so until the answer arrives there is none to
        // show, and after a failed load appOpenAd stays null.
        if (appOpenAd is not null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Debug.Log("Loading the app open ad.");
        ads.Load(_adUnitId, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Debug.LogError("app open ad failed to load an ad with error : " + (error ?? "no ad"));
                return;
            }
            Debug.Log("App open ad loaded with response : " + ad.ResponseInfo);
            appOpenAd = ad;
            _expireTime = EngineServices.Clock.Now + Freshness;
            if (!showdOnStart && timShowAtStart >= timeTime)
            {
                // Set before showing, because an ad closed within the first seconds triggers a
                // reload that would otherwise pass the same time test and show a second start-up
                // ad.
                showdOnStart = true;
                ShowAppOpenAd();
            }
            Register(ad);
        });
    }

    private void Register(IAppOpenAd ad)
    {
        ad.Paid += (value, currency) => Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", value, currency));
        ad.ImpressionRecorded += () => Debug.Log("App open ad recorded an impression.");
        ad.Clicked += () => Debug.Log("App open ad was clicked.");
        ad.FullScreenContentOpened += () => Debug.Log("App open ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Debug.Log("App open ad full screen content closed.");
            LoadAppOpenAd();
        };
        ad.FullScreenContentFailed += error =>
        {
            Debug.LogError("App open ad failed to open full screen content with error : " + error);
            LoadAppOpenAd();
        };
    }

    public void OnAppStateChanged(AppState state)
    {
        if (state == AppState.Foreground && appOpenAd is not null && EngineServices.Clock.Now < _expireTime) ShowAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        if (appOpenAd is null || !appOpenAd.CanShowAd())
        {
            Debug.LogError("App open ad is not ready yet.");
            return;
        }
        Debug.Log("Showing app open ad.");
        appOpenAd.Show();
    }

    internal static void ResetStatics() => Instance = null;
}
