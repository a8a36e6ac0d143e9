
namespace Zorblax.Platform.Ads;

public enum AppState
{
    Foreground,
    Background,
}

/// <summary>A loaded app-open ad; its events come on the main thread.</summary>
public interface IAppOpenAd
{
    bool CanShowAd();
    void Show();
    void Destroy();
    string ResponseInfo { get; }

    event Action<long, string>? Paid;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;
    event Action<string>? FullScreenContentFailed;
}

/// <summary>The app-open ad service: its start, its loads and its notice of the app going to and from the background.</summary>
public interface IAppOpenAds
{
    void Initialize(Action done);

    /// <summary>Loads one ad; the callback gets the ad, or null with an error text.</summary>
    void Load(string adUnitId, Action<IAppOpenAd?, string?> done);

    event Action<AppState>? AppStateChanged;
}
