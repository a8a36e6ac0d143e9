using Zorblax.Engine.Core;

namespace Zorblax.Platform.Ads;

/// <summary>Turns the window's focus changes into the app's foreground and background notices.</summary>
public sealed class AppStateWatcher : MonoBehaviour
{
    public Action<AppState>? Changed;

    protected override void OnApplicationPause(bool paused) => Changed?.Invoke(paused ? AppState.Background : AppState.Foreground);
}
