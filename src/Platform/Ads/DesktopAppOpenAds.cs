using Zorblax.Engine.Core;
using Zorblax.Engine.Services;
using Zorblax.Engine.Tweening;

namespace Zorblax.Platform.Ads;

/// <summary>
/// The desktop's app-open ads: loads fill with ads.appOpenFill after ads.loadSeconds; an ad is a
/// card over the game that can be closed after a short count. The app goes to the background
/// when the window loses focus and comes back when it regains it.
/// </summary>
public sealed class DesktopAppOpenAds : IAppOpenAds
{
    private readonly PlatformSettings settings;
    private readonly IRandomSource random;
    private AppStateWatcher? watcher;

    public DesktopAppOpenAds(PlatformSettings settings, IRandomSource random)
    {
        this.settings = settings;
        this.random = random;
    }

    public event Action<AppState>? AppStateChanged;

    public void Initialize(Action done)
    {
        if (watcher is null || !watcher)
        {
            var go = new GameObject("AppStateWatcher");
            Object.DontDestroyOnLoad(go);
            watcher = go.AddComponent<AppStateWatcher>();
            watcher.Changed = s => AppStateChanged?.Invoke(s);
        }
        DOVirtual.DelayedCall(0.05f, done, ignoreTimeScale: true);
    }

    public void Load(string adUnitId, Action<IAppOpenAd?, string?> done)
    {
        DOVirtual.DelayedCall(Math.Max(0.001f, (float)settings.LoadSeconds), () =>
        {
            bool fill = settings.AppOpenFill >= 1.0 || (settings.AppOpenFill > 0.0 && random.Value < settings.AppOpenFill);
            if (fill) done(new Ad(adUnitId, random.Range(0, 1000)), null);
            else done(null, "No fill (code 3)");
        }, ignoreTimeScale: true);
    }

    private sealed class Ad : IAppOpenAd
    {
        private readonly string unit;
        private readonly int product;
        private bool used;
        private bool destroyed;

        public Ad(string unit, int product)
        {
            this.unit = unit;
            this.product = product;
        }

        public string ResponseInfo => "desktop app-open ad for " + unit;

        public event Action<long, string>? Paid;
        public event Action? ImpressionRecorded;
        // The desktop card links nowhere, so it is never clicked through.
        public event Action? Clicked
        {
            add { }
            remove { }
        }

        public event Action? FullScreenContentOpened;
        public event Action? FullScreenContentClosed;
        public event Action<string>? FullScreenContentFailed;

        public bool CanShowAd() => !used && !destroyed;

        public void Show()
        {
            if (!CanShowAd())
            {
                FullScreenContentFailed?.Invoke("The ad was already shown");
                return;
            }
            used = true;
            var card = AdCard.Show(false, 2f, product);
            card.Closed = _ => FullScreenContentClosed?.Invoke();
            FullScreenContentOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(1200, "USD");
        }

        public void Destroy() => destroyed = true;
    }
}
