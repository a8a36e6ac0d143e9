namespace Zorblax.Game.UI;

/// <summary>The home-screen hub: it opens the popups and keeps the home view up to date.</summary>
public sealed class UIController : MonoBehaviour
{
    public static UIController? instace;

    public GameObject? btn_delete;

    protected override void Awake() => instace = this;

    public void ShowNewSummonTag()
    {
    }

    public void HideSummon()
    {
    }

    public void ShowLuckyBox()
    {
    }

    public void ReloadLevel()
    {
    }

    public void UpdateAddCoinText()
    {
    }
}
