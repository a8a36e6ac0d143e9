namespace Zorblax.Game.UI;

/// <summary>The result popup after a battle. A first version: the next step is taken by the caller.</summary>
public sealed class WinPopup : MonoBehaviour
{
    public static WinPopup? instance;
    public static bool isWin;
    public static int win_chains;

    protected override void Awake() => instance = this;

    public void Show(object? data)
    {
        isWin = data is true;
        gameObject.SetActive(true);
    }
}
