using System.Collections;
using Zorblax.Engine.Core;
using Zorblax.Engine.Scenes;
using Zorblax.Engine.UI;

namespace Zorblax.Game.Foundation;

/// <summary>The splash scene's loader: waits three seconds, then loads the home scene with a percentage label.</summary>
public sealed class SceneData : SingletonBehivour<SceneData>
{
    public GameObject content = null!;
    public Text txtLoading = null!;

    /// <summary>A load has begun; the consent step's loading panel then leaves the load to it.</summary>
    public bool loading;

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        StartCoroutine(Boot());
    }

    private IEnumerator Boot()
    {
        // The loading panel of the consent step may load the home scene sooner; then this screen goes.
        float waited = 0f;
        while (waited < 3f && SceneManager.GetActiveScene().buildIndex == (int)SceneEnum.Splash)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        if (SceneManager.GetActiveScene().buildIndex != (int)SceneEnum.Splash)
        {
            content.SetActive(false);
            yield break;
        }
        yield return StartCoroutine(IELoadscene((int)SceneEnum.Home));
    }

    public void LoadScene(int s) => StartCoroutine(IELoadscene(s));

    public IEnumerator IELoadscene(int index)
    {
        loading = true;
        content.SetActive(true);
        AsyncOperation op = SceneManager.LoadSceneAsync(index);
        op.allowSceneActivation = false;
        while (!(op.isDone || op.progress >= 0.9f))
        {
            txtLoading.text = LoadingLabel(op.progress);
            yield return null;
        }
        txtLoading.text = "Loading 100%";
        yield return null;
        content.SetActive(false);
        op.allowSceneActivation = true;
        loading = false;
    }

    /// <summary>"Loading N%" with the progress times 100 truncated.</summary>
    public static string LoadingLabel(float progress) => "Loading " + (int)(progress * 100f) + "%";
}
