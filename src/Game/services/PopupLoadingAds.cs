using Zorblax.Engine.Scenes;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Services;

/// <summary>
/// The loading panel of the consent step: its bar fills over <see cref="_time"/> seconds, or at
/// once when the step ends it; switching the panel off loads the home scene.
/// </summary>
public sealed class PopupLoadingAds : MonoBehaviour
{
    public Image process = null!;
    public float _time = 10f;

    public void Show()
    {
        gameObject.SetActive(true);
        process.DOFillAmount(1f, _time).OnComplete(() => gameObject.SetActive(false));
    }

    public void End()
    {
        if (!gameObject.activeInHierarchy) return;
        DOTween.Kill(process);
        process.DOFillAmount(1f, Time.deltaTime).OnComplete(() => gameObject.SetActive(false));
    }

    protected override void OnDisable()
    {
        DOTween.Kill(process);
        // The splash's own loader may have got there first; the home scene is loaded once.
        if (SceneManager.GetActiveScene().buildIndex != (int)SceneEnum.Splash) return;
        if (SceneData.Instance is { loading: true }) return;
        SceneManager.LoadScene((int)SceneEnum.Home);
    }
}
