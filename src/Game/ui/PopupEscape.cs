using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>Escape closes the popup on top. The result popup is left alone: only its buttons move the game on.</summary>
public sealed class PopupEscape : MonoBehaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var popup = child.GetComponent<Popup>();
            if (popup is null || popup is WinPopup) continue;
            if (popup is SummonPopup) UIController.instace?.HideSummon();
            else popup.Hide();
            return;
        }
    }
}
