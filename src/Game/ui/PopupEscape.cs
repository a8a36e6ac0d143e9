using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>
/// Escape closes the popup on top, as its close button would, and does nothing while the popup
/// offers no way to close it (the result popup, the bonus-level offer before its close button shows).
/// </summary>
public sealed class PopupEscape : MonoBehaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // An ad or a consent form over the game takes the key; the popups under it stay.
        if (Platform.Screens.ServiceScreen.HoldsKeys) return;
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var popup = child.GetComponent<Popup>();
            if (popup is null || popup is WinPopup) continue;
            if (!popup.ClosesOnEscape) return;
            if (popup is SummonPopup) UIController.instace?.HideSummon();
            else popup.Hide();
            return;
        }
    }
}
