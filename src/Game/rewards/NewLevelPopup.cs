namespace Zorblax.Game.Rewards;

/// <summary>The new-unit popup, shown when a merge first reaches a new evolution level.</summary>
public sealed class NewLevelPopup : MonoBehaviour
{
    public static NewLevelPopup? instance;

    protected override void Awake() => instance = this;

    public void Show(object? data) => gameObject.SetActive(true);
}
