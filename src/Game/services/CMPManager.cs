using System.Collections;
using Zorblax.Engine.Audio;
using Zorblax.Game.Services.GoogleCMP;

namespace Zorblax.Game.Services;

/// <summary>
/// The consent step of the start-up: behind the loading panel it asks the consent service (when
/// the remote setting says so), freezes the game while its form is up, and then starts the ads
/// facade and the app-open ads.
/// </summary>
public sealed class CMPManager : MonoBehaviour
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Foundation.GameStatics.Register(ResetStatics);

    public static CMPManager? Instance;

    /// <summary>Set just before a consent form shows, or when none is needed; never cleared in a run.</summary>
    public static bool pause;

    public PopupLoadingAds panelLoad = null!;

    public bool _initialized;
    public bool _continue;
    public bool _called;

    public static bool cmp_is_showed
    {
        get => EngineServices.Prefs.GetInt(Foundation.PrefData.Keys.cmp_is_showed, 0) == 1;
        set => EngineServices.Prefs.SetInt(Foundation.PrefData.Keys.cmp_is_showed, value ? 1 : 0);
    }

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        panelLoad.Show();
    }

    public void Show(bool require)
    {
        if (_called) return;
        _called = true;
        if (require)
        {
            StartCoroutine(WaitAdsAdapter());
            StartCoroutine(PauseGame());
            UMP.ShowConsentForm(_ =>
            {
                if (!cmp_is_showed)
                {
                    panelLoad.End();
                    cmp_is_showed = true;
                }
                _initialized = true;
                _continue = true;
            });
        }
        else
        {
            _initialized = true;
            StartCoroutine(WaitAdsAdapter());
            panelLoad.End();
        }
    }

    private IEnumerator WaitAdsAdapter()
    {
        yield return new WaitUntil(() => _initialized);
        yield return new WaitUntil(() => AdsAdapter.instance);
        AdsAdapter.instance!.Init();
        yield return new WaitUntil(() => AppOpenAdManager.Instance);
        AppOpenAdManager.Instance!.Init();
    }

    private IEnumerator PauseGame()
    {
        yield return new WaitUntil(() => pause);
        if (_continue) yield break;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        frozeGame = true;
        yield return new WaitUntil(() => _continue);
        Resume();
    }

    // Whether this manager froze the game and still owes it its time.
    private bool frozeGame;

    private void Resume()
    {
        if (!frozeGame) return;
        frozeGame = false;
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }

    // Gone before its form answered, it must not leave the game frozen.
    protected override void OnDestroy()
    {
        Resume();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        pause = false;
    }
}
