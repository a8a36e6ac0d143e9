using Zorblax.Engine.Scenes;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Services;

/// <summary>
/// The loading panel of the consent step: its bar fills over <see cref="_time"/> seconds, or at
/// once when the step ends it; switching the panel off loads the home scene.
/// </summary>
public sealed partial class PopupLoadingAds : MonoBehaviour
{
    public Image process = null!;
    public float _time = 10f;

    public void Show()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
        gameObject.SetActive(true);
        process.DOFillAmount(1f, _time).OnComplete(() => gameObject.SetActive(false));
    }

    public void End()
    {
        if (!gameObject.activeInHierarchy) return;
        DOTween.Kill(process);
        process.DOFillAmount(1f, Time.deltaTime).OnComplete(() => gameObject.SetActive(false));
    }

    // The splash's own loader reached the home scene first: the panel has nothing left to cover.
    private void OnSceneLoaded(Scene scene)
    {
        if (!this)
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            return;
        }
        if (scene.buildIndex != (int)SceneEnum.Home || !gameObject.activeSelf) return;
        DOTween.Kill(process);
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void OnDisable()
    {
        DOTween.Kill(process);
        // The splash's own loader may have got there first; the home scene is loaded once.
        if (SceneManager.GetActiveScene().buildIndex != (int)SceneEnum.Splash) return;
        if (SceneData.Instance is { loading: true }) return;
        SceneManager.LoadScene((int)SceneEnum.Home);
    }
}
