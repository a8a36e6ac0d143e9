namespace Zorblax.Game.Runner;

/// <summary>
/// What the runner tells the rest of the game: sounds, analytics events, ad requests, notices
/// and the hand-over to the board. The scene subscribes; the runner never calls the hub, the ads
/// or the sound player itself.
/// </summary>
public static class Run_Signals
{
    /// <summary>A sound to play at a volume.</summary>
    public static event Action<RunSound, float>? Sound;

    /// <summary>An event for the attribution and analytics services: name, key, value.</summary>
    public static event Action<string, string, string>? Event;

    /// <summary>A short notice for the player (text, success).</summary>
    public static event Action<string, bool>? Notice;

    /// <summary>The lucky-box key count changed.</summary>
    public static event Action? KeysChanged;

    /// <summary>The squad reached the board: how many soldiers became units.</summary>
    public static event Action<int>? HandedOver;

    /// <summary>
    /// Asks for a rewarded video for the revive: level index, then the success and failure
    /// callbacks. Without a listener the video counts as failed.
    /// </summary>
    public static Action<int, Action, Action>? RequestReviveVideo;

    /// <summary>Asks for the play-again interstitial at the level index.</summary>
    public static event Action<int>? PlayAgainInterstitial;

    internal static void PlaySound(RunSound s, float volume) => Sound?.Invoke(s, volume);

    internal static void Log(string name, string key, string value) => Event?.Invoke(name, key, value);

    internal static void ShowNotice(string text, bool success) => Notice?.Invoke(text, success);

    internal static void RaiseKeysChanged() => KeysChanged?.Invoke();

    /// <summary>The merge view takes over: the hub reloads its view.</summary>
    internal static void RaiseMergeViewShown() => RunnerEvents.HandOver();

    internal static void RaiseHandedOver(int placed) => HandedOver?.Invoke(placed);

    internal static void ShowInterstitial(int level) => PlayAgainInterstitial?.Invoke(level);

    internal static void ReviveVideo(int level, Action success, Action fail)
    {
        if (RequestReviveVideo is null) fail();
        else RequestReviveVideo(level, success, fail);
    }

    /// <summary>Drops every listener, before a scene wires its own.</summary>
    public static void Clear() => ResetStatics();

    internal static void ResetStatics()
    {
        Sound = null;
        Event = null;
        Notice = null;
        KeysChanged = null;
        HandedOver = null;
        RequestReviveVideo = null;
        PlayAgainInterstitial = null;
    }
}
